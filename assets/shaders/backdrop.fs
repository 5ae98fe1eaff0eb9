#version 330

// The water's colour along the view, with slow shafts of light slanting down from the surface.
in vec3 fragDirection;

uniform float time;

out vec4 finalColor;

#include "water.glsl"

void main()
{
    vec3 d = normalize(fragDirection);
    vec3 c = waterColour(d);
    float a = d.x / (abs(d.z) + 0.35);
    float rays = (sin(a * 7.0 + time * 0.21) * 0.5 + 0.5) * (sin(a * 17.0 - time * 0.33 + 1.3) * 0.5 + 0.5);
    c += vec3(0.18, 0.3, 0.3) * rays * rays * smoothstep(-0.05, 0.45, d.y) * (1.0 - smoothstep(0.55, 0.95, d.y));
    finalColor = vec4(c, 1.0);
}
