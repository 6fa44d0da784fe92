using Doorbound.Engine.Rendering;

namespace Doorbound.Rendering;

/// <summary>
/// Triangle geometry in object space: positions, normals and texture coordinates per vertex, three
/// indices per triangle. Triangles wind so that (b - a) x (c - a) points outward.
/// </summary>
public sealed class MeshData
{
    /// <summary>x, y, z per vertex.</summary>
    public readonly List<float> Positions = new();

    /// <summary>Unit normal per vertex.</summary>
    public readonly List<float> Normals = new();

    /// <summary>u, v per vertex.</summary>
    public readonly List<float> TexCoords = new();

    /// <summary>Three vertex indices per triangle.</summary>
    public readonly List<ushort> Indices = new();

    /// <summary>Number of vertices.</summary>
    public int VertexCount => Positions.Count / 3;

    /// <summary>Adds one vertex and returns its index.</summary>
    public ushort Vertex(float x, float y, float z, float nx, float ny, float nz, float u, float v)
    {
        Positions.Add(x); Positions.Add(y); Positions.Add(z);
        Normals.Add(nx); Normals.Add(ny); Normals.Add(nz);
        TexCoords.Add(u); TexCoords.Add(v);
        return (ushort)(VertexCount - 1);
    }

    /// <summary>Adds a triangle.</summary>
    public void Triangle(int a, int b, int c)
    {
        Indices.Add((ushort)a); Indices.Add((ushort)b); Indices.Add((ushort)c);
    }

    /// <summary>The unit mesh of a shape: box and plane 1 wide, sphere 1 across, capsule and cylinder 1 across and 2 high.</summary>
    public static MeshData For(MeshShape shape) => shape switch
    {
        MeshShape.Box => Box(),
        MeshShape.Sphere => Round(0.5f, 0f, 24, 16),
        MeshShape.Capsule => Round(0.5f, 0.5f, 24, 16),
        MeshShape.Cylinder => Cylinder(24),
        MeshShape.Plane => Plane(1f, 0f),
        MeshShape.Quad => Quad(),
        MeshShape.LowSphere => Round(0.5f, 0f, 10, 6),
        MeshShape.LowCylinder => Cylinder(8),
        _ => Box(),
    };

    private static MeshData Box()
    {
        var m = new MeshData();
        // Each face: its normal and two in-plane axes u, v with u x v = normal.
        ReadOnlySpan<(float, float, float, float, float, float, float, float, float)> faces =
        [
            (1, 0, 0, 0, 1, 0, 0, 0, 1), (-1, 0, 0, 0, 0, 1, 0, 1, 0),
            (0, 1, 0, 0, 0, 1, 1, 0, 0), (0, -1, 0, 1, 0, 0, 0, 0, 1),
            (0, 0, 1, 1, 0, 0, 0, 1, 0), (0, 0, -1, 0, 1, 0, 1, 0, 0),
        ];
        foreach (var (nx, ny, nz, ux, uy, uz, vx, vy, vz) in faces)
        {
            int start = m.VertexCount;
            for (int k = 0; k < 4; k++)
            {
                float su = (k == 1 || k == 2) ? 0.5f : -0.5f, sv = k >= 2 ? 0.5f : -0.5f;
                m.Vertex(nx * 0.5f + ux * su + vx * sv, ny * 0.5f + uy * su + vy * sv, nz * 0.5f + uz * su + vz * sv,
                    nx, ny, nz, su + 0.5f, sv + 0.5f);
            }
            m.Triangle(start, start + 1, start + 2);
            m.Triangle(start, start + 2, start + 3);
        }
        return m;
    }

    /// <summary>A sphere of the radius, its two halves pulled apart by halfGap along y (a capsule when above 0).</summary>
    private static MeshData Round(float r, float halfGap, int slices, int stacks)
    {
        var m = new MeshData();
        for (int i = 0; i <= stacks; i++)
        {
            float phi = MathF.PI * i / stacks; // 0 at the top
            float ny = MathF.Cos(phi), ring = MathF.Sin(phi);
            float shift = i <= stacks / 2 ? halfGap : -halfGap;
            for (int j = 0; j <= slices; j++)
            {
                float theta = 2 * MathF.PI * j / slices;
                float nx = ring * MathF.Cos(theta), nz = ring * MathF.Sin(theta);
                m.Vertex(nx * r, ny * r + shift, nz * r, nx, ny, nz, (float)j / slices, 1f - (float)i / stacks);
            }
            // The equator is doubled for a capsule so that the straight part joins the two halves.
            if (halfGap > 0 && i == stacks / 2)
            {
                for (int j = 0; j <= slices; j++)
                {
                    float theta = 2 * MathF.PI * j / slices;
                    float nx = MathF.Cos(theta), nz = MathF.Sin(theta);
                    m.Vertex(nx * r, -halfGap, nz * r, nx, 0, nz, (float)j / slices, 0.5f);
                }
            }
        }
        int rows = halfGap > 0 ? stacks + 1 : stacks, stride = slices + 1;
        for (int i = 0; i < rows; i++)
            for (int j = 0; j < slices; j++)
            {
                int a = i * stride + j, b = a + 1, c = a + stride, d = c + 1;
                // b is round by +theta from a, c one row down: (b - a) x (c - a) points outward.
                m.Triangle(a, b, c);
                m.Triangle(b, d, c);
            }
        return m;
    }

    private static MeshData Cylinder(int slices)
    {
        var m = new MeshData();
        for (int j = 0; j <= slices; j++)
        {
            float theta = 2 * MathF.PI * j / slices, x = MathF.Cos(theta), z = MathF.Sin(theta);
            m.Vertex(x * 0.5f, 1, z * 0.5f, x, 0, z, (float)j / slices, 1);
            m.Vertex(x * 0.5f, -1, z * 0.5f, x, 0, z, (float)j / slices, 0);
        }
        for (int j = 0; j < slices; j++)
        {
            int a = j * 2, b = a + 1, c = a + 2, d = a + 3;
            m.Triangle(a, c, b);
            m.Triangle(c, d, b);
        }
        foreach (float y in new[] { 1f, -1f })
        {
            int centre = m.Vertex(0, y, 0, 0, y, 0, 0.5f, 0.5f);
            int first = m.VertexCount;
            for (int j = 0; j <= slices; j++)
            {
                float theta = 2 * MathF.PI * j / slices, x = MathF.Cos(theta), z = MathF.Sin(theta);
                m.Vertex(x * 0.5f, y, z * 0.5f, 0, y, 0, x * 0.5f + 0.5f, z * 0.5f + 0.5f);
            }
            for (int j = 0; j < slices; j++)
            {
                if (y > 0) m.Triangle(centre, first + j + 1, first + j);
                else m.Triangle(centre, first + j, first + j + 1);
            }
        }
        return m;
    }

    /// <summary>A flat square in the x-z plane facing +y.</summary>
    private static MeshData Plane(float size, float y)
    {
        var m = new MeshData();
        float h = size / 2;
        int a = m.Vertex(-h, y, -h, 0, 1, 0, 0, 0);
        int b = m.Vertex(h, y, -h, 0, 1, 0, 1, 0);
        int c = m.Vertex(h, y, h, 0, 1, 0, 1, 1);
        int d = m.Vertex(-h, y, h, 0, 1, 0, 0, 1);
        m.Triangle(a, c, b);
        m.Triangle(a, d, c);
        return m;
    }

    /// <summary>A flat square in the x-y plane facing -z (toward a camera that looks along +z).</summary>
    private static MeshData Quad()
    {
        var m = new MeshData();
        int a = m.Vertex(-0.5f, -0.5f, 0, 0, 0, -1, 0, 0);
        int b = m.Vertex(0.5f, -0.5f, 0, 0, 0, -1, 1, 0);
        int c = m.Vertex(0.5f, 0.5f, 0, 0, 0, -1, 1, 1);
        int d = m.Vertex(-0.5f, 0.5f, 0, 0, 0, -1, 0, 1);
        m.Triangle(a, c, b);
        m.Triangle(a, d, c);
        return m;
    }
}
