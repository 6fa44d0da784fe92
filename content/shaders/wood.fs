#version 330
// Wood: planks along each face's longer side (up a door, along a beam), each a little lighter or darker, with
// a grain that wavers and dark seams between the planks. _Color is the wood, _Color2 the grain and seams,
// _Plank the plank width in world units (0: one board a face), _Bevel a lighter band along the edges (0: none).
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUv;

uniform vec4 _Color;
uniform float _Bevel;
uniform vec4 _Color2;
uniform float _Plank;

out vec4 finalColor;

#include "lighting.glsl"
#include "surface.glsl"

void main()
{
    vec3 f = faceCoords();
    vec2 size = faceSize(f.z);
    bool alongY = size.y >= size.x;
    float a = alongY ? f.y : f.x;
    float b = alongY ? f.x : f.y;
    float width = _Plank > 0.0 ? _Plank : 1000.0;
    float index = floor(b / width + 0.5);
    float across = (b / width + 0.5) - index;
    float tint = hash12(vec2(index, f.z * 7.0 + 3.0));
    float waver = noise2(vec2(a * 1.7, index * 5.3 + b * 3.0));
    float rings = 0.5 + 0.5 * sin(b * 55.0 + waver * 7.0 + a * 0.8);
    float grain = smoothstep(0.6, 1.0, rings) * 0.55 + noise2(vec2(a * 3.0, b * 140.0)) * 0.25;
    vec3 albedo = _Color.rgb * (0.88 + 0.24 * tint);
    albedo = mix(albedo, _Color2.rgb, grain * 0.5);
    if (_Plank > 0.0) albedo = mix(albedo, _Color2.rgb * 0.7, seam(min(across, 1.0 - across) * width, 0.012));
    albedo = bevelled(albedo, _Bevel);
    finalColor = vec4(shadeAt(albedo, fragNormal, fragWorld), _Color.a);
}
