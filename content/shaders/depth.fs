#version 330
// The shadow pass: only depth is written, seen from the sun.
out vec4 finalColor;

void main()
{
    finalColor = vec4(1.0);
}
