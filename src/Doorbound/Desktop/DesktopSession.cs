using Doorbound.Desktop.Screens;
using Doorbound.Editor;
using Doorbound.Editor.Model;
using Doorbound.Editor.Session;
using Doorbound.Editor.Window;
using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Engine.Input;
using Doorbound.Engine.Scenes;
using Doorbound.Game.Flow;
using Doorbound.Rendering;
using Raylib_cs;

namespace Doorbound.Desktop;

/// <summary>
/// The window around the game's ticks: the keys (R restart, P and Esc pause, H hint, F11, M mute), the window's screens
/// (title, pause menu, level select, settings), pausing when the window loses focus, the hover highlight and cursor,
/// and the one way a frame is drawn, paused or not. While a screen shows the world is not ticked (game time stands
/// still, the pointer is not read) but still drawn, without its own texts and marks, with the screen over it.
/// </summary>
public sealed class DesktopSession : IFrameHost, IDisposable
{
    private readonly World _world;
    private readonly SceneRenderer _renderer;
    private readonly RaylibPointer? _mouse;
    private readonly KeySampler _keys;
    private readonly FramePacer _pacer;
    private readonly bool _scripted;
    private readonly WindowMenus _menu = new();
    private readonly PointerHover _hover = new();
    private readonly MenuView _view;
    private readonly FontMetrics _metrics;
    private readonly WindowSettings _settings;
    private readonly DeathJolt _jolt;
    private bool _wasFocused;
    private CursorKind _cursor = CursorKind.Default;
    private readonly MenuMouseMoves _mouseMoves = new();
    private EditorWindow? _editor;
    private ContentLibrary? _library;
    private IReadOnlyList<string> _ownLevels = [];

    /// <summary>A session over an open window; scripted runs take no focus pauses.</summary>
    public DesktopSession(World world, SceneRenderer renderer, RaylibPointer? mouse, KeySampler keys, FramePacer pacer, bool scripted)
    {
        _world = world;
        _renderer = renderer;
        _mouse = mouse;
        _keys = keys;
        _pacer = pacer;
        _scripted = scripted;
        _view = new MenuView(renderer.Ui.Font);
        // Without the game's font (a broken content folder) the screens are laid out with raylib's own measures.
        _metrics = renderer.Ui.Metrics ?? FontMetrics.Fallback;
        _settings = new WindowSettings(world.Prefs);
        _jolt = new DeathJolt(world);
        _menu.SettingsLines = () => _settings.Lines(Sound?.Settings, MsaaOn, Shadows, ShadowChoice.Settle(ShadowMode.Auto, SoftwareGl));
        _menu.OwnLevelNames = () => _ownLevels.Select(LevelFiles.NameOf).ToList();
        world.Scenes.Loaded += _ =>
        {
            _hover.Clear();
            // The result card's Levels button opens the window's level select.
            if (world.FindFirst<ResultCard>() is { } card) card.OnLevelsChosen += () => Open(MenuScreen.Levels);
        };
    }

    /// <summary>Whether the window was made with multisampling (the settings screen says when a change waits for the next start).</summary>
    public bool MsaaOn { get; init; }

    /// <summary>The shadow step this run draws with: the command line's or the saved one, then whatever the player picks.</summary>
    public ShadowMode Shadows { get; set; }

    /// <summary>Whether the window's OpenGL rasterises on the CPU (what auto shadows settle on).</summary>
    public bool SoftwareGl { get; init; }

    /// <summary>The sound: its output, what cues it hears, and its saved settings; null in a silent run.</summary>
    public (Audio.ISoundOutput Output, Audio.GameSounds Cues, Audio.SoundSettings Settings)? Sound { get; set; }

    /// <summary>The content folder the editor builds its levels from.</summary>
    public string? ContentRoot { get; init; }

    /// <summary>The hints (H, and "Hint" in the pause menu); null where the player's pointer is not recorded.</summary>
    public HintControl? Hints { get; set; }

    /// <summary>Where the last frame is written as a PNG, if anywhere.</summary>
    public string? ScreenshotFile { get; init; }

    /// <summary>Where the problems of the run go (a screenshot that could not be written).</summary>
    public TextWriter? Errors { get; init; }

    /// <summary>The script's hand (keys, text, pictures and the pointer while paused), or null where a person plays.</summary>
    public ScriptedHand? Hand { get; init; }

    // The pictures the script asks of this frame's drawing.
    private readonly List<string> _shots = new();

    /// <summary>0, or 1 when the screenshot could not be written.</summary>
    public int ExitCode { get; private set; }

    /// <inheritdoc/>
    public bool Paused => _menu.IsOpen || Hints is { HoldsGame: true } || _editor?.Session.Editing == true;

    /// <inheritdoc/>
    public double Now => _pacer.Now;

    /// <inheritdoc/>
    public bool BeginFrame()
    {
        // raylib reports the close button once per press; with edits not saved in the editor the first press only warns.
        if (Raylib.WindowShouldClose() && MayQuit(EditSession.QuitAsk.CloseWindow)) return false;
        _keys.BeginFrame();
        if (Hand is { } hand) Script(hand);
        UpdateScreen();
        if (_keys.Pressed(KeyboardKey.F11)) ToggleFullScreen();
        // An M typed into the editor's name or setting is a letter, not the mute key.
        if (_keys.Pressed(KeyboardKey.M) && Sound is { } sound && _editor?.Session.Entry is null)
        {
            sound.Settings.ToggleMute();
            sound.Output.SetVolume(sound.Settings.Loudness);
        }
        Sound?.Output.Update();
        bool focused = Raylib.IsWindowFocused();
        if (!_scripted && _wasFocused && !focused && !Paused) Pause();
        _wasFocused = focused;
        Hints?.Poll(Now);
        if (_menu.IsOpen) return MenuInput(0);
        if (_editor is { Session.Editing: true } editor)
        {
            // Esc with nothing to cancel opens the pause menu over the editor.
            if (editor.Input(_keys, WindowPointer())) Pause();
            return true;
        }
        if (_editor is { Session.PlayTesting: true } testing && _keys.Pressed(KeyboardKey.F5))
        {
            testing.Session.TogglePlayTest();
            // A press held from the play-test is not a click in the editor.
            _mouse?.Sampler.Discard();
            return true;
        }
        // While a scene that failed to build is shown, its own screen answers the keys.
        if (_world.Scenes.Failure is { } failure)
            return Answer(SceneFailedScreen.OnInput(failure, pressed: false, _keys.Pressed(KeyboardKey.Escape)));
        var presses = _keys.Presses;
        for (int i = 0; i < presses.Count; i++)
        {
            if (presses[i] is KeyboardKey.Escape or KeyboardKey.P)
            {
                Hints?.Cancel();
                Pause();
                // The key that opens the menu is not also an answer to it; the keys pressed after it are.
                return MenuInput(i + 1);
            }
            if (presses[i] == KeyboardKey.R) { Hints?.Cancel(); LevelControls.Restart(_world); }
            else if (presses[i] == KeyboardKey.H && Hints is { HoldsGame: false } asked) asked.Request(Now);
        }
        // The game holds still for a hint: a press goes on to the game (its edge is still queued for the next tick).
        if (Hints is { HoldsGame: true } hints && (Raylib.IsMouseButtonPressed(MouseButton.Left) || Raylib.IsMouseButtonDown(MouseButton.Left)))
            hints.LetGo();
        return true;
    }

    // A paused frame is one of the script's frames; a proof being worked out holds the script, as a person waits for its
    // answer on the status line. Then the keys, text and pictures due come in as if from the keyboard.
    private void Script(ScriptedHand hand)
    {
        foreach (var e in hand.BeginFrame(Paused, holding: _editor?.Session.Prover is { Running: true }))
        {
            switch (e)
            {
                case KeyEvent k: _keys.Press(ScriptKey(k.Key), k.Ctrl, k.Shift); break;
                case TextEvent t: _keys.Type(t.Text); break;
                case ShotEvent p: _shots.Add(p.Name); break;
            }
        }
    }

    /// <summary>The window's key for a key name a script may use.</summary>
    public static KeyboardKey ScriptKey(string name) => Enum.Parse<KeyboardKey>(name);

    // The pointer the window's own screens and the editor read: the script's while one plays, else the mouse.
    private Engine.Input.PointerReading? WindowPointer() => Hand?.ReadPointer() ?? _mouse?.Sampler.Read(0);

    /// <inheritdoc/>
    public bool AfterTick()
    {
        if (_world.Scenes.Failure is { } failure && _world.Pointer.Pressed && !Answer(SceneFailedScreen.OnInput(failure, pressed: true, false)))
            return false;
        _hover.Update(_world);
        Sound?.Cues.Update(_world);
        Hints?.AfterTick();
        _jolt.Shakes = _settings.CameraShake;
        _jolt.Update(_world);
        return true;
    }

    /// <inheritdoc/>
    public void Draw(bool last)
    {
        if (!Paused)
        {
            _renderer.Highlighted = _hover.Lit;
            _renderer.HighlightAmount = _hover.Held is not null ? 0.85f : 0.5f;
            SetCursor(_hover.Cursor);
        }
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        // Under a screen the level's own texts and the pieces' marks would show through: the screen has the window.
        // The editor shows the level as it is made, without the texts of a level being played.
        _renderer.DrawOverlays = !_menu.IsOpen && _editor?.Session.Editing != true;
        _renderer.ViewShake = Paused ? default : _jolt.Offset;
        try { _renderer.Draw(_world); }
        catch (Exception e) { _world.Log.Error($"Drawing failed: {e.GetType().Name}: {e.Message}"); }
        // A death's flash, over the level and under the screens.
        if (!Paused && _jolt.Flash > 0f) Raylib.DrawRectangle(0, 0, w, h, new Color(255, 244, 236, (int)(255 * _jolt.Flash)));
        // While a piece is held, the margins where the pointer stops moving it, the one it is in lit.
        if (!Paused) MarginGlow.Draw(_world);
        if (_world.Scenes.Failure is { } failure) DrawFailure(failure);
        // What the editor lights is under the script's pointer in a scripted run, so its pictures show what a hand would see.
        if (_editor is { Session.Open: true } editor)
            editor.Draw(Hand is { } hand ? new System.Numerics.Vector2(hand.Position.X, h - hand.Position.Y) : Raylib.GetMousePosition());
        Hints?.Draw(w, h, Now);
        if (_menu.IsOpen)
        {
            var page = _menu.Page;
            _view.Draw(MenuLayout.Lay(page, w, h, _metrics), w, h, i => _menu.Pointer.Look(page, i));
        }
        // The screenshot is read back before the frame's buffer swap; the script's pictures go beside it.
        if (ScreenshotFile is { } file)
            foreach (string name in _shots)
                ExitCode = Math.Max(ExitCode, Screenshot(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(file))!, name + ".png"), Errors ?? Console.Error));
        _shots.Clear();
        if (last && ScreenshotFile is { } shot) ExitCode = Math.Max(ExitCode, Screenshot(shot, Errors ?? Console.Error));
        Raylib.EndDrawing();
        // EndDrawing polled input: its samples carry this moment.
        AfterPoll();
    }

    /// <inheritdoc/>
    public void WaitUntil(double time) => _pacer.WaitUntil(time);

    /// <summary>Reads the mouse and keys after one of raylib's input polls.</summary>
    public void AfterPoll()
    {
        _mouse?.Sample(_pacer.Now);
        _keys.Sample();
    }

    private bool Answer(SceneFailedScreen.Choice choice)
    {
        if (choice == SceneFailedScreen.Choice.BackToLoader) _world.Scenes.LoadNow(0);
        return choice != SceneFailedScreen.Choice.Quit;
    }

    private void Pause() => Open(MenuScreen.Pause);

    /// <summary>Opens one of the window's screens over the game, which waits while it shows.</summary>
    public void Open(MenuScreen screen)
    {
        _menu.ContinueLevel = Math.Max(1, _world.Prefs.GetInt(LevelManager.LevelKey));
        // The player's levels are listed as they are when a screen opens, not read from the disk every frame.
        _ownLevels = LevelFiles.In(LevelFiles.Folder);
        _menu.Open(screen, LevelControls.Selectable(_world), LevelControls.LevelCount(_world), _world.GetSystem<Chapters>()?.List ?? []);
        _hover.Clear();
        _renderer.Highlighted = null;
        SetCursor(CursorKind.Default);
        // A mouse resting where a screen opens does not take the keys' choice; moving it does.
        _mouseMoves.Restart();
    }

    private void ToggleFullScreen()
    {
        Raylib.ToggleFullscreen();
        _settings.FullScreen = Raylib.IsWindowFullscreen();
    }

    private void Resume()
    {
        _menu.Close();
        // Clicks on the menu belong to the menu, not to the game.
        _mouse?.Sampler.Discard();
    }

    // The screen's answer to this frame's keys (from the given one on, in the order pressed) and clicks; false when
    // Quit is chosen.
    private bool MenuInput(int fromKey)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        _menu.Layout = p => MenuLayout.Lay(p, w, h, _metrics);
        var choice = _menu.Press(MenuKeys(_keys.Presses, fromKey), out int level);
        var reading = WindowPointer();
        // A script's pointer is where the script puts it; a person's is the mouse.
        bool scripted = Hand is not null && reading is not null;
        var mouse = scripted ? new System.Numerics.Vector2(reading!.Value.Position.X, h - reading.Value.Position.Y) : Raylib.GetMousePosition();
        bool moved = _mouseMoves.Moved(mouse.X, mouse.Y, scripted || Raylib.IsCursorOnScreen());
        var page = _menu.Page;
        var widgets = MenuLayout.Lay(page, w, h, _metrics);
        bool down = reading?.Pressed == true, up = reading?.Released == true;
        int clicked = _menu.Pointer.Mouse(page, widgets, mouse.X, h - mouse.Y, moved, down, up);
        if (clicked >= 0 && choice == MenuChoice.None) choice = _menu.Choose(clicked, out level);
        SetCursor(_menu.Pointer.Hovered >= 0 ? CursorKind.Hand : CursorKind.Default);
        switch (choice)
        {
            case MenuChoice.Resume: Resume(); break;
            case MenuChoice.Restart: Resume(); Hints?.Cancel(); LevelControls.Restart(_world); break;
            case MenuChoice.Hint: Resume(); Hints?.Request(Now); break;
            case MenuChoice.PlayLevel: Resume(); _editor?.Session.Leave(); LevelControls.Select(_world, level); break;
            case MenuChoice.Editor: Resume(); Hints?.Cancel(); OpenEditor(null); break;
            case MenuChoice.PlayOwnLevel: PlayOwnLevel(_menu.ChosenOwnLevel); break;
            case MenuChoice.Volume or MenuChoice.Mute:
                if (Sound is { } sound)
                {
                    if (choice == MenuChoice.Volume) sound.Settings.NextVolume();
                    else sound.Settings.ToggleMute();
                    sound.Output.SetVolume(sound.Settings.Loudness);
                }
                break;
            case MenuChoice.FullScreen: ToggleFullScreen(); break;
            case MenuChoice.Multisampling: _settings.NextMultisampling(); break;
            case MenuChoice.Shadows:
                Shadows = ShadowChoice.Next(Shadows);
                _settings.Shadows = Shadows;
                _renderer.Shadows = ShadowChoice.Settle(Shadows, SoftwareGl);
                break;
            case MenuChoice.ReducedMotion: _settings.ReducedMotion = !_settings.ReducedMotion; break;
            case MenuChoice.CameraShake: _settings.ToggleCameraShake(); break;
            case MenuChoice.Quit:
                if (MayQuit(EditSession.QuitAsk.QuitChoice)) return false;
                // Back to the editor, where the status line says why the game did not end.
                Resume();
                break;
        }
        return true;
    }

    // Whether the game may end now: the editor's say while it is open, else at once.
    private bool MayQuit(EditSession.QuitAsk ask) => _editor?.Session.MayQuit(ask) != false;

    /// <summary>Opens the level editor in the window (on a level file, when one is given), over the level shown now.</summary>
    public void OpenEditor(string? file)
    {
        if (ContentRoot is null) return;
        _library ??= new ContentLibrary(ContentRoot, GameWiring.ContentKinds());
        if (_editor is null)
        {
            var session = new EditSession(_world, _library, new LevelEditor(_library, LevelFiles.Folder)) { Prover = new Editor.Proof.LevelProver(ContentRoot) };
            _editor = new EditorWindow(_world, session, _renderer.Ui.Font, _metrics);
        }
        if (file is not null) _editor.Session.OpenFile(file);
        _editor.Session.Start();
        _hover.Clear();
        SetCursor(CursorKind.Default);
    }

    // Plays one of the player's levels, checked as it is read; a file that fails the checks is said on the page.
    private void PlayOwnLevel(int i)
    {
        if (ContentRoot is null || i < 0 || i >= _ownLevels.Count) return;
        _library ??= new ContentLibrary(ContentRoot, GameWiring.ContentKinds());
        if (PlayFile.Install(_world, _library, _ownLevels[i], out string? refusal) is not { } own)
        {
            _menu.OwnLevelsMessage = refusal;
            return;
        }
        _menu.OwnLevelsMessage = null;
        Resume();
        _editor?.Session.Leave();
        // At once: a load asked for now would come after the one the loader, not yet started, asks for in its first frame.
        _world.Scenes.LoadNow(own.Index);
    }

    /// <summary>What a frame's keys, from the given one on and in the order pressed, do on the window's screens.</summary>
    public static IEnumerable<MenuKey> MenuKeys(IReadOnlyList<KeyboardKey> presses, int from)
    {
        for (int i = from; i < presses.Count; i++)
        {
            switch (presses[i])
            {
                case KeyboardKey.Escape: yield return MenuKey.Back; break;
                case KeyboardKey.P: yield return MenuKey.Resume; break;
                case KeyboardKey.Up: yield return MenuKey.Up; break;
                case KeyboardKey.Down: yield return MenuKey.Down; break;
                case KeyboardKey.Left: yield return MenuKey.Left; break;
                case KeyboardKey.Right: yield return MenuKey.Right; break;
                case KeyboardKey.Enter or KeyboardKey.Space: yield return MenuKey.Choose; break;
            }
        }
    }

    // The drawing surface, not raylib's screen size: after F11 from a smaller window raylib keeps reporting the
    // old window size while the surface (and the mouse's coordinates) cover the whole display.
    private void UpdateScreen()
    {
        _world.Screen.Width = Raylib.GetRenderWidth();
        _world.Screen.Height = Raylib.GetRenderHeight();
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

    /// <summary>Writes what has been drawn so far this frame as a PNG.</summary>
    private static int Screenshot(string path, TextWriter stderr)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            string full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            if (!Raylib.ExportImage(image, full))
            {
                stderr.WriteLine($"doorbound: could not write the screenshot {full}");
                return 1;
            }
            return 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // The target was checked before the run; a disk that changed since costs one line, not the run.
            stderr.WriteLine($"doorbound: could not write the screenshot {path}: {e.Message}");
            return 1;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Frees the hand's picture (the screens and the hints draw with the renderer's font).</summary>
    public void Dispose() => Hints?.Dispose();
}
