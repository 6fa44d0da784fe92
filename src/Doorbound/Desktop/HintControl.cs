using System.Numerics;
using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Game.Flow;
using Doorbound.Game.Pieces;
using Doorbound.Lab;
using Doorbound.Rendering;
using Raylib_cs;

namespace Doorbound.Desktop;

/// <summary>
/// The hint in the window: asked for with H or the pause menu's "Hint", found on a worker thread by playing the
/// attempt so far headless and searching on (the lab's HintFinder), while a small "thinking" mark turns; then shown
/// by the tutorial hand, which presses and slides the piece (or taps the portal) the next move names, or as
/// "Restart (R)" when no win is left, "No move needed" when the level is won without another move (the way is open,
/// the character may already be running), and "No hint found" when the search ran out of time first. A drawn frame
/// never waits for it. The game holds still from the ask until the
/// player's next press (the move is worked out for that moment: guards would have walked on meanwhile), and that
/// press goes on to the game and puts the hint away. A hint for an attempt that has ended since is dropped.
/// </summary>
public sealed class HintControl : IDisposable
{
    /// <summary>Wall-clock seconds a hint's search may take.</summary>
    public const double Budget = 20;

    // The hand's fingertip in its picture, as a share of the picture from its top left.
    private static readonly Vector2 Fingertip = new(0.37f, 0.05f);
    private const float HandSize = 110f;
    private const double Stroke = 1.8;

    private readonly World _world;
    private readonly AttemptRecorder _recorder;
    private readonly string _contentRoot;
    private readonly Font _font;
    private HintFinder? _finder;
    private Task<Hint>? _task;
    private int _taskAttempt;
    private Hint? _shown;
    private int _shownAttempt;
    private double _shownAt;
    private Texture2D? _hand;
    private bool _handTried;
    private bool _holding;

    /// <summary>Hints for the world's player, whose pointer the recorder keeps, written in the game's font; needs an open window.</summary>
    public HintControl(World world, AttemptRecorder recorder, string contentRoot, Font font)
    {
        _world = world;
        _recorder = recorder;
        _contentRoot = contentRoot;
        _font = font;
    }

    /// <summary>A hint is being worked out.</summary>
    public bool Thinking => _task is not null;

    /// <summary>The game holds still: a hint is being worked out, or shown and not yet taken up.</summary>
    public bool HoldsGame => _holding && (Thinking || Shown is not null);

    /// <summary>The hint on show, if any.</summary>
    public Hint? Shown => _shown is not null && _shownAttempt == _recorder.Attempt ? _shown : null;

    /// <summary>
    /// Asks for a hint for the attempt so far (one at a time; none outside a level, after its end, or while the
    /// hand is down) and reports it ("Hint N"). now is real time, for the hand's animation.
    /// </summary>
    public void Request(double now)
    {
        if (Thinking || _recorder.History() is not { Held: false } history) return;
        if (_world.FindFirst<Exit>() is { IsOver: true }) return;
        _world.Analytics.LogEvent("Hint " + history.Level);
        _shown = null;
        _finder ??= new HintFinder(new LevelWorlds(_contentRoot), Math.Max(1, Environment.ProcessorCount - 2));
        var finder = _finder;
        _taskAttempt = _recorder.Attempt;
        _task = Task.Run(() => finder.Find(history, Budget));
        _shownAt = now;
        _holding = true;
    }

    /// <summary>The player takes the hint up (a press): the game goes on, the hint stays until the press reaches it.</summary>
    public void LetGo() => _holding = false;

    /// <summary>Drops the hint, shown or still being worked out (the menu was opened, the level restarted).</summary>
    public void Cancel()
    {
        _holding = false;
        _shown = null;
        _task = null;
    }

    /// <summary>Takes a hint once it is worked out; call every frame, paused or not.</summary>
    public void Poll(double now)
    {
        if (_task is { IsCompleted: true } done)
        {
            _task = null;
            if (done.IsFaulted)
            {
                _world.Log.Error($"The hint could not be worked out: {done.Exception!.GetBaseException().Message}");
            }
            else if (_taskAttempt == _recorder.Attempt)
            {
                _shown = done.Result;
                _shownAttempt = _taskAttempt;
                _shownAt = now;
                _world.Log.Info(done.Result.Next is { } m ? $"Hint: {m}" : $"Hint: {Words(done.Result)} ({done.Result.Why})");
            }
        }
    }

    /// <summary>Puts a shown hint away once the player's press reaches the game; call after each tick.</summary>
    public void AfterTick()
    {
        if (_shown is not null && !_holding && _world.Pointer.Pressed) _shown = null;
    }

    /// <summary>Draws the thinking mark or the hint over the frame (window pixels, y down).</summary>
    public void Draw(int width, int height, double now)
    {
        float scale = Math.Clamp(height / 720f, 0.5f, 2f);
        if (Thinking) DrawThinking(width, scale, now);
        if (Shown is not { } hint) return;
        if (hint.Next is not { } next)
        {
            Centered(Words(hint)!, width * 0.5f, height * 0.16f, 44f * scale, new Color(255, 236, 190, 255));
            return;
        }
        var camera = _world.MainCamera;
        if (camera is null || _world.FindObject(next.Action.Target) is not { } target) return;
        Vector2 Screen(Vec3 p)
        {
            var s = camera.WorldToScreenPoint(p);
            return new Vector2(s.X, height - s.Y);
        }
        var from = Screen(target.Position);
        double t = (now - _shownAt) % Stroke;
        if (next.Wait is { UntilSettled: false, Seconds: >= 0.5 } w)
            Centered($"wait {MoveWait.Num(w.Seconds)} s, then", width * 0.5f, height * 0.16f, 30f * scale, new Color(255, 236, 190, 255));
        switch (next.Action)
        {
            case DragMove d:
            {
                var goal = target.Position;
                goal = d.Axis == MoveAxis.Axis.x ? new Vec3(d.To, goal.Y, goal.Z) : new Vec3(goal.X, d.To, goal.Z);
                var to = Screen(goal);
                // Press, slide, lift and fade, again and again.
                float along = (float)Math.Clamp((t - 0.3) / 1.0, 0, 1);
                along = along * along * (3 - 2 * along);
                float alpha = t < 0.2 ? (float)(t / 0.2) : t > 1.4 ? (float)Math.Max(0, 1 - (t - 1.4) / 0.4) : 1f;
                float press = t is > 0.15 and < 1.35 ? 0.88f : 1f;
                DrawHand(Vector2.Lerp(from, to, along), scale * press, alpha);
                break;
            }
            case TapMove:
            {
                float pulse = 1f - 0.14f * (float)Math.Max(0, Math.Sin(t / Stroke * 4 * Math.PI));
                DrawHand(from, scale * pulse, 1f);
                break;
            }
            case HoldMove:
                DrawHand(from, scale * (t < 0.25 ? 1f : 0.86f), 1f);
                break;
        }
    }

    /// <summary>What a hint without a move says (null when it has a move, which the hand shows).</summary>
    public static string? Words(Hint hint) =>
        hint.Next is not null ? null
        : hint.Restart ? "Restart (R)"
        // A line that wins as it stands: nothing is left to do but watch.
        : hint.Win is not null ? "No move needed"
        : "No hint found";

    private void DrawHand(Vector2 tip, float scale, float alpha)
    {
        if (!_handTried)
        {
            _handTried = true;
            if (UiTexturePath.Find(_contentRoot, "textures/hand.png", out _) is { } file && Raylib.LoadTexture(file) is { Id: not 0 } tex) _hand = tex;
        }
        float size = HandSize * scale;
        var tint = new Color(255, 255, 255, (int)(255 * Math.Clamp(alpha, 0, 1)));
        if (_hand is { } hand)
        {
            var rect = new Rectangle(tip.X - Fingertip.X * size, tip.Y - Fingertip.Y * size, size, size);
            Raylib.DrawTexturePro(hand, new Rectangle(0, 0, hand.Width, hand.Height), rect, Vector2.Zero, 0, tint);
        }
        else
        {
            Raylib.DrawCircleV(tip, size * 0.18f, tint);
        }
    }

    private void DrawThinking(int width, float scale, double now)
    {
        // Three dots that take turns to light, top right, beside the word.
        float r = 6f * scale, y = 34f * scale, x = width - 40f * scale;
        int lit = (int)(now * 4) % 3;
        for (int i = 0; i < 3; i++)
            Raylib.DrawCircleV(new Vector2(x - (2 - i) * 3.2f * r, y), r, i == lit ? new Color(255, 236, 190, 255) : new Color(255, 255, 255, 110));
        var m = Raylib.MeasureTextEx(_font, "thinking", 22f * scale, 1f);
        Raylib.DrawTextEx(_font, "thinking", new Vector2(x - 9.6f * r - m.X, y - m.Y * 0.5f), 22f * scale, 1f, new Color(255, 255, 255, 200));
    }

    private void Centered(string text, float x, float y, float size, Color colour)
    {
        var m = Raylib.MeasureTextEx(_font, text, size, 1f);
        var at = new Vector2(x - m.X * 0.5f, y - m.Y * 0.5f);
        Raylib.DrawTextEx(_font, text, at + new Vector2(2, 2), size, 1f, new Color(0, 0, 0, 140));
        Raylib.DrawTextEx(_font, text, at, size, 1f, colour);
    }

    /// <summary>Frees the hand's picture (a search still running finishes on its own).</summary>
    public void Dispose()
    {
        if (_hand is { } hand) Raylib.UnloadTexture(hand);
    }
}
