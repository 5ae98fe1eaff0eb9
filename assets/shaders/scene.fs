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

out vec4 finalColor;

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
    vec3 colour;
    if (OUTLINE_PASS)
    {
        colour = tintMain.rgb;
    }
    else
    {
        // The vertex alpha picks the tint: 1 the main one, 0.5 the second, 0 none, blending between.
        float pick = fragColor.a;
        vec3 tint = pick > 0.5 ? mix(tintSecond.rgb, tintMain.rgb, (pick - 0.5) * 2.0) : mix(vec3(1.0), tintSecond.rgb, pick * 2.0);
        vec3 albedo = fragColor.rgb * tint;
        if (DETAILED)
        {
            vec3 d = texture(texture0, fragTexCoord).rgb;
            albedo *= mix(1.0, 0.72 + 0.56 * d.r, detail.x) * mix(1.0, 0.8 + 0.4 * d.g, detail.z) * mix(1.0, 0.45 + 0.55 * d.b, detail.y);
        }
        vec2 cuv = fragPosition.xz * 0.05;
        float c1 = texture(texture1, cuv + vec2(0.017, 0.011) * time).r;
        float c2 = texture(texture1, cuv * 1.37 + vec2(0.37, 0.61) - vec2(0.013, 0.021) * time).r;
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
            // Broad patches of light drift over the reef with the slow half of the caustics.
            float patches = 0.85 + 0.3 * c1;
            colour = albedo * (ambient + vec3(1.0, 0.95, 0.82) * 0.55 * diffuse * patches);
            float caustic = min(c1, c2);
            colour += albedo * vec3(0.65, 0.92, 1.0) * (caustic * caustic * 1.1 * effects.x * clamp(n.y * 0.8 + 0.3, 0.0, 1.0));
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
                colour += vec3(0.9, 0.97, 1.0) * (shine * shine * surface.w * 0.55) + vec3(0.35, 0.7, 0.8) * (rim * rim * rim * 0.3);
            }
        }
        else
        {
            colour = albedo;
        }
        if (GLOWING)
        {
            float shimmer = mix(1.0, 0.55 + 1.3 * max(c1, c2), effects.y);
            colour = mix(colour, albedo * shimmer * 1.1, surface.x);
        }
    }
    // Water takes the reds first: a cool cast on everything, then the distance fog.
    colour = colour * vec3(0.88, 0.97, 1.0) + vec3(0.0, 0.01, 0.02);
    vec3 toEye = viewPos - fragPosition;
    float dist = length(toEye);
    float f = max(dist - fogRange.x, 0.0) * fogRange.y;
    float fog = (1.0 - exp(-f * f)) * effects.w;
    finalColor = vec4(mix(colour, waterColour(-toEye / max(dist, 1e-4)), fog), tintMain.a);
}
