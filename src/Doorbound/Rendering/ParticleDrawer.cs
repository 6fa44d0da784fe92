using System.Numerics;
using Doorbound.Engine.Rendering;
using Raylib_cs;

namespace Doorbound.Rendering;

/// <summary>Draws a particle system's live particles as small coloured cubes, inside the 3D pass.</summary>
public static class ParticleDrawer
{
    /// <summary>Draws every particle of the view.</summary>
    public static void Draw(IParticleView view)
    {
        int n = view.ParticleCount;
        for (int i = 0; i < n; i++)
        {
            var p = view.ParticlePosition(i);
            float s = view.ParticleSize(i);
            if (s <= 0) continue;
            Raylib.DrawCube(new Vector3(p.X, p.Y, p.Z), s, s, s, ColorConvert.ToRaylib(view.ParticleColor(i)));
        }
    }
}
