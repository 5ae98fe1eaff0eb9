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
