#version 330
// Heat haze over the whole picture: each pixel is read from a little aside, by the offset the
// distortion map holds there (0.5 grey is no offset), wavering with time.
in vec2 fragTexCoord;
in vec4 fragColor;
uniform sampler2D texture0;
uniform sampler2D _DistortionTex;
uniform float _Strength;
uniform float time;
uniform vec2 screenSize;
out vec4 finalColor;

void main()
{
    vec2 map = texture(_DistortionTex, fragTexCoord).rg - vec2(0.5);
    float waver = sin((fragTexCoord.y * 40.0) + (time * 6.0)) * 0.5 + 0.5;
    vec2 offset = map * _Strength * (0.6 + 0.4 * waver);
    finalColor = vec4(texture(texture0, fragTexCoord + offset).rgb, 1.0);
}
