using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Game.Flow;

namespace Doorbound.Game.Players;

/// <summary>
/// The character's companion: tracks whether it overlaps any trigger volume, and starts the run when the
/// character already stands inside the door's volume.
/// </summary>
public class PlayerFix : Component
{
    private Player? _player;
    private Exit? _exit;
    private bool _doorCheckDone;

    /// <summary>True after a collider entered a trigger overlap with the character, false after one left.</summary>
    [NotSetting] public bool Triggering;

    protected override void OnStart()
    {
        _player = Get<Player>();
        _exit = World.FindFirst<Exit>();
    }

    protected override void OnTriggerBegin(Collider other) => Triggering = true;

    protected override void OnTriggerEnd(Collider other) => Triggering = false;

    protected override void OnTriggerStay(Collider other)
    {
        if (_doorCheckDone || _player is null || _exit is null || other.Owner != _exit.Owner) return;
        if (!_player.Standing) return;
        _player.Activate();
        // The door check is over for good; the trigger flag keeps following contacts, so the component stays on.
        _doorCheckDone = true;
    }
}
