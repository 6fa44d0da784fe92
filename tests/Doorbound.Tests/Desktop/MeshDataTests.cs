/*
 * Checks the generated shapes straight from their vertex and index arrays, without uploading them.
 * One test compares each triangle's winding with its normals, the other measures the extents in x
 * and y. P and N read a vertex's position and normal from the flat arrays.
 */
using Doorbound.Engine.Maths;
using Doorbound.Engine.Rendering;
using Doorbound.Rendering;

namespace Doorbound.Tests.Desktop;

/// <summary>The generated meshes wind outward, so the flipped culling keeps their outsides.</summary>
public class MeshDataTests
{
    [Theory]
    [InlineData(MeshShape.Box)]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Capsule)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Plane)]
    [InlineData(MeshShape.Quad)]
    [InlineData(MeshShape.LowSphere)]
    [InlineData(MeshShape.LowCylinder)]
    public void Every_triangle_faces_the_way_its_normals_point(MeshShape shape)
    {
        var m = MeshData.For(shape);
        Assert.True(m.Indices.Count >= 6);
        int checkedCount = 0;
        for (int t = 0; t < m.Indices.Count; t += 3)
        {
            Vec3 a = P(m, m.Indices[t]), b = P(m, m.Indices[t + 1]), c = P(m, m.Indices[t + 2]);
            // The cross product's direction follows the order of the indices, so swapping two of
            // them flips its sign and fails the check below.
            Vec3 face = Vec3.Cross(b - a, c - a);
            // A collapsed triangle has no direction; its dot product would be about 0 and fail the
            // strict comparison.
            if (face.Length < 1e-7f) continue; // pole triangles of a sphere collapse
            Vec3 n = N(m, m.Indices[t]) + N(m, m.Indices[t + 1]) + N(m, m.Indices[t + 2]);
            Assert.True(Vec3.Dot(face, n) > 0, $"{shape} triangle {t / 3} winds inward");
            checkedCount++;
        }
        // Guards against a mesh whose triangles were all skipped.
        Assert.True(checkedCount > 0);
    }

    [Theory]
    [InlineData(MeshShape.Box, 0.5f, 0.5f)]
    [InlineData(MeshShape.Sphere, 0.5f, 0.5f)]
    [InlineData(MeshShape.Capsule, 0.5f, 1f)]
    [InlineData(MeshShape.Cylinder, 0.5f, 1f)]
    [InlineData(MeshShape.LowSphere, 0.5f, 0.5f)]
    [InlineData(MeshShape.LowCylinder, 0.5f, 1f)]
    public void Shapes_have_their_unit_size(MeshShape shape, float halfWidth, float halfHeight)
    {
        // Measures vertices only, so a coarse round shape needs a vertex at its widest point along
        // x to reach 0.5. A capsule of 0.5 by 1 is 1 wide and 2 high.
        var m = MeshData.For(shape);
        float maxX = 0, maxY = 0;
        for (int i = 0; i < m.VertexCount; i++)
        {
            maxX = MathF.Max(maxX, MathF.Abs(m.Positions[i * 3]));
            maxY = MathF.Max(maxY, MathF.Abs(m.Positions[i * 3 + 1]));
        }
        Assert.Equal(halfWidth, maxX, 0.001f);
        Assert.Equal(halfHeight, maxY, 0.001f);
    }

    private static Vec3 P(MeshData m, int i) => new(m.Positions[i * 3], m.Positions[i * 3 + 1], m.Positions[i * 3 + 2]);
    private static Vec3 N(MeshData m, int i) => new(m.Normals[i * 3], m.Normals[i * 3 + 1], m.Normals[i * 3 + 2]);
}
