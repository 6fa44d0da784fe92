using Doorbound.Engine;
using Doorbound.Engine.Animation;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Rendering;
using Doorbound.Game.Damage;
using Doorbound.Game.Flow;
using Doorbound.Game.Players;
using Doorbound.Game.Portals;
using Doorbound.Game.Pressing;

namespace Doorbound.Audio;

/// <summary>
/// Hears the game and sends the matching cues to an output: looking at the world after each frame (the door
/// opening, the character's run and death, the result, bullets fired and gone) and listening to the presses
/// (a press, its end, a piece at its stop) and the portals' events. It changes nothing in the world.
/// </summary>
public sealed class GameSounds
{
    private const float StepEvery = 0.26f;

    private readonly ISoundOutput _out;
    private readonly List<Portal> _portals = new();
    private readonly List<Bullet> _bullets = new();
    private readonly HashSet<Bullet> _known = new();
    private readonly List<SingleTrap> _traps = new();
    private Exit? _exit;
    private Player? _player;
    private bool _won, _lost, _dead, _doorOpen;
    private double _nextStep;
    private int _stepCount, _trapCount;
    private bool _stale = true;

    /// <summary>Cues from this world go to output.</summary>
    public GameSounds(World world, ISoundOutput output)
    {
        _out = output;
        world.Scenes.Loaded += _ => _stale = true;
        var presses = world.Presses();
        presses.Pressed += _ => _out.Play(SoundCue.DragStart);
        presses.Released += _ => _out.Play(SoundCue.DragRelease);
        presses.ReachedStop += _ => _out.Play(SoundCue.PieceStop);
    }

    /// <summary>Looks at the world after a frame.</summary>
    public void Update(World world)
    {
        if (_stale) Attach(world);
        // The death before the sting it leads to, the door before the first step toward it.
        Death(world);
        Result();
        Door();
        Steps(world);
        Bullets(world);
    }

    private void Attach(World world)
    {
        _stale = false;
        foreach (var p in _portals)
        {
            p.OnSwitched -= Switched;
            p.OnPassed -= Passed;
        }
        _portals.Clear();
        world.FindAll(_portals, includeInactive: true);
        foreach (var p in _portals)
        {
            p.OnSwitched += Switched;
            p.OnPassed += Passed;
        }
        _exit = world.FindFirst<Exit>();
        _player = world.FindFirst<Player>();
        _won = _lost = _dead = _doorOpen = false;
        _known.Clear();
        _bullets.Clear();
        world.FindAll(_bullets);
        _known.UnionWith(_bullets);
        _traps.Clear();
        world.FindAll(_traps);
        _trapCount = _traps.Count;
    }

    private void Switched(Portal portal, bool on) => _out.Play(on ? SoundCue.PairOn : SoundCue.PairOff);

    private void Passed(Portal portal, PortalTraveller traveller) => _out.Play(SoundCue.PortalPass);

    private void Result()
    {
        if (_exit is null || !_exit.IsAlive()) return;
        if (_exit.HasWon && !_won) { _won = true; _out.Play(SoundCue.Win); }
        if (_exit.HasLost && !_lost) { _lost = true; _out.Play(SoundCue.Loss, 1f, 0.9f); }
    }

    private void Door()
    {
        if (_exit is null || !_exit.IsAlive() || _doorOpen) return;
        if (_exit.Owner.Get<Animator>()?.CurrentState == "Open") { _doorOpen = true; _out.Play(SoundCue.DoorOpen); }
    }

    private void Death(World world)
    {
        if (_player is null || !_player.IsAlive()) return;
        if (_player.IsDead && !_dead)
        {
            _dead = true;
            _traps.Clear();
            world.FindAll(_traps);
            bool dissolving = _player.Owner.GetAllInDescendants<MeshRenderer>().Any(r => r.SharedMaterial?.Shader == "dissolve");
            var cue = !dissolving ? SoundCue.Hit : _traps.Count < _trapCount ? SoundCue.Trap : SoundCue.LaserZap;
            _out.Play(cue);
        }
    }

    private void Steps(World world)
    {
        if (_player is null || !_player.IsAlive()) return;
        if (_player.IsRunning && !_dead && !_won && world.Clock.TimeExact >= _nextStep)
        {
            _nextStep = world.Clock.TimeExact + StepEvery;
            _out.Play(SoundCue.Step, (_stepCount++ & 1) == 0 ? 1f : 0.86f, 0.7f);
        }
    }

    private void Bullets(World world)
    {
        _bullets.Clear();
        world.FindAll(_bullets);
        foreach (var b in _bullets)
            if (_known.Add(b)) _out.Play(SoundCue.Shot);
        int gone = _known.RemoveWhere(b => !b.IsLive);
        for (int i = 0; i < Math.Min(gone, 2); i++) _out.Play(SoundCue.Hit, 1.3f, 0.7f);
    }
}
