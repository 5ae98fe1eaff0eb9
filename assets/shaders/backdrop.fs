#version 330

// The water's colour along the view, with slow shafts of light slanting down from the surface.
in vec3 fragDirection;

uniform float time;

out vec4 finalColor;

#include "water.glsl"

void main()
{
    finalColor = vec4(openWater(normalize(fragDirection), time), 1.0);
}
