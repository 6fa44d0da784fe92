#version 330
// Cuts the object at the world height "edge": the part beyond the cut is not drawn, and a band of
// width "edge_size" next to the cut is drawn in _EdgeColor. "edge" and "edge_size" both 0: no cut.
// sliceSide 0 (or 1) removes what is above the cut, -1 what is below it.
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUv;

uniform vec4 _Color;
uniform vec4 _EdgeColor;
uniform float edge;
uniform float edge_size;
uniform int sliceSide;

out vec4 finalColor;

#include "lighting.glsl"

void main()
{
    vec3 albedo = _Color.rgb;
    if (edge != 0.0 || edge_size != 0.0)
    {
        float side = sliceSide < 0 ? -1.0 : 1.0;
        // How far below the cut (toward the kept side) this fragment lies.
        float inside = (edge - fragWorld.y) * side;
        if (inside < 0.0) discard;
        if (inside < abs(edge_size)) albedo = _EdgeColor.rgb;
    }
    finalColor = vec4(shadeAt(albedo, fragNormal, fragWorld), _Color.a);
}
