#version 330
// Shared vertex stage: world position and normal for lighting and world-height cuts.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec2 vertexTexCoord;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;

out vec3 fragWorld;
out vec3 fragNormal;
out vec2 fragUv;

void main()
{
    fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
    fragNormal = normalize(mat3(matNormal) * vertexNormal);
    fragUv = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
