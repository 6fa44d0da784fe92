#version 330
// Shared vertex stage: world position and normal for lighting and world-height cuts, and the mesh's own
// position and the object's scale, so a box can find its edges in world units.
in vec3 vertexPosition;
in vec3 vertexNormal;
in vec2 vertexTexCoord;

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
// World to the sun's clip space, for the shadow lookup (filled by the renderer; unused by programs without shadows).
uniform mat4 lightVP;

out vec3 fragWorld;
out vec3 fragNormal;
out vec2 fragUv;
out vec3 fragLocal;
out vec3 fragScale;
out vec4 fragLight;

void main()
{
    fragWorld = (matModel * vec4(vertexPosition, 1.0)).xyz;
    fragNormal = normalize(mat3(matNormal) * vertexNormal);
    fragUv = vertexTexCoord;
    fragLocal = vertexPosition;
    fragScale = vec3(length(matModel[0].xyz), length(matModel[1].xyz), length(matModel[2].xyz));
    // A little off the surface along its normal, so a face does not shadow itself.
    fragLight = lightVP * vec4(fragWorld + fragNormal * 0.03, 1.0);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
