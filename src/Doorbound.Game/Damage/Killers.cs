using Doorbound.Engine.Physics;

namespace Doorbound.Game.Damage;

/// <summary>A push that kills on contact (a fan, a piston); it stays.</summary>
public class Force : AbstractKiller
{
    /// <summary>A force stays where it is.</summary>
    public override void Kill() { }
}

/// <summary>A beam that kills on contact; creatures it kills dissolve.</summary>
public class Laser : AbstractKiller
{
    /// <summary>A laser stays where it is.</summary>
    public override void Kill() { }
}

/// <summary>A solid hazard that kills on contact; it stays.</summary>
public class Obstacle : AbstractKiller
{
    /// <summary>An obstacle stays where it is.</summary>
    public override void Kill() { }
}

/// <summary>A trap that kills once and is gone; creatures it kills dissolve.</summary>
public class SingleTrap : AbstractKiller
{
    /// <summary>The trap is spent: its object goes.</summary>
    public override void Kill() => Owner.Destroy();

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Owner.Get<Killable>() is not null) Kill();
    }
}
