#version 330
// Lit and shadowed. _Bevel (world units, 0: none) lightens a band along a box's edges, so a piece's corners
// catch the light and its outline reads against the wall behind it.
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUv;
in vec3 fragLocal;
in vec3 fragScale;

uniform vec4 _Color;
uniform float _Bevel;

out vec4 finalColor;

#include "lighting.glsl"

// Distance, in world units, from a point on a unit box's face to the face's nearest edge.
float edgeDistance()
{
    vec3 e = (0.5 - abs(fragLocal)) * fragScale;
    float lo = min(e.x, min(e.y, e.z));
    float hi = max(e.x, max(e.y, e.z));
    return e.x + e.y + e.z - lo - hi;
}

void main()
{
    vec3 albedo = _Color.rgb;
    if (_Bevel > 0.0)
    {
        float band = 1.0 - smoothstep(_Bevel * 0.6, _Bevel, edgeDistance());
        vec3 rim = min(albedo * 1.3 + 0.06, vec3(1.0));
        albedo = mix(albedo, rim, band);
    }
    finalColor = vec4(shadeAt(albedo, fragNormal, fragWorld), _Color.a);
}
