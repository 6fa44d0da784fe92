using System.Collections;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Routines;
using Doorbound.Engine.UI;
using Doorbound.Game.Damage;
using Doorbound.Game.Players;

namespace Doorbound.Game.Flow;

/// <summary>
/// The card that follows a result, under the completed or failed text: on a win the level, the time it took and the
/// attempts at it, with Next, Retry and Levels; on a loss what killed the character, with Retry. The rules' waits
/// still run out on their own; a click on a button chooses it, and a click anywhere else goes on as before.
/// </summary>
public sealed class ResultCard : Component
{
    /// <summary>A parameterless callback of the card's events.</summary>
    public delegate void EventHandler();

    /// <summary>The card's object, inactive until a result.</summary>
    [Setting, Required] private SceneObject? _panel;

    /// <summary>The card's first line (the level, or what killed).</summary>
    [Setting, Required] private UIText? _heading;

    /// <summary>The card's second line (time and attempts, or the level and the attempt).</summary>
    [Setting, Required] private UIText? _details;

    /// <summary>The buttons on a win, in order: Next, Retry, Levels.</summary>
    [Setting, Required] private UIImage[] _winButtons = [];

    /// <summary>The buttons on a loss: Retry.</summary>
    [Setting, Required] private UIImage[] _loseButtons = [];

    /// <summary>Seconds after the result before the card shows, so the result's own text comes first.</summary>
    [Setting, Range(0, 60)] private float _delay = 0.8f;

    /// <summary>The colour of a button at rest; the pointer over it lightens it, a press darkens it.</summary>
    [Setting] private Rgba _buttonColor = new(0.24f, 0.29f, 0.42f, 0.95f);

    private static readonly Rgba HoverColor = new(0.36f, 0.43f, 0.6f, 1f);
    private static readonly Rgba PressColor = new(0.85f, 0.45f, 0.1f, 1f);

    private Exit? _exit;
    private int _counter;
    private double _startTime;
    private UIImage[] _live = [];
    private int _held = -1;

    /// <summary>Raised when Levels is chosen: the window opens its level select.</summary>
    public event EventHandler? OnLevelsChosen;

    /// <summary>True while the card shows.</summary>
    public bool Showing => _panel is not null && _panel.ActiveSelf;

    /// <summary>The words on the card's buttons now (none while it is hidden).</summary>
    public IEnumerable<string> Buttons => _live.Select(b => b.Owner.GetInDescendants<UIText>()?.text ?? "");

    protected override void OnStart()
    {
        // The level as its title names it: past the last level the counter goes on while the scenes are drawn.
        _counter = World.Prefs.GetInt(LevelManager.LevelKey);
        _startTime = World.Clock.TimeExact;
        _exit = World.FindFirst<Exit>();
        if (_exit is null) return;
        _exit.OnWin += Won;
        _exit.OnLose += Lost;
    }

    private void Won()
    {
        double seconds = World.Clock.TimeExact - _startTime;
        int tries = World.Prefs.GetInt(SavedValues.TriesKey);
        _heading!.text = "Level " + _counter;
        _details!.text = $"Time {(int)seconds / 60}:{(int)seconds % 60:00}" + (tries > 0 ? $"    Attempts {tries}" : "");
        StartRoutine(ShowAfterDelay(_winButtons, _loseButtons));
    }

    private void Lost()
    {
        var killer = World.FindFirst<Player>()?.KilledBy;
        _heading!.text = Cause(killer);
        int tries = World.Prefs.GetInt(SavedValues.TriesKey);
        _details!.text = "Level " + _counter + (tries > 0 ? $", attempt {tries}" : "");
        StartRoutine(ShowAfterDelay(_loseButtons, _winButtons));
    }

    /// <summary>What the card says killed the character.</summary>
    public static string Cause(AbstractKiller? killer) => killer switch
    {
        Bullet => "Shot",
        Laser => "Lasered",
        SingleTrap => "Trapped",
        // Every obstacle the levels hold is a blade (the saws): it cuts.
        Obstacle => "Cut down",
        // The drops past the floor's ends and the bounds far below are forces too; a fan is one higher up.
        Force f when f.Owner.Position.Y < 1f => "Fell",
        Force => "Blown away",
        _ => "Level failed",
    };

    private IEnumerator ShowAfterDelay(UIImage[] shown, UIImage[] hidden)
    {
        yield return new WaitSeconds(_delay);
        foreach (var b in hidden) b.Owner.SetActive(false);
        foreach (var b in shown) { b.Owner.SetActive(true); b.color = _buttonColor; }
        _live = shown;
        _panel!.SetActive(true);
    }

    /// <summary>Whether a screen point lies on one of the card's buttons (so the click is the button's, not a skip).</summary>
    public bool Covers(Vec2 screen) => ButtonAt(screen) >= 0;

    protected override void OnFrame()
    {
        if (!Showing) return;
        var pointer = World.Pointer;
        int over = ButtonAt(pointer.Position);
        if (pointer.Pressed) _held = over;
        for (int i = 0; i < _live.Length; i++)
            _live[i].color = i == over && i == _held && pointer.Held ? PressColor : i == over ? HoverColor : _buttonColor;
        if (!pointer.Released) return;
        int chosen = _held >= 0 && _held == over ? _held : -1;
        _held = -1;
        if (chosen >= 0) Choose(chosen);
    }

    private void Choose(int i)
    {
        bool won = _exit?.HasWon == true;
        // A player's own level is no step of the campaign: next and retry both play it again, the counter untouched.
        if (OwnLevels.Playing(World) is { } own && (!won || i < 2))
        {
            World.Scenes.Load(own.Index);
            return;
        }
        if (!won || i == 1)
        {
            // Retry: after a loss the counter still names this level; after a win it is set back to it, which past
            // the last level draws the same scene again.
            if (won) LevelControls.Replay(World, _counter);
            else World.Scenes.Load(0);
        }
        else if (i == 0) World.Scenes.Load(0);
        else OnLevelsChosen?.Invoke();
    }

    private int ButtonAt(Vec2 p)
    {
        for (int i = 0; i < _live.Length; i++)
        {
            var o = _live[i].Owner;
            if (!o.ActiveInHierarchy) continue;
            var c = o.Position;
            var s = o.LossyScale;
            float hw = _live[i].size.X * s.X / 2, hh = _live[i].size.Y * s.Y / 2;
            if (p.X >= c.X - hw && p.X <= c.X + hw && p.Y >= c.Y - hh && p.Y <= c.Y + hh) return i;
        }
        return -1;
    }
}
