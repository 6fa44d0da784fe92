using Raylib_cs;

namespace Doorbound.Desktop;

/// <summary>The keys the game answers to, gathered over every input poll of a frame so no key press is missed.</summary>
public sealed class KeySampler
{
    private static readonly KeyboardKey[] Watched =
    {
        KeyboardKey.Escape, KeyboardKey.F11, KeyboardKey.R, KeyboardKey.P, KeyboardKey.M, KeyboardKey.H,
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Enter, KeyboardKey.Space,
    };

    // In the order they went down, each key once a frame.
    private readonly List<KeyboardKey> _gathering = new();
    private readonly List<KeyboardKey> _frame = new();

    /// <summary>Reads which watched keys went down in the latest poll.</summary>
    public void Sample()
    {
        // raylib's queue of presses holds a key that went down and up again within one poll; its key state does not.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (Array.IndexOf(Watched, (KeyboardKey)k) >= 0 && !_gathering.Contains((KeyboardKey)k)) _gathering.Add((KeyboardKey)k);
    }

    /// <summary>Starts a frame: the keys gathered since the last one become this frame's.</summary>
    public void BeginFrame()
    {
        _frame.Clear();
        _frame.AddRange(_gathering);
        _gathering.Clear();
    }

    /// <summary>The watched keys that went down since the last frame, in the order they did.</summary>
    public IReadOnlyList<KeyboardKey> Presses => _frame;

    /// <summary>Whether the key went down since the last frame.</summary>
    public bool Pressed(KeyboardKey key) => _frame.Contains(key);
}
