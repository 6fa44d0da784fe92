// One directional light with a shadow map, a soft sky-and-ground ambient, and the hover highlight.
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambientColor;
// Filled by the renderer: world to the light's clip space, the depth seen from the light, and how dark a
// shadow is (0: no shadows this frame).
uniform mat4 lightVP;
uniform sampler2D shadowMap;
uniform float shadowStrength;
uniform float shadowTexel;
// 0 normally; up to 1 while the pointer is over (or holds) the object drawn.
uniform float highlight;

// How much of the sun reaches a world point: 1 in the light, lower in shadow (3x3 samples, soft edges).
float sunlight(vec3 world, vec3 normal)
{
    if (shadowStrength <= 0.0) return 1.0;
    vec4 p = lightVP * vec4(world + normal * 0.03, 1.0);
    vec3 q = p.xyz / p.w * 0.5 + 0.5;
    if (q.x < 0.0 || q.x > 1.0 || q.y < 0.0 || q.y > 1.0 || q.z > 1.0) return 1.0;
    float lit = 0.0;
    for (int x = -1; x <= 1; x++)
        for (int y = -1; y <= 1; y++)
            lit += q.z - 0.002 <= texture(shadowMap, q.xy + vec2(x, y) * shadowTexel).r ? 1.0 : 0.0;
    return mix(1.0, lit / 9.0, shadowStrength);
}

vec3 shadeAt(vec3 albedo, vec3 normal, vec3 world)
{
    vec3 n = normalize(normal);
    float facing = dot(n, -normalize(lightDir));
    float diffuse = clamp(facing * 0.8 + 0.2, 0.0, 1.0) * sunlight(world, n);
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
