#version 330

// Key light, sky and sea-floor ambient, a wet highlight and a soft rim, caustics rippling over everything that
// faces up, and depth fog into the water colour.
in vec3 fragPosition;
in vec3 fragNormal;
in vec2 fragTexCoord;
in vec4 fragColor;

uniform sampler2D texture0;   // detail: r grain, g blotches, b cell cracks
uniform sampler2D texture1;   // caustics
uniform vec4 tintMain;
uniform vec4 tintSecond;
uniform vec4 surface;         // x emissive 0..1, y lit (0/1), z unused, w gloss 0..1
uniform vec4 detail;          // x grain 0..1, y cracks 0..1 (stone), z blotches 0..1, w 1: lit as flat facets
uniform vec4 effects;         // x caustics, y shimmer (an animated glow), z 1 for the outline pass, w fog 0..1
uniform vec3 viewPos;
uniform float time;
uniform vec3 lightDir;        // towards the key light
uniform vec2 fogRange;        // x where the fog starts, y its density

#ifdef STILL_LAYERS
// The picture of what stands still, kept so that only the moving caustics need working out again each frame: the
// colour is base + tint * (patch light * patch weight * c1 + caustic light * caustic weight * min(c1, c2)^2).
// x: base rgb and the caustic weight / 1.25, y: tint rgb and the patch weight / 0.25, 8 bits each from the low end.
// The world place the caustics are read at is worked out again from the kept depth. See still.fs.
layout(location = 0) out uvec2 layer;

uint pack(vec4 v)
{
    uvec4 b = uvec4(clamp(v, 0.0, 1.0) * 255.0 + 0.5);
    return b.x | (b.y << 8u) | (b.z << 16u) | (b.w << 24u);
}
#else
out vec4 finalColor;
#endif

#include "water.glsl"

// Which parts of the shading a draw needs. Built as one program, each is chosen at run time from the uniforms. The
// renderer builds a program for each look instead (VARIANTS, with each name defined as true or false): a software
// renderer runs both sides of a branch for every pixel, so a program without the parts a look leaves out is cheaper.
#ifndef VARIANTS
#define OUTLINE_PASS (effects.z > 0.5)
#define DETAILED (detail.x + detail.y + detail.z > 0.0)
#define LIT (surface.y > 0.5)
#define FACETED (detail.w > 0.5)
#define GLOSSY (surface.w > 0.1)
#define GLOWING (surface.x > 0.0)
#endif

void main()
{
    // The colour is worked out as base + albedo * (PatchLight * patchWeight * c1 + CausticLight * causticWeight * m^2),
    // m = min(c1, c2): the two caustics samples enter only there (and in the portal's shimmer).
    vec3 base;
    vec3 albedo = vec3(0.0);
    float patchWeight = 0.0;
    float causticWeight = 0.0;
    if (OUTLINE_PASS)
    {
        base = tintMain.rgb;
    }
    else
    {
        // The vertex alpha picks the tint: 1 the main one, 0.5 the second, 0 none, blending between.
        float pick = fragColor.a;
        vec3 tint = pick > 0.5 ? mix(tintSecond.rgb, tintMain.rgb, (pick - 0.5) * 2.0) : mix(vec3(1.0), tintSecond.rgb, pick * 2.0);
        albedo = fragColor.rgb * tint;
        if (DETAILED)
        {
            vec3 d = texture(texture0, fragTexCoord).rgb;
            albedo *= mix(1.0, 0.72 + 0.56 * d.r, detail.x) * mix(1.0, 0.8 + 0.4 * d.g, detail.z) * mix(1.0, 0.45 + 0.55 * d.b, detail.y);
        }
        if (LIT)
        {
            vec3 n = normalize(fragNormal);
            if (FACETED)
            {
                // The facet's own normal, from how the surface runs across the pixel, turned to face the eye.
                vec3 facet = normalize(cross(dFdx(fragPosition), dFdy(fragPosition)));
                n = dot(facet, viewPos - fragPosition) < 0.0 ? -facet : facet;
            }
            float diffuse = clamp(dot(n, lightDir) * 0.6 + 0.4, 0.0, 1.0);
            vec3 ambient = mix(vec3(0.2, 0.3, 0.38), vec3(0.3, 0.44, 0.5), n.y * 0.5 + 0.5);
            // Broad patches of light drift over the reef with the slow half of the caustics (0.85 + 0.3 c1).
            base = albedo * (ambient + PatchLight * 0.55 * diffuse * 0.85);
            patchWeight = 0.55 * diffuse * 0.3;
            causticWeight = 1.1 * effects.x * clamp(n.y * 0.8 + 0.3, 0.0, 1.0);
            if (GLOSSY)
            {
                // Only glossy things get the highlight and the rim; the sand and the stones do without.
                vec3 v = normalize(viewPos - fragPosition);
                vec3 h = normalize(lightDir + v);
                float shine = max(dot(n, h), 0.0);
                shine *= shine;
                shine *= shine;
                shine *= shine;
                shine *= shine;
                float rim = 1.0 - max(dot(n, v), 0.0);
                base += vec3(0.9, 0.97, 1.0) * (shine * shine * surface.w * 0.55) + vec3(0.35, 0.7, 0.8) * (rim * rim * rim * 0.3);
            }
        }
        else
        {
            base = albedo;
        }
    }
    // Water takes the reds first: a cool cast on everything, then the distance fog.
    vec3 toEye = viewPos - fragPosition;
    float dist = length(toEye);
    float f = max(dist - fogRange.x, 0.0) * fogRange.y;
    float fog = (1.0 - exp(-f * f)) * effects.w;
    vec3 water = waterColour(-toEye / max(dist, 1e-4));
    const vec3 waterCast = vec3(0.88, 0.97, 1.0);
#ifdef STILL_LAYERS
    // Only still, shimmerless surfaces are kept, so the glow mixes in without the caustics.
    if (GLOWING)
    {
        base = mix(base, albedo * 1.1, surface.x);
        patchWeight *= 1.0 - surface.x;
        causticWeight *= 1.0 - surface.x;
    }
    base = mix(base * waterCast + vec3(0.0, 0.01, 0.02), water, fog);
    layer = uvec2(pack(vec4(base, causticWeight / 1.25)), pack(vec4(albedo * waterCast * (1.0 - fog), patchWeight / 0.25)));
#else
    vec3 colour = base;
    if (!OUTLINE_PASS)
    {
        vec2 c = causticSamples(texture1, fragPosition.xz, time);
        colour += causticLight(albedo, c, patchWeight, causticWeight);
        if (GLOWING)
        {
            float shimmer = mix(1.0, 0.55 + 1.3 * max(c.x, c.y), effects.y);
            colour = mix(colour, albedo * shimmer * 1.1, surface.x);
        }
    }
    finalColor = vec4(mix(colour * waterCast + vec3(0.0, 0.01, 0.02), water, fog), tintMain.a);
#endif
}
