#version 330
// "dis" runs from 0 (whole) to 1 (gone): fragments whose noise lies below it are dropped, and those
// just above it glow in _EdgeColor, so the object burns away from scattered spots.
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUv;

uniform vec4 _Color;
uniform vec4 _EdgeColor;
uniform float dis;

out vec4 finalColor;

#include "lighting.glsl"

float hash(vec3 p)
{
    p = fract(p * 0.3183099 + vec3(0.71, 0.113, 0.419));
    p *= 17.0;
    return fract(p.x * p.y * p.z * (p.x + p.y + p.z));
}

float noise(vec3 p)
{
    vec3 i = floor(p);
    vec3 f = fract(p);
    f = f * f * (3.0 - 2.0 * f);
    return mix(mix(mix(hash(i), hash(i + vec3(1, 0, 0)), f.x),
                   mix(hash(i + vec3(0, 1, 0)), hash(i + vec3(1, 1, 0)), f.x), f.y),
               mix(mix(hash(i + vec3(0, 0, 1)), hash(i + vec3(1, 0, 1)), f.x),
                   mix(hash(i + vec3(0, 1, 1)), hash(i + vec3(1, 1, 1)), f.x), f.y), f.z);
}

void main()
{
    float n = noise(fragWorld * 4.0) * 0.65 + noise(fragWorld * 11.0) * 0.35;
    // Scaled so that 0 keeps everything and 1 removes everything.
    float threshold = dis * 1.08 - 0.04;
    if (n < threshold) discard;
    vec3 colour = shade(_Color.rgb, fragNormal);
    float glow = 1.0 - smoothstep(0.0, 0.06, n - threshold);
    if (dis > 0.0) colour = mix(colour, _EdgeColor.rgb * 1.5, glow);
    finalColor = vec4(colour, _Color.a);
}
