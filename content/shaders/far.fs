#version 330
// The far view's shapes (hills, peaks, a town): flat _Color, unlit, for they stand too far off for the sun to
// model them and every instruction is paid on every pixel they cover. _Snow (0: none) whitens a diamond's top
// (a unit box turned 45 degrees about z, its top corner at local x = y = 0.5) in _SnowColor, that share of the
// way down from its peak. _Windows (0: none) lights that share of a grid of small windows in _WindowColor.
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUv;
in vec3 fragLocal;

uniform vec4 _Color;
uniform float _Snow;
uniform vec4 _SnowColor;
uniform float _Windows;
uniform vec4 _WindowColor;

out vec4 finalColor;

#include "noise.glsl"

void main()
{
    vec3 colour = _Color.rgb;
    if (_Snow > 0.0)
        colour = mix(colour, _SnowColor.rgb, step(1.0 - (fragLocal.x + fragLocal.y), 2.0 * _Snow));
    if (_Windows > 0.0)
    {
        vec2 cell = floor(fragWorld.xy * vec2(4.0, 3.0));
        vec2 at = fract(fragWorld.xy * vec2(4.0, 3.0));
        float lit = step(1.0 - _Windows, hash12(cell + floor(fragWorld.z)))
                  * step(0.3, at.x) * step(at.x, 0.7) * step(0.3, at.y) * step(at.y, 0.75) * step(0.5, abs(fragNormal.z));
        colour = mix(colour, _WindowColor.rgb, lit * _WindowColor.a);
    }
    finalColor = vec4(colour, 1.0);
}
