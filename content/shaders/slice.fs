#version 330
// Cuts the object at the world height "edge": the side of the cut away from the object's pivot
// (slicePivot, filled by the renderer) is not drawn, and a band of width |edge_size| on the kept side of
// the cut glows in _EdgeColor. "edge" and "edge_size" both 0: no cut. A pivot exactly at the height
// keeps what is below, as for a traveller's copy that has just reached its portal. sliceSide fixes the
// side instead: 1 removes what is above the cut, -1 what is below; 0 (the default) follows the pivot.
// A traveller in a portal's threshold has its cut set by the portal instead: sliceNormal points to the side
// that is not drawn, and the cut passes through sliceOrigin at the height "edge". Straight up or down, that
// is the same height cut; level, it is the upright plane of a wall portal through sliceOrigin.
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUv;

uniform vec4 _Color;
uniform vec4 _EdgeColor;
uniform float edge;
uniform float edge_size;
uniform vec3 slicePivot;
uniform int sliceSide;
uniform vec3 sliceNormal;
uniform vec3 sliceOrigin;
uniform float _Time;

out vec4 finalColor;

#include "lighting.glsl"

void main()
{
    vec3 albedo = _Color.rgb;
    vec3 glow = vec3(0.0);
    if (edge != 0.0 || edge_size != 0.0)
    {
        // How far from the cut this fragment lies on the side that is drawn (negative: beyond the cut).
        float kept;
        if (dot(sliceNormal, sliceNormal) > 0.0)
        {
            kept = -dot(fragWorld - vec3(sliceOrigin.x, edge, sliceOrigin.z), normalize(sliceNormal));
        }
        else
        {
            float side = sliceSide > 0 ? -1.0 : sliceSide < 0 ? 1.0 : slicePivot.y > edge ? 1.0 : -1.0;
            kept = (fragWorld.y - edge) * side;
        }
        if (kept < 0.0) discard;
        float band = abs(edge_size);
        // The rim: the band itself in the edge colour, and a glow that fades over three more band widths,
        // so that the default band of 0.03 units still reads from the camera.
        float t = kept < band ? 1.0 : 1.0 - clamp((kept - band) / (3.0 * band + 1e-5), 0.0, 1.0);
        albedo = mix(albedo, _EdgeColor.rgb, t);
        glow = _EdgeColor.rgb * t * (0.6 + 0.2 * sin(_Time * 6.0 + fragWorld.x * 9.0));
    }
    finalColor = vec4(shadeAt(albedo, fragNormal, fragWorld) + glow, _Color.a);
}
