#version 330
// Scenery behind the play: lit by the sun and the sky but never shadowed, and hazed toward _HazeColor with
// depth, from none at world z _HazeNear to _HazeColor's alpha at _HazeFar, so nearer shapes stand out from
// farther ones. _Speckle (0: none) mottles the colour, as grass or rock, with noise about a fifth of a unit across.
// _Snow (0: none) whitens the top of a diamond (a unit box turned 45 degrees about z, its top corner local
// x = y = 0.5) in _SnowColor, that share of the way down from its peak.
// _Windows (0: none) lights that share of a grid of small windows on faces turned to the camera, in _WindowColor.
// The far view is made of these shapes, not painted per pixel: a software rasteriser pays for every pixel it
// shades, a profile cut out of a quad shades every pixel of the quad, and a shape's cost is its few triangles.
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUv;

uniform vec4 _Color;
uniform vec4 _HazeColor;
uniform float _HazeNear;
uniform float _HazeFar;
uniform float _Speckle;
uniform float _Snow;
uniform vec4 _SnowColor;
uniform float _Windows;
uniform vec4 _WindowColor;

out vec4 finalColor;

#include "lighting.glsl"
#include "surface.glsl"

void main()
{
    vec3 albedo = _Color.rgb;
    if (_Speckle > 0.0)
    {
        // Measured across the view (x, and height as the camera sees it, depth rising 0.105 a unit), so the mottle
        // is as fine on the ground as on an upright face and never drawn out into streaks.
        vec2 seen = vec2(fragWorld.x, fragWorld.y + fragWorld.z * 0.105);
        albedo *= 1.0 + _Speckle * (noise2(seen * 5.0) + noise2(seen * 13.0) - 1.0);
    }
    if (_Snow > 0.0)
    {
        float fromTop = 1.0 - (fragLocal.x + fragLocal.y);
        albedo = mix(albedo, _SnowColor.rgb, step(fromTop, 2.0 * _Snow));
    }
    vec3 colour = shade(albedo, fragNormal);
    if (_Windows > 0.0)
    {
        vec2 cell = floor(fragWorld.xy * vec2(4.0, 3.0));
        vec2 at = fract(fragWorld.xy * vec2(4.0, 3.0));
        float lit = step(1.0 - _Windows, hash12(cell + floor(fragWorld.z)))
                  * step(0.3, at.x) * step(at.x, 0.7) * step(0.3, at.y) * step(at.y, 0.75) * step(0.5, abs(fragNormal.z));
        colour = mix(colour, _WindowColor.rgb, lit * _WindowColor.a);
    }
    float haze = smoothstep(_HazeNear, _HazeFar, fragWorld.z) * _HazeColor.a;
    finalColor = vec4(mix(colour, _HazeColor.rgb, haze), 1.0);
}
