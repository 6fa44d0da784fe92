#version 330
// The back wall: a vertical gradient by world height, from _Color at _Low up to _TopColor at _High, lit and
// shadowed, so the pieces' shadows fall on it and the sky deepens upward.
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUv;

uniform vec4 _Color;
uniform vec4 _TopColor;
uniform float _Low;
uniform float _High;

out vec4 finalColor;

#include "lighting.glsl"

void main()
{
    float t = _High > _Low ? clamp((fragWorld.y - _Low) / (_High - _Low), 0.0, 1.0) : 0.0;
    vec3 albedo = mix(_Color.rgb, _TopColor.rgb, t * t * (3.0 - 2.0 * t));
    finalColor = vec4(shadeAt(albedo, fragNormal, fragWorld), 1.0);
}
