#version 330

// The open water behind everything: a quad just before the far plane, drawn after the world so that only the
// pixels the world left uncovered are shaded. It hands on the view direction.
in vec3 vertexPosition;

uniform mat4 mvp;
uniform vec3 viewPos;

out vec3 fragDirection;

void main()
{
    fragDirection = vertexPosition - viewPos;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
