using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;

namespace Doorbound.Engine.Navigation;

/// <summary>
/// Keeps its object on the world's navigation mesh. A relative move stays on the mesh, sliding along
/// the border rather than leaving it, and follows the mesh height. While the agent is disabled the
/// object may be moved freely; once enabled again the agent takes it up where it stands, snapped to
/// the nearest point of the mesh.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Height of the object's position above the mesh surface.</summary>
    public float baseOffset;

    /// <summary>The largest rise or drop between faces the agent walks across.</summary>
    public float stepHeight = 0.4f;

    // Long moves are cut into steps no longer than this, so a clamp never jumps a gap wider than it.
    private const float MaxStepLength = 0.05f;

    // A level is tens of units across: a longer move in one call can only end sliding along the border, and cut into
    // 0.05 steps it would stall the frame for minutes (a patrol speed of 2e9 did).
    private const float MaxMoveLength = 100f;

    private bool _warnedOffMesh;

    /// <summary>True once the agent stands on the mesh (false while disabled or with no mesh to stand on).</summary>
    public bool IsOnMesh { get; private set; }

    /// <summary>Moves by a world offset (its vertical part is ignored), kept on the mesh.</summary>
    public void Move(Vec3 offset)
    {
        if (!IsLive) return;
        if (!IsOnMesh && !Place(Owner.Position))
        {
            if (!_warnedOffMesh) Log.Warning($"NavAgent on '{Owner.Path}' has no navigation mesh to move on");
            _warnedOffMesh = true;
            return;
        }
        var mesh = NavMesh.For(World);
        var up = new Vec3(0, baseOffset, 0);
        var here = Owner.Position - up;
        if (!mesh.ClampStep(here, here, stepHeight, out var cur)) cur = here;

        var ground = new Vec3(offset.X, 0, offset.Z);
        // Measured by its larger part first: the length of a move of 3e38 would overflow to infinity.
        float larger = MathF.Max(MathF.Abs(ground.X), MathF.Abs(ground.Z));
        if (!float.IsFinite(larger)) return;
        if (larger > MaxMoveLength) ground *= MaxMoveLength / larger;
        float length = ground.Length;
        int steps = Math.Max(1, (int)MathF.Ceiling(length / MaxStepLength));
        var step = ground / steps;
        for (int i = 0; i < steps; i++)
            if (mesh.ClampStep(cur, cur + step, stepHeight, out var next)) cur = next;
        Owner.Position = cur + up;
    }

    /// <summary>Puts the agent at the mesh point nearest to position; false (and nothing moved) when there is no mesh.</summary>
    public bool Warp(Vec3 position) => Place(position);

    /// <inheritdoc/>
    protected internal override void OnEnable() => Place(Owner.Position);

    /// <inheritdoc/>
    protected internal override void OnStart()
    {
        // Scene objects are created in order; the ground may come after the agent.
        if (!IsOnMesh) Place(Owner.Position);
    }

    /// <inheritdoc/>
    protected internal override void OnDisable() => IsOnMesh = false;

    private bool Place(Vec3 position)
    {
        var up = new Vec3(0, baseOffset, 0);
        if (!NavMesh.For(World).SamplePosition(position - up, out var onMesh))
        {
            IsOnMesh = false;
            return false;
        }
        IsOnMesh = true;
        Owner.Position = onMesh + up;
        return true;
    }
}
