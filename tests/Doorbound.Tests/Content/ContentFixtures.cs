using Doorbound.Engine.Content;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Rendering;

namespace Doorbound.Tests.Content;

/// <summary>How a fixture walker feels; set by name in files.</summary>
public enum Mood { Calm, Angry }

/// <summary>A component with one setting of every kind a file can write.</summary>
public sealed class Walker : Component
{
    [Setting] private float _runSpeed = 2f;
    [Setting] private int _hidden = -1;
    private float _notASetting = 9f;
    public int lives = 3;
    public bool brave;
    public string title = "";
    public Vec2 size;
    public Vec3 offset;
    public Quat facing = Quat.Identity;
    public Rgba tint = Rgba.White;
    public Mood mood;
    public SceneObject? target;
    public Walker? buddy;
    public Component? anyComponent;
    public SceneObject? bulletTemplate;
    public List<SceneObject> waypoints = new();
    public float[] weights = Array.Empty<float>();
    public Material? material;
    public Dictionary<string, int> table = new();

    /// <summary>The private run speed as the file set it.</summary>
    public float RunSpeed => _runSpeed;

    /// <summary>The private setting, to show it is set by its underscored name.</summary>
    public int Hidden => _hidden;

    /// <summary>A private field without the attribute, which files cannot reach.</summary>
    public float NotASetting => _notASetting;
}

/// <summary>Records at its creation whether its references were already wired and in the world.</summary>
public sealed class Probe : Component
{
    public Walker? other;

    /// <summary>True when, at creation, other was set and already lived in the world.</summary>
    [NotSetting] public bool sawWiredAtCreate;

    protected internal override void OnCreate() => sawWiredAtCreate = other is not null && other.Owner.World is not null;
}

/// <summary>Two fixture types that share a short name, to show registration refuses the clash.</summary>
public static class First
{
    /// <summary>One of two components called Twin.</summary>
    public sealed class Twin : Component;
}

/// <summary>The other container of a Twin.</summary>
public static class Second
{
    /// <summary>The second component called Twin.</summary>
    public sealed class Twin : Component;
}

/// <summary>A content folder in a temporary directory, removed afterwards.</summary>
public sealed class TempContent : IDisposable
{
    public TempContent()
    {
        Root = Path.Combine(Path.GetTempPath(), "doorbound-content-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Root);
    }

    /// <summary>The content folder.</summary>
    public string Root { get; }

    /// <summary>Writes a file under the content folder and returns its relative path.</summary>
    public string Write(string relative, string text)
    {
        var full = Path.Combine(Root, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return relative;
    }

    /// <summary>The engine's components and the fixtures of this folder.</summary>
    public static ComponentRegistry Registry() =>
        new ComponentRegistry().RegisterAssembly(typeof(Component).Assembly).Register(typeof(Walker)).Register(typeof(Probe));

    /// <summary>A library over this folder with the fixture registry.</summary>
    public ContentLibrary Library() => new(Root, Registry());

    public void Dispose()
    {
        try { Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true); }
        catch (IOException) { }
    }
}
