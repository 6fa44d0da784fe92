// One directional light with a shadow map, a soft sky-and-ground ambient, and the hover highlight.
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambientColor;
// The renderer builds each program that includes this file twice, with SHADOWS 1 and 0, and draws with the
// build without shadows whatever no shadow can reach: a software rasteriser runs both sides of every branch for
// every pixel, so work a draw does not need has to be left out of its program, not skipped inside it.
#ifndef SHADOWS
#define SHADOWS 1
#endif
// Filled by the renderer: how dark a shadow is (0: no shadows this frame). fragLight (from world.vs) is the point
// in the light's clip space, through lightVP; shadowMap holds the depth of the nearest caster seen from the light.
in vec4 fragLight;
uniform sampler2D shadowMap;
uniform float shadowStrength;
uniform float shadowTexel;
// World units a map depth of 1 stands for, and how far from its caster a shadow has faded out.
uniform float shadowDepth;
uniform float shadowReach;
// 0 normally; up to 1 while the pointer is over (or holds) the object drawn.
uniform float highlight;

#if SHADOWS
// The depths of the 2x2 texels whose centres surround the texel corner uv, in textureGather's order: (0,1), (1,1),
// (1,0), (0,0).
vec4 casterDepths(vec2 uv)
{
#ifdef GL_ARB_texture_gather
    return textureGather(shadowMap, uv);
#else
    vec2 h = vec2(0.5 * shadowTexel);
    return vec4(texture(shadowMap, uv + vec2(-h.x, h.y)).r, texture(shadowMap, uv + h).r,
                texture(shadowMap, uv + vec2(h.x, -h.y)).r, texture(shadowMap, uv - h).r);
#endif
}

// How much of the sun reaches the point: 1 in the light, lower in shadow, with a soft edge a texel wide. A shadow
// is darkest next to what casts it and fades out by shadowReach, as a shadow under a broad sky does: a piece
// standing on the floor sits in its shadow, and nothing casts a slab onto a wall far behind it.
float sunlight()
{
    if (shadowStrength <= 0.0) return 1.0;
    vec3 q = fragLight.xyz * 0.5 + 0.5;
    if (q.x < 0.0 || q.x > 1.0 || q.y < 0.0 || q.y > 1.0 || q.z > 1.0) return 1.0;
    vec2 t = q.xy / shadowTexel - 0.5;
    vec2 f = fract(t);
    vec4 gap = (q.z - 0.002 - casterDepths((floor(t) + 1.0) * shadowTexel)) * shadowDepth;
    vec4 s = step(0.0, gap) * clamp((shadowReach - gap) / (shadowReach * 0.8), 0.0, 1.0);
    float shade = mix(mix(s.w, s.z, f.x), mix(s.x, s.y, f.x), f.y);
    return 1.0 - shade * shadowStrength;
}
#else
float sunlight()
{
    return 1.0;
}
#endif

vec3 shadeAt(vec3 albedo, vec3 normal, vec3 world)
{
    vec3 n = normalize(normal);
    float facing = dot(n, -normalize(lightDir));
    float diffuse = clamp(facing * 0.8 + 0.2, 0.0, 1.0) * sunlight();
    // Light from the sky above, a little less from the ground below.
    vec3 ambient = ambientColor * mix(0.75, 1.15, n.y * 0.5 + 0.5);
    vec3 c = albedo * (ambient + lightColor * diffuse);
    return mix(c, vec3(1.0, 0.97, 0.85), highlight * 0.3);
}

vec3 shade(vec3 albedo, vec3 normal)
{
    vec3 n = normalize(normal);
    float facing = dot(n, -normalize(lightDir));
    float diffuse = clamp(facing * 0.8 + 0.2, 0.0, 1.0);
    return albedo * (ambientColor * mix(0.75, 1.15, n.y * 0.5 + 0.5) + lightColor * diffuse);
}
