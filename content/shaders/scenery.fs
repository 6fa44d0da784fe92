#version 330
// Scenery behind the play: lit by the sun and the sky but never shadowed, and hazed toward _HazeColor with
// depth, from none at world z _HazeNear to _HazeColor's alpha at _HazeFar, so nearer shapes stand out from
// farther ones. _Speckle (0: none) mottles the colour, as grass or rock, with noise about a fifth of a unit across.
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUv;

uniform vec4 _Color;
uniform vec4 _HazeColor;
uniform float _HazeNear;
uniform float _HazeFar;
uniform float _Speckle;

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
    vec3 colour = shade(albedo, fragNormal);
    float haze = smoothstep(_HazeNear, _HazeFar, fragWorld.z) * _HazeColor.a;
    finalColor = vec4(mix(colour, _HazeColor.rgb, haze), 1.0);
}
