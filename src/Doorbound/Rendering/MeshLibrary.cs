using Doorbound.Engine.Rendering;
using Raylib_cs;

namespace Doorbound.Rendering;

/// <summary>The generated meshes, built and uploaded once and shared by every renderer.</summary>
public sealed class MeshLibrary : IDisposable
{
    private readonly Mesh[] _meshes;

    /// <summary>Builds and uploads every shape; needs a GL context.</summary>
    public MeshLibrary()
    {
        var shapes = Enum.GetValues<MeshShape>();
        _meshes = new Mesh[shapes.Length];
        foreach (var s in shapes) _meshes[(int)s] = Upload(MeshData.For(s));
    }

    /// <summary>The uploaded mesh of a shape.</summary>
    public ref readonly Mesh this[MeshShape shape] => ref _meshes[(int)shape];

    private static Mesh Upload(MeshData data)
    {
        var mesh = new Mesh(data.VertexCount, data.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        CollectionsMarshalCopy(data.Positions, mesh.VerticesAs<float>());
        CollectionsMarshalCopy(data.Normals, mesh.NormalsAs<float>());
        CollectionsMarshalCopy(data.TexCoords, mesh.TexCoordsAs<float>());
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(data.Indices).CopyTo(mesh.IndicesAs<ushort>());
        Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    private static void CollectionsMarshalCopy(List<float> from, Span<float> to) =>
        System.Runtime.InteropServices.CollectionsMarshal.AsSpan(from).CopyTo(to);

    /// <summary>Frees the meshes.</summary>
    public void Dispose()
    {
        foreach (var m in _meshes) Raylib.UnloadMesh(m);
    }
}
