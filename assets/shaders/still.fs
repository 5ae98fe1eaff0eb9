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

const vec3 PatchLight = vec3(1.0, 0.95, 0.82);
const vec3 CausticLight = vec3(0.65, 0.92, 1.0);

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
    vec2 cuv = vec2(uintBitsToFloat(layer.z), uintBitsToFloat(layer.w)) * 0.05;
    float c1 = texture(caustics, cuv + vec2(0.017, 0.011) * time).r;
    float c2 = texture(caustics, cuv * 1.37 + vec2(0.37, 0.61) - vec2(0.013, 0.021) * time).r;
    float m = min(c1, c2);
    finalColor = vec4(base.rgb + tint.rgb * (PatchLight * (tint.a * 0.25 * c1) + CausticLight * (base.a * 1.25 * m * m)), 1.0);
}
