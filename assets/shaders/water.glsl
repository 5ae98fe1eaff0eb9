// The colour of open water seen along a direction (world space, y up): deep blue-green below, bright
// turquoise towards the surface. The backdrop paints it and the fog fades into it, so the two always meet.
vec3 waterColour(vec3 d)
{
    float t = clamp(d.y * 0.5 + 0.5, 0.0, 1.0);
    vec3 deep = vec3(0.015, 0.17, 0.28);
    vec3 mid = vec3(0.03, 0.43, 0.55);
    vec3 top = vec3(0.42, 0.86, 0.9);
    vec3 c = mix(deep, mid, smoothstep(0.1, 0.5, t));
    return mix(c, top, smoothstep(0.5, 1.0, t));
}

// The open water along a direction d (normalised) with slow shafts of light slanting down from the surface.
vec3 openWater(vec3 d, float time)
{
    vec3 c = waterColour(d);
    float a = d.x / (abs(d.z) + 0.35);
    float rays = (sin(a * 7.0 + time * 0.21) * 0.5 + 0.5) * (sin(a * 17.0 - time * 0.33 + 1.3) * 0.5 + 0.5);
    return c + vec3(0.18, 0.3, 0.3) * rays * rays * smoothstep(-0.05, 0.45, d.y) * (1.0 - smoothstep(0.55, 0.95, d.y));
}

// The light the waves overhead throw on what lies below: broad patches and bright caustic lines.
const vec3 PatchLight = vec3(1.0, 0.95, 0.82);
const vec3 CausticLight = vec3(0.65, 0.92, 1.0);

// The two drifting samples of the caustics texture at a place on the floor's plane (world x and z) at a time.
vec2 causticSamples(sampler2D caustics, vec2 xz, float time)
{
    vec2 cuv = xz * 0.05;
    return vec2(texture(caustics, cuv + vec2(0.017, 0.011) * time).r,
                texture(caustics, cuv * 1.37 + vec2(0.37, 0.61) - vec2(0.013, 0.021) * time).r);
}

// What the caustics c add to a surface of this tint: the patches with the slow sample, the lines where both are bright.
vec3 causticLight(vec3 tint, vec2 c, float patchWeight, float causticWeight)
{
    float m = min(c.x, c.y);
    return tint * (PatchLight * (patchWeight * c.x) + CausticLight * (causticWeight * m * m));
}
