#version 330

// A quad over the whole viewport, given in clip space. It hands on, for the still picture's pass, the x and z parts of
// the view's ray through each point (see still.fs): they run straight across the screen, so the pixels need not work
// them out again.
in vec3 vertexPosition;

uniform vec4 rayX;
uniform vec4 rayZ;

noperspective out vec2 rayXZ;

void main()
{
    vec3 ray = vec3(1.0, vertexPosition.xy);
    rayXZ = vec2(dot(rayX.xyz, ray), dot(rayZ.xyz, ray));
    gl_Position = vec4(vertexPosition.xy, 0.0, 1.0);
}
