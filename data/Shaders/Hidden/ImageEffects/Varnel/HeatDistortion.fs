#version 330
// Heat haze over the whole picture: each pixel is read from a little aside, by the offset the
// distortion map holds there (the middle grey, 128 of 255, is none) times _Strength, and a ripple
// that climbs the screen with time makes the offset waver back and forth like rising hot air.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _DistortionTex;
uniform float _Strength;
uniform float time;
out vec4 finalColor;

void main()
{
    vec2 map = texture(_DistortionTex, fragTexCoord).rg - vec2(128.0 / 255.0);
    float ripple = sin((fragTexCoord.y * 90.0) + (fragTexCoord.x * 12.0) - (time * 5.0));
    vec2 offset = map * _Strength * ripple;
    finalColor = vec4(texture(texture0, fragTexCoord + offset).rgb, 1.0);
}
