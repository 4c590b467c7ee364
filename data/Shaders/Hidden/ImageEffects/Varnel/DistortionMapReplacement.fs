#version 330
// Drawn by the heat haze's camera instead of the objects' own colours: every object becomes a
// field of small offsets around the middle grey (128 of 255 is "no offset", exact in an 8-bit
// map), mostly sideways as hot air bends light, as strong as the object is opaque. The map stays
// within ±0.08 of grey, so the heat pass's strength alone decides how far the picture moves.
in vec2 fragTexCoord;
in vec4 fragColor;
out vec4 finalColor;

void main()
{
    vec2 p = gl_FragCoord.xy;
    vec2 direction = vec2(sin((p.y * 0.05) + (p.x * 0.013)), 0.4 * cos((p.x * 0.031) + (p.y * 0.02)));
    const float neutral = 128.0 / 255.0;
    finalColor = vec4(vec2(neutral) + (direction * fragColor.a * 0.08), neutral, 1.0);
}
