#version 330
// Dressed stone: blocks _Block wide and half as high in courses on the upright faces, square slabs on the
// faces turned up or down, each block a little lighter or darker, with joints in _Color2; _Bevel lightens a band
// along the edges (0: none).
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUv;

uniform vec4 _Color;
uniform float _Bevel;
uniform vec4 _Color2;
uniform float _Block;

out vec4 finalColor;

#include "lighting.glsl"
#include "surface.glsl"

void main()
{
    vec3 f = faceCoords();
    float size = _Block > 0.0 ? _Block : 0.8;
    // Courses follow world height, so blocks on neighbouring boxes line up.
    vec2 p = f.z > 0.5 && f.z < 1.5 ? f.xy : vec2(f.x, fragWorld.y);
    vec3 b = blocks(p, f.z > 0.5 && f.z < 1.5 ? vec2(size) : vec2(size, size * 0.5));
    vec3 albedo = _Color.rgb * (0.86 + 0.24 * hash12(b.xy + f.z * 31.0));
    albedo *= 0.92 + 0.12 * noise2(p * 6.0);
    albedo = mix(albedo, _Color2.rgb, seam(b.z, 0.018));
    albedo = bevelled(albedo, _Bevel);
    finalColor = vec4(shadeAt(albedo, fragNormal, fragWorld), _Color.a);
}
