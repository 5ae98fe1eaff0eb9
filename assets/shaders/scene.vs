#version 330

// The world's meshes. Everything here is in world space (the game's own: y up, left-handed); the view matrix
// inside mvp mirrors z for OpenGL. Kept as short as it goes: a software renderer shades vertices on one thread and
// pixels on all of them, so everything that can wait for the pixels does.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec4 vertexColor;
in vec2 vertexTexCoord2;      // merged still meshes: how far the vertex sways (world units) and its phase

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform float time;
// x: how far it sways, y: 0 a plant bending from its foot, 1 a fish's tail wagging behind it, 2 as baked into
// the second texture coordinates; z: its own phase.
uniform vec4 sway;
// How far the outline pass pushes the surface out along its normals (mesh units); 0 otherwise.
uniform float outline;

out vec3 fragPosition;
out vec3 fragNormal;
out vec2 fragTexCoord;
out vec4 fragColor;

void main()
{
    vec3 p = vertexPosition;
    if (sway.x != 0.0)
    {
        bool baked = sway.y > 1.5;
        bool bends = sway.y < 0.5;
        float phase = time * 1.6 + sway.z;
        float bakedPhase = time * 1.6 + vertexTexCoord2.y;
        float h = max(p.y, 0.0);
        float bend = h * h;
        float behind = max(-p.z - 0.02, 0.0);
        float ax = baked ? vertexTexCoord2.x : bends ? sway.x * bend : sway.x * behind * behind * 3.0;
        float az = baked ? vertexTexCoord2.x * 0.6 : bends ? sway.x * 0.6 * bend : 0.0;
        float sx = baked ? bakedPhase : bends ? phase + p.y * 2.2 : phase * 5.0;
        float sz = baked ? bakedPhase * 0.77 + 1.3 : phase * 0.77 + 1.3 + p.y * 1.7;
        p.x += ax * sin(sx);
        p.z += az * sin(sz);
    }
    p += vertexNormal * outline;
    vec4 world = matModel * vec4(p, 1.0);
    fragPosition = world.xyz;
    fragNormal = (matNormal * vec4(vertexNormal, 0.0)).xyz;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = mvp * vec4(p, 1.0);
}
