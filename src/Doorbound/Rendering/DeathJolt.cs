using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Game.Players;

namespace Doorbound.Rendering;

/// <summary>
/// What the character's death does to the view for a moment: a short flash over the screen and a shake of the
/// camera's drawing (the world's camera does not move, so presses and what happens in the level stay the same).
/// It counts in game time, so a pause holds it where it is. It only watches the world.
/// </summary>
public sealed class DeathJolt
{
    /// <summary>How long the flash takes to fade, in seconds.</summary>
    public const float FlashSeconds = 0.2f;

    /// <summary>How long the shake takes to die down, in seconds.</summary>
    public const float ShakeSeconds = 0.4f;

    /// <summary>How far the view is thrown at first, in world units (the levels are about 17 wide).</summary>
    public const float ShakeReach = 0.14f;

    /// <summary>The flash's opacity as it starts.</summary>
    public const float FlashStrength = 0.45f;

    private Player? _player;
    private bool _stale = true;
    private bool _seen;
    private double _at = double.NegativeInfinity;
    private double _now;

    /// <summary>Watches this world's levels, from the next tick on.</summary>
    public DeathJolt(World world) => world.Scenes.Loaded += _ => _stale = true;

    /// <summary>Whether the view shakes (the flash comes either way); the player's setting.</summary>
    public bool Shakes { get; set; } = true;

    /// <summary>Looks at the world after a tick.</summary>
    public void Update(World world)
    {
        if (_stale)
        {
            _stale = false;
            _player = world.FindFirst<Player>();
            _seen = false;
            _at = double.NegativeInfinity;
        }
        _now = world.Clock.TimeExact;
        if (_seen || !_player.IsAlive() || !_player!.IsDead) return;
        _seen = true;
        _at = _now;
    }

    /// <summary>The flash's opacity now, 0 to FlashStrength.</summary>
    public float Flash
    {
        get
        {
            float t = (float)(_now - _at);
            return t < 0f || t >= FlashSeconds ? 0f : FlashStrength * (1f - t / FlashSeconds);
        }
    }

    /// <summary>Where the camera is drawn from, against where it stands: zero but for the moments after a death.</summary>
    public Vec3 Offset
    {
        get
        {
            float t = (float)(_now - _at);
            if (!Shakes || t < 0f || t >= ShakeSeconds) return Vec3.Zero;
            // Two sines out of step, fading fast: a jolt, not a sway.
            float fade = 1f - t / ShakeSeconds;
            float reach = ShakeReach * fade * fade;
            return new Vec3(reach * MathF.Sin(t * 2f * MathF.PI * 17f), 0.8f * reach * MathF.Sin(t * 2f * MathF.PI * 13f + 1.1f), 0f);
        }
    }
}
