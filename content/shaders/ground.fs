#version 330
// The stage's ground, a box whose top is the floor. The top: _Color, speckled, or laid in square tiles of
// _Tile world units with seams in _Color3. The sides: _Color2 in layers that waver with depth and a few
// stones in _Color3, or laid in blocks _Block wide and half as high; a lip of the top colour _Lip deep hangs
// over the front edge, with a ragged lower edge, as grass over soil does. Layers follow world height, so the
// floor and the block under it line up.
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUv;

uniform vec4 _Color;
uniform vec4 _Color2;
uniform vec4 _Color3;
uniform float _Tile;
uniform float _Block;
uniform float _Lip;

out vec4 finalColor;

#include "lighting.glsl"
#include "surface.glsl"

void main()
{
    vec3 f = faceCoords();
    vec3 albedo;
    if (f.z > 0.5 && f.z < 1.5 && fragLocal.y > 0.0)
    {
        albedo = _Color.rgb * (0.88 + 0.24 * noise2(f.xy * 9.0));
        if (_Tile > 0.0)
        {
            vec3 b = blocks(f.xy, vec2(_Tile));
            albedo *= 0.93 + 0.14 * hash12(b.xy);
            albedo = mix(albedo, _Color3.rgb, seam(b.z, 0.014));
        }
    }
    else
    {
        // World units below the box's top, and the face's coordinate along the ground.
        float below = (0.5 - fragLocal.y) * fragScale.y;
        float along = f.x;
        if (_Block > 0.0)
        {
            vec3 b = blocks(vec2(along, fragWorld.y), vec2(_Block, _Block * 0.5));
            albedo = _Color2.rgb * (0.86 + 0.22 * hash12(b.xy + 17.0));
            albedo = mix(albedo, _Color3.rgb, seam(b.z, 0.02));
        }
        else
        {
            float layer = noise2(vec2(along * 0.35, fragWorld.y * 2.6));
            albedo = mix(_Color2.rgb, _Color3.rgb, smoothstep(0.55, 0.8, layer) * 0.6);
            vec2 cell = floor(vec2(along, fragWorld.y) * 2.5);
            vec2 in_cell = fract(vec2(along, fragWorld.y) * 2.5) - 0.5;
            float stone = step(0.82, hash12(cell)) * (1.0 - smoothstep(0.12, 0.18, length(in_cell * vec2(1.0, 1.6))));
            albedo = mix(albedo, _Color3.rgb * 1.15, stone);
        }
        if (_Lip > 0.0)
        {
            float ragged = _Lip * (0.7 + 0.6 * noise1(along * 6.0));
            albedo = mix(albedo, _Color.rgb * 0.85, 1.0 - smoothstep(ragged - 0.01, ragged + 0.01, below));
        }
    }
    finalColor = vec4(shadeAt(albedo, fragNormal, fragWorld), _Color.a);
}
