using Doorbound.Engine;
using Doorbound.Engine.Scenes;
using Doorbound.Game.Flow;
using Doorbound.Rendering;
using Raylib_cs;

namespace Doorbound.Desktop;

/// <summary>
/// What the window adds around the game's frames: the keys (R restart, P and Esc pause, F11, M mute), the pause
/// menu and its level select, pausing when the window loses focus, and the hover highlight and cursor.
/// While paused the world is not stepped (game time stands still, the pointer is not read) but still drawn.
/// </summary>
public sealed class DesktopSession : IDisposable
{
    private readonly World _world;
    private readonly SceneRenderer _renderer;
    private readonly RaylibPointer? _mouse;
    private readonly KeySampler _keys;
    private readonly bool _scripted;
    private readonly PauseMenu _menu = new();
    private readonly PointerHover _hover = new();
    private readonly PauseMenuView _view = new();
    private bool _wasFocused;
    private CursorKind _cursor = CursorKind.Default;
    private System.Numerics.Vector2 _lastMouse;

    /// <summary>A session over an open window; scripted runs take no focus pauses.</summary>
    public DesktopSession(World world, SceneRenderer renderer, RaylibPointer? mouse, KeySampler keys, bool scripted)
    {
        _world = world;
        _renderer = renderer;
        _mouse = mouse;
        _keys = keys;
        _scripted = scripted;
        world.Scenes.Loaded += _ => _hover.Clear();
    }

    /// <summary>The sound: its output, what cues it hears, and its saved settings; null in a silent run.</summary>
    public (Audio.ISoundOutput Output, Audio.GameSounds Cues, Audio.SoundSettings Settings)? Sound { get; set; }

    /// <summary>Whether the game is paused.</summary>
    public bool Paused => _menu.IsOpen;

    /// <summary>Runs one frame: keys, then the paused menu or a game step; false when the player quits.</summary>
    public bool Frame(float dt, Action<bool> drawn)
    {
        if (_keys.Pressed(KeyboardKey.F11)) Raylib.ToggleFullscreen();
        if (_keys.Pressed(KeyboardKey.M) && Sound is { } sound)
        {
            sound.Settings.ToggleMute();
            sound.Output.SetVolume(sound.Settings.Loudness);
        }
        Sound?.Output.Update();
        bool focused = Raylib.IsWindowFocused();
        if (!_scripted && _wasFocused && !focused && !Paused) Pause();
        _wasFocused = focused;
        if (Paused) return MenuFrame(drawn, answer: true);
        bool escape = _keys.Pressed(KeyboardKey.Escape);
        // While a scene that failed to build is shown, its own screen answers the keys.
        bool failed = _world.Scenes.Failure is not null;
        // The key that opens the menu is not also an answer to it.
        if (!failed && (escape || _keys.Pressed(KeyboardKey.P))) { Pause(); return MenuFrame(drawn, answer: false); }
        if (!failed && _keys.Pressed(KeyboardKey.R)) LevelControls.Restart(_world);
        Raylib.BeginDrawing();
        _world.Step(dt);
        var choice = SceneFailedScreen.Choice.Stay;
        if (_world.Scenes.Failure is { } failure)
        {
            DrawFailure(failure);
            choice = SceneFailedScreen.OnInput(failure, _world.Pointer.Pressed, escape);
        }
        drawn(false);
        Raylib.EndDrawing();
        if (choice == SceneFailedScreen.Choice.BackToLoader) _world.Scenes.LoadNow(0);
        if (choice == SceneFailedScreen.Choice.Quit) return false;
        _hover.Update(_world);
        _renderer.Highlighted = _hover.Lit;
        _renderer.HighlightAmount = _hover.Held is not null ? 0.85f : 0.5f;
        SetCursor(_hover.Cursor);
        Sound?.Cues.Update(_world);
        return true;
    }

    private void Pause()
    {
        _menu.Open(LevelControls.Selectable(_world));
        _hover.Clear();
        _renderer.Highlighted = null;
        SetCursor(CursorKind.Default);
    }

    private void Resume()
    {
        _menu.Close();
        // Clicks on the menu belong to the menu, not to the game.
        _mouse?.Discard();
    }

    private bool MenuFrame(Action<bool> drawn, bool answer)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        _menu.SoundLabel = Sound?.Settings.Label ?? "Sound: no device";
        var choice = MenuChoice.None;
        int level = 0;
        if (!answer) { }
        else if (_keys.Pressed(KeyboardKey.Escape)) choice = _menu.Back();
        else if (_keys.Pressed(KeyboardKey.P)) choice = MenuChoice.Resume;
        else if (_keys.Pressed(KeyboardKey.Up)) _menu.Move(-1);
        else if (_keys.Pressed(KeyboardKey.Down)) _menu.Move(1);
        else if (_keys.Pressed(KeyboardKey.Enter) || _keys.Pressed(KeyboardKey.Space)) choice = _menu.Choose(out level);
        var mouse = Raylib.GetMousePosition();
        int hover = _menu.LineAt(mouse.X, mouse.Y, w, h);
        // The selection follows the mouse when it moves, and the keys otherwise.
        if (mouse != _lastMouse) _menu.Select(hover);
        _lastMouse = mouse;
        if (_mouse is not null)
        {
            var r = _mouse.Read(0);
            if (answer && r.Pressed && choice == MenuChoice.None) choice = _menu.Click(mouse.X, mouse.Y, w, h, out level);
        }
        SetCursor(hover >= 0 ? CursorKind.Hand : CursorKind.Default);
        switch (choice)
        {
            case MenuChoice.Resume: Resume(); break;
            case MenuChoice.Restart: Resume(); LevelControls.Restart(_world); break;
            case MenuChoice.PlayLevel: Resume(); LevelControls.Select(_world, level); break;
            case MenuChoice.Sound:
                if (Sound is { } sound)
                {
                    sound.Settings.NextVolume();
                    sound.Output.SetVolume(sound.Settings.Loudness);
                    _menu.SoundLabel = sound.Settings.Label;
                }
                break;
            case MenuChoice.Quit: return false;
        }
        Raylib.BeginDrawing();
        _renderer.Draw(_world);
        if (_menu.IsOpen) _view.Draw(_menu, w, h);
        drawn(true);
        Raylib.EndDrawing();
        return true;
    }

    /// <summary>Draws the scene-failed message over the (empty) scene.</summary>
    private static void DrawFailure(SceneFailure failure)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        var lines = SceneFailedScreen.Lines(failure);
        int size = Math.Clamp(h / 36, 12, 28), step = size + size / 2;
        int y = Math.Max(size, (h - lines.Count * step) / 2);
        Raylib.DrawRectangle(0, 0, w, h, new Color(20, 20, 28, 235));
        for (int i = 0; i < lines.Count; i++)
        {
            var colour = i == 0 ? new Color(255, 170, 90, 255) : i == lines.Count - 1 ? Color.White : new Color(220, 220, 220, 255);
            Raylib.DrawText(lines[i], Math.Max(size, w / 16), y + i * step, i == 0 ? size + 4 : size, colour);
        }
    }

    private void SetCursor(CursorKind kind)
    {
        if (kind == _cursor) return;
        _cursor = kind;
        Raylib.SetMouseCursor(kind switch
        {
            CursorKind.Hand => MouseCursor.PointingHand,
            CursorKind.SlideSideways => MouseCursor.ResizeEw,
            CursorKind.SlideUpDown => MouseCursor.ResizeNs,
            _ => MouseCursor.Default,
        });
    }

    /// <summary>Frees the menu's font.</summary>
    public void Dispose() => _view.Dispose();
}
