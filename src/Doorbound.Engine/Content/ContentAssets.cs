using Doorbound.Engine.Rendering;

namespace Doorbound.Engine.Content;

/// <summary>
/// Asset kinds that settings can reference by path under content/. Materials are built in; other parts of the
/// game register their own kinds (an animator controller file, a mesh file) without the loader knowing them.
/// </summary>
public sealed class ContentAssets
{
    private readonly Dictionary<Type, Func<string, string, object>> _loaders = new();

    /// <summary>
    /// Makes fields of type T settable by a path: load gets the file's full path and returns the asset; it may
    /// throw ContentException for detailed problems, any other exception becomes one problem at the reference.
    /// </summary>
    public void Register<T>(Func<string, T> load) where T : class
    {
        if (typeof(T) == typeof(Material)) throw new ArgumentException("materials are loaded by the content library itself");
        _loaders[typeof(T)] = (path, _) => load(path);
    }

    /// <summary>
    /// Register, with load also given the file's path relative to content/, so that its problems can name the file
    /// the way every other content problem does.
    /// </summary>
    public void Register<T>(Func<string, string, T> load) where T : class
    {
        if (typeof(T) == typeof(Material)) throw new ArgumentException("materials are loaded by the content library itself");
        _loaders[typeof(T)] = (path, relative) => load(path, relative);
    }

    /// <summary>True when fields of this type are written as asset paths.</summary>
    public bool IsAssetType(Type type) => type == typeof(Material) || _loaders.ContainsKey(type);

    internal Func<string, string, object>? LoaderFor(Type type) => _loaders.GetValueOrDefault(type);
}
