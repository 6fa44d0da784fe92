using System.Collections;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Routines;
using Doorbound.Engine.UI;
using Doorbound.Game.Flow;
using Kinetta;

namespace Doorbound.Game.Cameras;

/// <summary>
/// The tutorial hand: hidden until the level has started, then pulsing over the thing to drag; while the
/// player holds a press on that thing it slides again and again toward _endPosition, fading out each time,
/// to show the drag. It steers nothing: the drag itself belongs to the dragged object's own components.
/// </summary>
public sealed class TutorialPointer : Component
{
    /// <summary>Every layer but the one the press ray of the tutorial looks through.</summary>
    public const int PressMask = ~(1 << GameLayers.TurretsLookThrough);

    [Setting, Required] private UIImage? _pointer;
    [Setting, Required] private SceneObject? _portal;
    [Setting] private Vec3 _endPosition;
    [Setting] private float _animationDuration = 1.0f;

    /// <summary>
    /// Stand the hand over the target where the window shows it, and slide it to where the drag ends, instead of at
    /// places laid out for one window shape: on a tall or narrow window those lie away from the target or off the screen.
    /// </summary>
    [Setting] private bool _overTarget;

    /// <summary>With _overTarget: the drag the slide shows, in world units from the target (zero for a press alone).</summary>
    [Setting] private Vec3 _slideBy;

    // Where the hand's point touches, from the picture's centre, as a share of its size: up and a little left, just
    // inside the fingertip, so it stays on the target while the pulse shrinks the hand about its centre.
    private static readonly Vec3 Fingertip = new(-0.08f, 0.33f, 0);

    private IEnumerator? _scaling;
    private IEnumerator? _moving;
    private IEnumerator? _sliding;
    private IEnumerator? _blinking;
    private Vec3 _slideTo;

    /// <summary>True while a press on the target lasts and the slide loop runs.</summary>
    public bool IsSliding => _sliding is not null;

    protected override void OnStart()
    {
        var ui = World.FindFirst<UIManager>();
        if (ui is not null) ui.OnStarted += Activate;
        var image = _pointer!.Owner;
        // Made once and only started and stopped after: the pulse resumes where a press stopped it.
        _scaling = Animation.Transformation.Scale(Function.SpikeEaseInOut, _animationDuration, image,
            new object[] { image.LocalScale * 0.8f, true });
    }

    /// <summary>Shows the hand and starts its pulse; called when the level UI reports the level started.</summary>
    public void Activate()
    {
        if (_overTarget)
        {
            // Where the drag should end is fixed when the hand first shows; the target moves while it is dragged.
            _slideTo = _portal!.Position + _slideBy;
            PlaceOver(_portal.Position);
        }
        _pointer!.Owner.SetActive(true);
        StartRoutine(_scaling!);
    }

    protected override void OnFrame()
    {
        if (_pointer is null || !_pointer.Owner.ActiveSelf) return;
        var pointer = World.Pointer;
        if (pointer.Pressed && World.MainCamera is { } camera)
        {
            var ray = camera.ScreenPointToRay(pointer.Position);
            if (World.Physics().Raycast(ray.Origin, ray.Direction, out var hit, float.PositiveInfinity, PressMask)
                && hit.Object == _portal)
            {
                StopRoutine(_scaling!);
                _sliding = Sliding();
                StartRoutine(_sliding);
            }
        }
        if (pointer.Released && _sliding is not null)
        {
            StopAllRoutines();
            ResetPointer();
            _sliding = null;
            StartRoutine(_scaling!);
        }
    }

    /// <summary>The slide loop: move to _endPosition, fade out, jump back over the target, again.</summary>
    public IEnumerator Sliding()
    {
        var image = _pointer!.Owner;
        while (true)
        {
            var end = _overTarget ? SlideEnd() : _endPosition;
            _moving = Animation.Transformation.Move(Function.EaseOut, _animationDuration, image,
                new object[] { end, Space.Self });
            StartRoutine(_moving);
            yield return new WaitSeconds(_animationDuration);
            _blinking = Animation.UI.ImageChangeColor(Function.Linear, _animationDuration, image,
                new object[] { new Rgba(1, 1, 1, 0), _pointer });
            StartRoutine(_blinking);
            yield return new WaitSeconds(_animationDuration);
            // The fade's last step falls in the same frame as this wake-up and, started later, would run
            // after the reset and leave every later slide transparent: it is done, so end it first.
            StopRoutine(_blinking);
            ResetPointer();
        }
    }

    /// <summary>Puts the hand back over the target on the screen, at its own height, opaque.</summary>
    public void ResetPointer()
    {
        _pointer!.color = new Rgba(1, 1, 1, 1);
        if (World.MainCamera is not { } camera || _portal is null) return;
        if (_overTarget)
        {
            PlaceOver(_portal.Position);
            return;
        }
        var s = camera.WorldToScreenPoint(_portal.Position);
        var image = _pointer.Owner;
        image.Position = new Vec3(s.X, image.Position.Y, s.Z);
    }

    // The hand's world position (screen pixels) with its fingertip on the screen point of a world point.
    private Vec3 HandAt(Vec3 target)
    {
        var image = _pointer!.Owner;
        var s = World.MainCamera is { } camera ? camera.WorldToScreenPoint(target) : image.Position;
        // Offset at the canvas's scale, not the pulse's: the hand grows and shrinks about its centre.
        float k = image.Parent?.LossyScale.Y ?? 1f;
        float h = _pointer.size.Y * k, w = _pointer.size.X * k;
        return new Vec3(s.X - Fingertip.X * w, s.Y - Fingertip.Y * h, 0);
    }

    private void PlaceOver(Vec3 target) => _pointer!.Owner.Position = HandAt(target);

    // The end of the slide in the hand's local space, which the move works in.
    private Vec3 SlideEnd()
    {
        var image = _pointer!.Owner;
        var at = HandAt(_slideTo);
        return image.Parent is { } parent ? parent.InverseTransformPoint(at) : at;
    }
}
