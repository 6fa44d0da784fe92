using System.Collections;
using Doorbound.Engine.Analytics;
using Doorbound.Engine.Animation;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Particles;
using Doorbound.Engine.Routines;
using Doorbound.Engine.UI;
using Kinetta;
using KAction = Kinetta.Action;

namespace Doorbound.Game.Flow;

/// <summary>
/// The level's screen layer: the blinking tap-to-start text, the completed and failed texts that slide in,
/// the fade, the confetti, and the completion and failure events for analytics.
/// </summary>
public class UIManager : Component
{
    /// <summary>The parameterless callback type of this class's events.</summary>
    public delegate void EventHandler();

    [Setting, Required] private UIText? _tapToStart;
    [Setting, Required] private UIText? _levelFailed;
    [Setting, Required] private UIText? _levelCompleted;
    [Setting, Required] private UIText? _levelNumber;
    [Setting, Required] private Animator? _fade;
    [Setting] private float _animationHidePower = 300f;
    [Setting, Required] private ParticleEmitter? _confetty;
    [Setting, Range(0.001, 3600)] private float _textBlinkDuration = 1f;
    [Setting, Range(0, 3600)] private float _animationDuration = 1f;

    private Vec3 _levelCompletedPosition;
    private Vec3 _levelFailedPosition;
    private int _curLevel;
    // What the completion and failure reports name: "Level N", or "Own level" for a player's own level, which is no
    // step of the campaign the reports follow.
    private string _reportAs = "";
    private Exit? _exit;

    /// <summary>Raised once per level, _animationDuration seconds after the first tap.</summary>
    public event EventHandler? OnStarted;

    protected override void OnStart()
    {
        _curLevel = World.Prefs.GetInt("Level");
        _reportAs = OwnLevels.Playing(World) is null ? "Level " + _curLevel : "Own level";
        _fade!.Speed = 1f;
        _levelCompletedPosition = _levelCompleted!.Owner.LocalPosition;
        _levelFailedPosition = _levelFailed!.Owner.LocalPosition;
        _levelCompleted.Owner.LocalPosition += new Vec3(0, _animationHidePower, 0);
        _levelFailed.Owner.LocalPosition += new Vec3(0, _animationHidePower, 0);
        StartRoutine(Animation.UI.Blinking(Function.Linear, _textBlinkDuration, _tapToStart!.Owner,
            new object[] { new Rgba(1, 1, 1, 0.8f) }));
        StartRoutine(WaitForTouch());
        _exit = World.FindFirst<Exit>();
        if (_exit is not null)
        {
            _exit.OnWin += OnWin;
            _exit.OnLose += OnLose;
        }
    }

    /// <summary>Waits for the first press of the level, then starts the tap sequence.</summary>
    public IEnumerator WaitForTouch()
    {
        while (true)
        {
            if (World.Pointer.Pressed)
            {
                StartRoutine(StartTouch());
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>Pushes the tap text away and raises OnStarted after _animationDuration seconds.</summary>
    public IEnumerator StartTouch()
    {
        StartRoutine(Animation.Transformation.Move(Function.EaseIn, _animationDuration, _tapToStart!.Owner,
            new object[] { new Vec3(0, -_animationHidePower, 0), Space.Self, KAction.Force }));
        yield return new WaitSeconds(_animationDuration);
        OnStarted?.Invoke();
    }

    /// <summary>The level was won: report it, slide the texts, fade, confetti.</summary>
    public void OnWin()
    {
        World.Analytics.LogEvent(_reportAs + " completed!");
        PushLevelNumberAway();
        StartRoutine(Animation.Transformation.Move(Function.EaseOut, _animationDuration, _levelCompleted!.Owner,
            new object[] { _levelCompletedPosition, Space.Self }));
        _fade!.SetTrigger("Out");
        _confetty!.Play();
    }

    /// <summary>The level was lost: report it, slide the texts, fade twice as fast.</summary>
    public void OnLose()
    {
        World.Analytics.LogEvent(_reportAs + " failed!");
        PushLevelNumberAway();
        StartRoutine(Animation.Transformation.Move(Function.EaseOut, _animationDuration, _levelFailed!.Owner,
            new object[] { _levelFailedPosition, Space.Self }));
        _fade!.Speed = 2f;
        _fade.SetTrigger("Out");
    }

    private void PushLevelNumberAway() =>
        StartRoutine(Animation.Transformation.Move(Function.EaseIn, _animationDuration, _levelNumber!.Owner,
            new object[] { new Vec3(0, _animationHidePower, 0), Space.Self, KAction.Force }));
}
