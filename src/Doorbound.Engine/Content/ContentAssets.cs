using Doorbound.Engine.Rendering;

namespace Doorbound.Engine.Content;

/// <summary>
/// Asset kinds that settings can reference by path under content/. Materials are built in; other parts of the
/// game register their own kinds (an animator controller file, a mesh file) without the loader knowing them.
/// </summary>
public sealed class ContentAssets
{
    private readonly Dictionary<Type, Func<string, object>> _loaders = new();

    /// <summary>
    /// Makes fields of type T settable by a path: load gets the file's full path and returns the asset; it may
    /// throw ContentException for detailed problems, any other exception becomes one problem at the reference.
    /// </summary>
    public void Register<T>(Func<string, T> load) where T : class
    {
        if (typeof(T) == typeof(Material)) throw new ArgumentException("materials are loaded by the content library itself");
        _loaders[typeof(T)] = path => load(path);
    }

    /// <summary>True when fields of this type are written as asset paths.</summary>
    public bool IsAssetType(Type type) => type == typeof(Material) || _loaders.ContainsKey(type);

    internal Func<string, object>? LoaderFor(Type type) => _loaders.GetValueOrDefault(type);
}
