#version 330
// Drawn instead of the objects' own colours by the camera that makes the heat map: every object
// becomes a field of small sideways and upward offsets around 0.5 grey, strongest where it is opaque.
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;

void main()
{
    vec2 p = gl_FragCoord.xy;
    vec2 offset = vec2(sin(p.y * 0.09), cos(p.x * 0.07)) * 0.5;
    finalColor = vec4(vec2(0.5) + (offset * fragColor.a * 0.5), 0.5, 1.0);
}
