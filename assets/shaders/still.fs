#version 330

// The still part of the world put back together from the layer scene.fs keeps (STILL_LAYERS) with this frame's
// caustics: colour = base + tint * (patch light * patch weight * c1 + caustic light * caustic weight * min(c1, c2)^2).
uniform usampler2D texture0;    // x base rgb and caustic weight / 1.25, y tint rgb and patch weight / 0.25 (8 bits
                                // each, low first)
uniform sampler2D caustics;
uniform sampler2D depth;        // the kept depth, put into the window's
uniform vec4 viewport;          // x, y: its corner in the window's pixels (from the bottom left); z, w: its size
uniform float time;
// The camera the picture was drawn with, to find the world x and z of each pixel again from its depth: the distance
// along the view is near * a / ((a - 1) + (1 - depth)), a = far / (far - near) (x: near * a, y: a - 1), and the
// place is the eye plus the distance times (forward + ndc x * right / sx + ndc y * up / sy), whose x parts are
// rayX (forward, right / sx, up / sy, the eye's) and z parts rayZ.
uniform vec2 depthToDistance;
uniform vec4 rayX;
uniform vec4 rayZ;

out vec4 finalColor;

#include "water.glsl"

vec4 unpack(uint v)
{
    return vec4(uvec4(v, v >> 8u, v >> 16u, v >> 24u) & 255u) / 255.0;
}

void main()
{
    ivec2 at = ivec2(gl_FragCoord.xy - viewport.xy);
    uvec2 layer = texelFetch(texture0, at, 0).xy;
    float z = texelFetch(depth, at, 0).r;
    gl_FragDepth = z;
    vec4 base = unpack(layer.x);
    vec4 tint = unpack(layer.y);
    // 1 - depth is exact (the depth is near 1 but for the nearest things), so the distance keeps the depth's precision.
    float distance = depthToDistance.x / (depthToDistance.y + (1.0 - z));
    vec3 ray = vec3(1.0, (gl_FragCoord.xy - viewport.xy) / viewport.zw * 2.0 - 1.0);
    vec2 xz = vec2(rayX.w, rayZ.w) + distance * vec2(dot(rayX.xyz, ray), dot(rayZ.xyz, ray));
    vec2 c = causticSamples(caustics, xz, time);
    finalColor = vec4(base.rgb + causticLight(tint.rgb, c, tint.a * 0.25, base.a * 1.25), 1.0);
}
