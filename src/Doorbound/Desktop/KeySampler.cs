using Raylib_cs;

namespace Doorbound.Desktop;

/// <summary>The keys the game answers to, gathered over every input poll of a frame so no key press is missed.</summary>
public sealed class KeySampler
{
    private static readonly KeyboardKey[] Watched =
    {
        KeyboardKey.Escape, KeyboardKey.F11, KeyboardKey.R, KeyboardKey.P, KeyboardKey.M, KeyboardKey.H,
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Enter, KeyboardKey.Space,
        // The level editor's.
        KeyboardKey.Z, KeyboardKey.Y, KeyboardKey.S, KeyboardKey.G, KeyboardKey.A, KeyboardKey.C, KeyboardKey.V, KeyboardKey.L, KeyboardKey.N,
        KeyboardKey.Delete, KeyboardKey.Backspace, KeyboardKey.F5, KeyboardKey.KpEnter, KeyboardKey.O,
    };

    /// <summary>Whether the window answers to the key (a script may press only these).</summary>
    public static bool Answers(KeyboardKey key) => Array.IndexOf(Watched, key) >= 0;

    // In the order they went down, each key once a frame.
    private readonly List<KeyboardKey> _gathering = new();
    private readonly List<KeyboardKey> _frame = new();
    private readonly System.Text.StringBuilder _typing = new();
    private readonly HashSet<KeyboardKey> _gatheringWithCtrl = new(), _gatheringWithShift = new();
    private HashSet<KeyboardKey> _withCtrl = new(), _withShift = new();
    private bool _ctrlWasDown, _shiftWasDown;
    // Whether Ctrl or Shift counts for the keys of the poll being read.
    private bool _ctrlInPoll, _shiftInPoll;

    /// <summary>Reads which watched keys went down in the latest poll.</summary>
    public void Sample()
    {
        // raylib's queue of presses holds a key that went down and up again within one poll; its key state does not.
        // A modifier counts for a key when it was down at the poll before, is down now, or went down before the key
        // in this poll: a chord sent in one burst (Ctrl+S from a script) is held for no poll at all.
        bool ctrlNow = Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib.IsKeyDown(KeyboardKey.RightControl);
        bool shiftNow = Raylib.IsKeyDown(KeyboardKey.LeftShift) || Raylib.IsKeyDown(KeyboardKey.RightShift);
        _ctrlInPoll = _ctrlWasDown || ctrlNow;
        _shiftInPoll = _shiftWasDown || shiftNow;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed()) Gather((KeyboardKey)k);
        _ctrlWasDown = ctrlNow;
        _shiftWasDown = shiftNow;
        // The characters typed are cleared at every poll as well: gathered here, they are the frame's text.
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed()) _typing.Append(char.ConvertFromUtf32(c));
    }

    /// <summary>
    /// Takes one key that went down, after those before it, into the frame being gathered. Backspaces each take a
    /// character away and arrows each move a screen's choice, so every press of them counts (at 10 frames a second
    /// two quick taps of Down fall in one frame, and Enter must act where both took the choice); any other key
    /// counts once a frame.
    /// </summary>
    public void Gather(KeyboardKey key)
    {
        _ctrlInPoll |= key is KeyboardKey.LeftControl or KeyboardKey.RightControl;
        _shiftInPoll |= key is KeyboardKey.LeftShift or KeyboardKey.RightShift;
        bool everyPress = key is KeyboardKey.Backspace or KeyboardKey.Up or KeyboardKey.Down or KeyboardKey.Left or KeyboardKey.Right;
        if (Array.IndexOf(Watched, key) >= 0 && (everyPress || !_gathering.Contains(key))) _gathering.Add(key);
        if (_ctrlInPoll) _gatheringWithCtrl.Add(key);
        if (_shiftInPoll) _gatheringWithShift.Add(key);
    }

    /// <summary>Starts a frame: the keys gathered since the last one become this frame's.</summary>
    public void BeginFrame()
    {
        _frame.Clear();
        _frame.AddRange(_gathering);
        _gathering.Clear();
        (_withCtrl, _withShift) = (new HashSet<KeyboardKey>(_gatheringWithCtrl), new HashSet<KeyboardKey>(_gatheringWithShift));
        _gatheringWithCtrl.Clear();
        _gatheringWithShift.Clear();
        Typed = _typing.ToString();
        _typing.Clear();
    }

    /// <summary>A key a script presses in this frame, after the ones the keyboard gave.</summary>
    public void Press(KeyboardKey key, bool ctrl, bool shift)
    {
        _frame.Add(key);
        if (ctrl) _withCtrl.Add(key);
        if (shift) _withShift.Add(key);
    }

    /// <summary>Text a script types in this frame, after what the keyboard typed.</summary>
    public void Type(string text) => Typed += text;

    /// <summary>The text typed since the last frame (what the keys make, for a name or a number being typed).</summary>
    public string Typed { get; private set; } = "";

    /// <summary>The watched keys that went down since the last frame, in the order they did.</summary>
    public IReadOnlyList<KeyboardKey> Presses => _frame;

    /// <summary>Whether the key went down with Ctrl held (or Ctrl went down just before it) this frame.</summary>
    public bool WithCtrl(KeyboardKey key) => _withCtrl.Contains(key);

    /// <summary>Whether the key went down with Shift held (or Shift went down just before it) this frame.</summary>
    public bool WithShift(KeyboardKey key) => _withShift.Contains(key);

    /// <summary>Whether the key went down since the last frame.</summary>
    public bool Pressed(KeyboardKey key) => _frame.Contains(key);
}
