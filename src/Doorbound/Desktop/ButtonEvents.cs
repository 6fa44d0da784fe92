using System.Globalization;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using ELFSharp.ELF;
using ELFSharp.ELF.Sections;
using Raylib_cs;

namespace Doorbound.Desktop;

/// <summary>
/// The left mouse button's edges as the window system reports them, one by one. raylib keeps only the button's
/// state, so a press and a release that arrive in one input poll (a bare `xdotool click`, a quick touchpad tap)
/// leave it as it was and the click is lost. raylib draws its window with a GLFW of its own, linked in and not
/// exported; this finds GLFW's setter of the mouse-button callback by name in the symbol table of raylib's
/// library file and puts a callback of ours in front of raylib's own, which it then calls, so raylib sees every
/// event as before. One window per process, so the listener is kept here.
/// </summary>
public static unsafe class ButtonEvents
{
    private static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _raylibCallback;
    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr> _setCallback;
    private static IntPtr _window;
    private static Action<bool>? _listener;

    /// <summary>
    /// Calls onEdge (true for a press, false for a release of the left button) for every edge the window system
    /// reports, inside raylib's input poll. Needs the window open. Null when listening, else why it cannot.
    /// </summary>
    public static string? Listen(Action<bool> onEdge)
    {
        if (_listener is not null) return "the window's button events already have a listener";
        if (!OperatingSystem.IsLinux() || RuntimeInformation.ProcessArchitecture != Architecture.X64)
            return "the window's button events are read on Linux (x64) only";
        try
        {
            IntPtr lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            IntPtr initWindow = NativeLibrary.GetExport(lib, "InitWindow");
            string? file = MappedFile(initWindow);
            if (file is null) return "raylib's library file was not found among the process's mappings";
            var symbols = Symbols(file, "InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext", "MouseButtonCallback");
            foreach (var (name, value) in symbols)
                if (value == 0) return $"{Path.GetFileName(file)} has no symbol {name} (a stripped or another build of raylib)";
            // Where the library was loaded: the exported function's address less its place in the file.
            long bias = (long)initWindow - (long)symbols["InitWindow"];
            _setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)(bias + (long)symbols["glfwSetMouseButtonCallback"]);
            var currentContext = (delegate* unmanaged[Cdecl]<IntPtr>)(bias + (long)symbols["glfwGetCurrentContext"]);
            _window = currentContext();
            if (_window == IntPtr.Zero) return "raylib's window has no current GL context";
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> ours = &OnButton;
            IntPtr previous = _setCallback(_window, (IntPtr)ours);
            // The callback we step in front of must be raylib's own: anything else means the symbols lied.
            if (previous != (IntPtr)(bias + (long)symbols["MouseButtonCallback"]))
            {
                _setCallback(_window, previous);
                return "the window's mouse-button callback is not raylib's; left as it was";
            }
            _raylibCallback = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous;
            _listener = onEdge;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException or InvalidOperationException or FormatException)
        {
            return $"the window's button events cannot be read: {e.Message}";
        }
    }

    /// <summary>Gives raylib its callback back; call before the window closes.</summary>
    public static void Stop()
    {
        if (_listener is null) return;
        _setCallback(_window, (IntPtr)_raylibCallback);
        _listener = null;
        _raylibCallback = null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (_raylibCallback != null) _raylibCallback(window, button, action, mods);
        // GLFW's left button is 0; actions are 1 (press) and 0 (release). An exception must not cross into C.
        if (button != 0 || action is not (0 or 1)) return;
        try { _listener?.Invoke(action == 1); }
        catch (Exception e) { Console.Error.WriteLine($"doorbound: a mouse button event was lost: {e.Message}"); }
    }

    // The file mapped at the address, from the process's own map (a line: "start-end perms offset dev inode path").
    private static string? MappedFile(IntPtr address)
    {
        ulong at = (ulong)address;
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int dash = line.IndexOf('-'), space = line.IndexOf(' ');
            if (dash < 0 || space < dash) continue;
            if (!ulong.TryParse(line.AsSpan(0, dash), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong start)
                || !ulong.TryParse(line.AsSpan(dash + 1, space - dash - 1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out ulong end)) continue;
            if (at < start || at >= end) continue;
            int slash = line.IndexOf('/');
            return slash >= 0 ? line[slash..] : null;
        }
        return null;
    }

    // The values of the named function symbols in the file's full symbol table (0 where one is missing).
    private static Dictionary<string, ulong> Symbols(string file, params string[] names)
    {
        var found = names.ToDictionary(n => n, _ => 0UL);
        using var elf = ELFReader.Load<ulong>(file);
        if (!elf.TryGetSection(".symtab", out var section) || section is not SymbolTable<ulong> table) return found;
        foreach (var entry in table.Entries)
            if (entry.Type == SymbolType.Function && found.ContainsKey(entry.Name) && found[entry.Name] == 0) found[entry.Name] = entry.Value;
        return found;
    }
}
