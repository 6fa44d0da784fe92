// Patterns painted in world units on the unit meshes, so that they keep their size however a box is scaled:
// where on its face a fragment lies, blocks laid in courses, seams and bevels; the noise they vary by is noise.glsl's.
in vec3 fragLocal;
in vec3 fragScale;

// The fragment's place on its face of a unit box, in world units from the face's centre: xy along the face,
// z the face's axis (0 across x, 1 across y, 2 across z). On a round mesh it is the nearest box face's.
vec3 faceCoords()
{
    vec3 a = abs(fragLocal);
    vec3 p = fragLocal * fragScale;
    if (a.x >= a.y && a.x >= a.z) return vec3(p.z, p.y, 0.0);
    if (a.y >= a.z) return vec3(p.x, p.z, 1.0);
    return vec3(p.x, p.y, 2.0);
}

// The face's size in world units, in faceCoords' order.
vec2 faceSize(float axis)
{
    return axis < 0.5 ? fragScale.zy : axis < 1.5 ? fragScale.xz : fragScale.xy;
}

#include "noise.glsl"

// Blocks of size s laid in courses, each course shifted half a block: xy the block's index, z the distance
// to the block's nearest edge in world units.
vec3 blocks(vec2 p, vec2 s)
{
    float row = floor(p.y / s.y);
    float x = p.x / s.x + 0.5 * mod(row, 2.0);
    vec2 f = vec2(fract(x), fract(p.y / s.y));
    vec2 d = min(f, 1.0 - f) * s;
    return vec3(floor(x), row, min(d.x, d.y));
}

// A light seam of width w (world units) over a distance d to an edge, softened by the pixel's own footprint.
float seam(float d, float w)
{
    float aa = fwidth(d) + 1e-4;
    return 1.0 - smoothstep(w, w + aa, d);
}

// World units from a point on a unit box's face to the face's nearest edge.
float edgeDistance()
{
    vec3 e = (0.5 - abs(fragLocal)) * fragScale;
    float lo = min(e.x, min(e.y, e.z));
    float hi = max(e.x, max(e.y, e.z));
    return e.x + e.y + e.z - lo - hi;
}

// The colour lightened in a band of width bevel (world units, 0: none) along a box's edges, so its corners
// catch the light and its outline reads against what is behind it.
vec3 bevelled(vec3 albedo, float bevel)
{
    if (bevel <= 0.0) return albedo;
    float band = 1.0 - smoothstep(bevel * 0.6, bevel, edgeDistance());
    return mix(albedo, min(albedo * 1.3 + 0.06, vec3(1.0)), band);
}
