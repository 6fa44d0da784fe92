using Doorbound.Engine.Maths;
using Doorbound.Engine.Rendering;
using Raylib_cs;

namespace Doorbound.Rendering;

/// <summary>
/// Draws a particle system's live particles inside the 3D pass as flat flakes turned by their own spin, each
/// brighter as its face turns to the sun, so confetti flutters and catches the light at its depth.
/// </summary>
public static class ParticleDrawer
{
    /// <summary>Draws every particle of the view, lit by a light travelling along lightDir.</summary>
    public static void Draw(IParticleView view, Vec3 lightDir)
    {
        int n = view.ParticleCount;
        if (n == 0) return;
        Vec3 toLight = -lightDir.Normalized;
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < n; i++)
        {
            float s = view.ParticleSize(i);
            if (s <= 0) continue;
            var p = view.ParticlePosition(i);
            var q = view.ParticleRotation(i);
            Vec3 a = q * new Vec3(s * 0.5f, 0, 0), b = q * new Vec3(0, s * 0.32f, 0), normal = q * Vec3.Forward;
            float face = MathF.Abs(normal.X * toLight.X + normal.Y * toLight.Y + normal.Z * toLight.Z);
            var c = view.ParticleColor(i);
            float k = 0.55f + 0.55f * face;
            Rlgl.Color4ub(Byte(c.R * k), Byte(c.G * k), Byte(c.B * k), Byte(c.A));
            Vertex(p - a - b);
            Vertex(p + a - b);
            Vertex(p + a + b);
            Vertex(p - a + b);
        }
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }

    private static void Vertex(Vec3 v) => Rlgl.Vertex3f(v.X, v.Y, v.Z);

    private static byte Byte(float v) => (byte)Math.Clamp((int)(v * 255f), 0, 255);
}
