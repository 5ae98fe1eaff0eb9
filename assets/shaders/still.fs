#version 330

// The still part of the world put back together from the layer scene.fs keeps (STILL_LAYERS) with this frame's
// caustics: colour = base + tint * (patch light * patch weight * c1 + caustic light * caustic weight * min(c1, c2)^2);
// where the picture holds nothing, the open water (as backdrop.fs paints it), at the depth of the backdrop's quad.
uniform usampler2D texture0;    // x base rgb and caustic weight / 1.25, y tint rgb and patch weight / 0.25 (8 bits
                                // each, low first)
uniform sampler2D caustics;
uniform sampler2D depth;        // the kept depth, put into the window's
uniform vec4 viewport;          // x, y: its corner in the window's pixels (from the bottom left); z, w: its size
uniform float time;
uniform float openWaterDepth;   // the window depth of the backdrop's quad
// The camera the picture was drawn with, to find the world x and z of each pixel again from its depth: the distance
// along the view is near * a / ((a - 1) + (1 - depth)), a = far / (far - near) (x: near * a, y: a - 1), and the
// place is the eye plus the distance times (forward + ndc x * right / sx + ndc y * up / sy), whose x parts are
// rayX (forward, right / sx, up / sy, the eye's), y parts rayY and z parts rayZ. The ray comes from still.vs.
uniform vec2 depthToDistance;
uniform vec4 rayX;
uniform vec4 rayZ;

noperspective in vec3 ray;

out vec4 finalColor;

#include "water.glsl"

vec4 unpack(uint v)
{
    return vec4(uvec4(v, v >> 8u, v >> 16u, v >> 24u) & 255u) / 255.0;
}

void main()
{
    ivec2 at = ivec2(gl_FragCoord.xy) - ivec2(viewport.xy);
    float z = texelFetch(depth, at, 0).r;
    // Where the picture holds nothing (the cleared depth), the open water.
    if (z == 1.0)
    {
        gl_FragDepth = openWaterDepth;
        finalColor = vec4(openWater(normalize(ray), time), 1.0);
        return;
    }
    gl_FragDepth = z;
    uvec2 layer = texelFetch(texture0, at, 0).xy;
    vec4 base = unpack(layer.x);
    vec4 tint = unpack(layer.y);
    vec3 colour = base.rgb;
    // Where both weights are 0 the caustics add nothing, and are not read.
    if (base.a > 0.0 || tint.a > 0.0)
    {
        // 1 - depth is exact (the depth is near 1 but for the nearest things), so the distance keeps the depth's precision.
        float distance = depthToDistance.x / (depthToDistance.y + (1.0 - z));
        vec2 xz = vec2(rayX.w, rayZ.w) + distance * ray.xz;
        vec2 c = causticSamples(caustics, xz, time);
        colour += causticLight(tint.rgb, c, tint.a * 0.25, base.a * 1.25);
    }
    finalColor = vec4(colour, 1.0);
}
