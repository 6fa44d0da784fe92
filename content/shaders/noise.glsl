// Hash and value noise over the plane, for the patterns of wood, metal, stone, ground and the sky's stars. Held in
// one file: a program may include it through surface.glsl and on its own, and the loader puts it in once.

float hash12(vec2 p)
{
    vec3 q = fract(vec3(p.xyx) * 0.1031);
    q += dot(q, q.yzx + 33.33);
    return fract((q.x + q.y) * q.z);
}

// Value noise along a line: half the lookups of noise2, for what varies one way only.
float noise1(float x)
{
    float i = floor(x);
    float f = fract(x);
    return mix(hash12(vec2(i, 0.5)), hash12(vec2(i + 1.0, 0.5)), f * f * (3.0 - 2.0 * f));
}

float noise2(vec2 p)
{
    vec2 i = floor(p);
    vec2 f = fract(p);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(hash12(i), hash12(i + vec2(1.0, 0.0)), f.x),
               mix(hash12(i + vec2(0.0, 1.0)), hash12(i + vec2(1.0, 1.0)), f.x), f.y);
}
