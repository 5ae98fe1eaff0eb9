#version 330

// A quad over the whole viewport, given in clip space. It hands on, for the still picture's pass, the view's ray
// through each point (see still.fs): it runs straight across the screen, so the pixels need not work it out again.
in vec3 vertexPosition;

uniform vec4 rayX;
uniform vec4 rayY;
uniform vec4 rayZ;

noperspective out vec3 ray;

void main()
{
    vec3 n = vec3(1.0, vertexPosition.xy);
    ray = vec3(dot(rayX.xyz, n), dot(rayY.xyz, n), dot(rayZ.xyz, n));
    gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
}
