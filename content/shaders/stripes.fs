#version 330
// Hazard stripes: diagonal bands of _Color and _Color2, each _Stripe world units wide, a little worn.
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUv;

uniform vec4 _Color;
uniform vec4 _Color2;
uniform float _Stripe;

out vec4 finalColor;

#include "lighting.glsl"
#include "surface.glsl"

void main()
{
    vec3 f = faceCoords();
    float width = _Stripe > 0.0 ? _Stripe : 0.15;
    float t = (f.x + f.y) / (2.0 * width);
    float band = fract(t);
    float aa = fwidth(t) + 1e-4;
    float dark = smoothstep(0.5 - aa, 0.5 + aa, band) * (1.0 - smoothstep(1.0 - aa, 1.0, band));
    float wear = noise2(f.xy * 9.0 + f.z * 5.0);
    vec3 albedo = mix(_Color.rgb, _Color2.rgb, dark);
    albedo *= 0.85 + 0.2 * wear;
    finalColor = vec4(shadeAt(albedo, fragNormal, fragWorld), _Color.a);
}
