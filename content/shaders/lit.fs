#version 330
in vec3 fragWorld;
in vec3 fragNormal;
in vec2 fragUv;

uniform vec4 _Color;

out vec4 finalColor;

#include "lighting.glsl"

void main()
{
    finalColor = vec4(shade(_Color.rgb, fragNormal), _Color.a);
}
