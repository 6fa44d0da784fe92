// One directional light and an ambient term, wrapped a little so the dark sides stay readable.
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambientColor;

vec3 shade(vec3 albedo, vec3 normal)
{
    float facing = dot(normalize(normal), -normalize(lightDir));
    float diffuse = clamp(facing * 0.8 + 0.2, 0.0, 1.0);
    return albedo * (ambientColor + lightColor * diffuse);
}
