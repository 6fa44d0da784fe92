using System.Collections;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Rendering;
using Doorbound.Game.Flow;
using Kinetta;

namespace Doorbound.Game.Cameras;

/// <summary>
/// The level's opening shot: a fresh level (first start, or after a win) opens with the main camera in a
/// close-up of the character, and the first press eases it back to the pose it has in the scene. A loss
/// makes the retry open without the close-up; the choice is kept in the "Zoom" preference.
/// </summary>
public sealed class DistanceCamera : Component
{
    /// <summary>The persisted close-up flag: 0 (or absent) plays the close-up at the next level start, 1 does not.</summary>
    public const string ZoomKey = "Zoom";

    [Setting] private Vec3 _zoomPosition;
    [Setting] private Vec3 _zoomRotation;
    [Setting] private float _zoomSize;
    // A level stuck in its close-up cannot be played, so content must give the move back some time.
    [Setting, Range(0.001, 3600)] private float _zoomTime;

    private Vec3 _position;
    private Vec2 _rotation;
    private float _size;
    private Camera? _camera;

    /// <summary>The main camera while the close-up plays; null when the level opened without it.</summary>
    public Camera? ZoomedCamera => _camera;

    protected override void OnStart()
    {
        // A player's own level keeps its close-up flag itself: playing one never changes how the campaign opens.
        // Reduced motion, the player's setting, leaves the close-up out: the level opens in its whole view.
        bool closeUp = OwnLevels.Playing(World) is { } own ? own.CloseUp : World.Prefs.GetFloat(ZoomKey) == 0f;
        if (closeUp && World.Prefs.GetInt(SavedValues.ReducedMotionKey) != 1)
        {
            _camera = World.MainCamera;
            if (_camera is not null)
            {
                var pose = _camera.Owner;
                _position = pose.Position;
                var angles = pose.EulerAngles;
                _rotation = new Vec2(angles.X, angles.Y);
                _size = _camera.orthographicSize;
                pose.Position = _zoomPosition;
                pose.Rotation = Quat.Euler(_zoomRotation);
                _camera.orthographicSize = _zoomSize;
                StartRoutine(WaitForTouch());
            }
        }
        var exit = World.FindFirst<Exit>();
        if (exit is not null)
        {
            exit.OnLose += ResetZoom;
            exit.OnWin += SetZoom;
        }
    }

    /// <summary>The retry after a loss opens without the close-up.</summary>
    public void ResetZoom()
    {
        if (OwnLevels.Playing(World) is { } own) own.CloseUp = false;
        else World.Prefs.SetFloat(ZoomKey, 1f);
    }

    /// <summary>The level after a win opens with the close-up.</summary>
    public void SetZoom()
    {
        if (OwnLevels.Playing(World) is { } own) own.CloseUp = true;
        else World.Prefs.SetFloat(ZoomKey, 0f);
    }

    /// <summary>Waits for the level's first press, checking from the frame it is started in, then moves back.</summary>
    public IEnumerator WaitForTouch()
    {
        while (true)
        {
            if (World.Pointer.Pressed)
            {
                StartRoutine(UnZoom());
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>
    /// Eases the camera from the close-up back to its scene pose over _zoomTime seconds of game time. The
    /// angles are blended as plain numbers and the roll goes to 0; there is no final snap, so the camera
    /// ends a hair short of the scene pose.
    /// </summary>
    public IEnumerator UnZoom()
    {
        float t = 0f;
        while (t < _zoomTime)
        {
            t += World.Clock.DeltaTime;
            float a = Function.EaseInOut(t / _zoomTime); // every lerp below clamps it to [0, 1]
            var pose = _camera!.Owner;
            pose.Position = Vec3.Lerp(_zoomPosition, _position, a);
            pose.Rotation = Quat.Euler(Vec3.Lerp(_zoomRotation, new Vec3(_rotation.X, _rotation.Y, 0f), a));
            _camera.orthographicSize = Scalar.Lerp(_zoomSize, _size, a);
            yield return null;
        }
    }
}
