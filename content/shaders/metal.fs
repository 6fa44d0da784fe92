#version 330
// Metal plate: panels of _Panel world units with dark seams and a rivet in each corner, faintly brushed, with a
// highlight where the sun glints toward the camera. _Color is the metal, _Color2 the seams and rivets, _Shine
// the strength of the glint, _Bevel a lighter band along the edges (0: none).
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUv;

uniform vec4 _Color;
uniform float _Bevel;
uniform vec4 _Color2;
uniform float _Panel;
uniform float _Shine;

out vec4 finalColor;

#include "lighting.glsl"
#include "surface.glsl"

void main()
{
    vec3 f = faceCoords();
    vec2 size = faceSize(f.z);
    float panel = _Panel > 0.0 ? _Panel : 1000.0;
    // Panels laid from the face's corner, so a narrow face has whole panels along it.
    vec2 p = (f.xy + size * 0.5) / panel;
    vec2 g = fract(p);
    vec2 d = min(g, 1.0 - g) * panel;
    // The face's own edges are no seams.
    vec2 toEdge = size * 0.5 - abs(f.xy);
    d = mix(d, vec2(1.0), step(toEdge, d + 1e-3));
    float s = seam(min(d.x, d.y), 0.012);
    float rivet = 1.0 - smoothstep(0.018, 0.026, length(min(d, vec2(0.2)) - vec2(0.06)));
    float brushed = noise2(vec2(f.x * 4.0, f.y * 160.0 + f.z * 11.0));
    vec3 albedo = _Color.rgb * (0.92 + 0.12 * brushed + 0.06 * hash12(floor(p) + f.z * 13.0));
    albedo = mix(albedo, _Color2.rgb, max(s, rivet * 0.8));
    vec3 n = normalize(fragNormal);
    float glint = pow(max(dot(reflect(normalize(lightDir), n), vec3(0.0, 0.0, -1.0)), 0.0), 18.0) * _Shine;
    albedo = bevelled(albedo, _Bevel);
    finalColor = vec4(shadeAt(albedo, fragNormal, fragWorld) + lightColor * glint * (1.0 - s), _Color.a);
}
