#version 330

// The still part of the world put back together from the layer scene.fs keeps (STILL_LAYERS) with this frame's
// caustics: colour = base + tint * (patch light * patch weight * c1 + caustic light * caustic weight * min(c1, c2)^2).
uniform usampler2D texture0;    // x base rgb and caustic weight / 1.25, y tint rgb and patch weight / 0.25 (8 bits
                                // each, low first), z and w the world x and z
uniform sampler2D caustics;
uniform sampler2D depth;        // the kept depth, put into the window's
uniform vec4 viewport;          // x, y: its corner in the window's pixels (from the bottom left); z, w: its size
uniform float time;

out vec4 finalColor;

#include "water.glsl"

vec4 unpack(uint v)
{
    return vec4(uvec4(v, v >> 8u, v >> 16u, v >> 24u) & 255u) / 255.0;
}

void main()
{
    ivec2 at = ivec2(gl_FragCoord.xy - viewport.xy);
    uvec4 layer = texelFetch(texture0, at, 0);
    gl_FragDepth = texelFetch(depth, at, 0).r;
    vec4 base = unpack(layer.x);
    vec4 tint = unpack(layer.y);
    vec2 c = causticSamples(caustics, vec2(uintBitsToFloat(layer.z), uintBitsToFloat(layer.w)), time);
    finalColor = vec4(base.rgb + causticLight(tint.rgb, c, tint.a * 0.25, base.a * 1.25), 1.0);
}
