using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Game.Players;
using Doorbound.Game.Pieces;
using Doorbound.Game.Portals;

namespace Doorbound.Lab;

/// <summary>
/// A fingerprint of what a level's world looks like now: where every body is and how fast it goes, where the
/// pieces are held, which portal pairs are on, what the character is doing, and how many things are left. Two
/// plays that reach the same fingerprint have the same future under the same moves, near enough for the search
/// to follow only one of them; the search still replays whatever it reports, so a merge can cost a solution but
/// never make a wrong one.
/// </summary>
public static class WorldState
{
    /// <summary>The fingerprint, with positions rounded to quantum world units (speeds to ten times that).</summary>
    public static ulong Capture(World world, float quantum, List<PhysicsBody> bodies, List<Portal> portals, List<MoveAxis> pieces)
    {
        var h = new Fnv();
        world.FindAll(bodies);
        foreach (var b in bodies)
        {
            if (!b.IsLive) continue;
            var o = b.Owner;
            // Limbs under a body (the character's, a guard's) follow their animation; the body says where it is.
            if (o.Parent?.GetInAncestors<PhysicsBody>() is not null) continue;
            h.Add(o.Name.Length);
            h.Add(o.Position, quantum);
            h.Add(o.Rotation.EulerAngles, 2f);
            if (!b.IsKinematic) h.Add(b.Velocity, quantum * 10);
        }
        h.Add(bodies.Count);
        world.FindAll(portals);
        foreach (var p in portals) h.Add((p.Enabled ? 1 : 0) | (p.Stoped ? 2 : 0) | (p.Teleportating ? 4 : 0) | (p.IsLive ? 8 : 0));
        world.FindAll(pieces);
        foreach (var m in pieces) h.Add(m.Target, quantum);
        if (world.FindFirst<Player>() is { } player)
            h.Add((player.IsRunning ? 1 : 0) | (player.IsDead ? 2 : 0) | (player.Standing ? 4 : 0));
        if (world.MainCamera is { } camera)
        {
            h.Add(camera.Owner.Position, quantum);
            h.Add((int)MathF.Round(camera.orthographicSize / quantum));
        }
        return h.Value;
    }

    /// <summary>FNV-1a over whole numbers: the same fingerprint in every process, unlike HashCode.</summary>
    private struct Fnv
    {
        private ulong _h;

        public readonly ulong Value => _h == 0 ? 14695981039346656037UL : _h;

        public void Add(int v)
        {
            if (_h == 0) _h = 14695981039346656037UL;
            for (int i = 0; i < 4; i++)
            {
                _h ^= (byte)(v >> (8 * i));
                _h *= 1099511628211UL;
            }
        }

        public void Add(Vec3 v, float quantum)
        {
            Add(Round(v.X, quantum));
            Add(Round(v.Y, quantum));
            Add(Round(v.Z, quantum));
        }

        private static int Round(float v, float quantum) =>
            float.IsFinite(v) ? (int)Math.Clamp(MathF.Round(v / quantum), int.MinValue / 2, int.MaxValue / 2) : int.MaxValue;
    }
}
