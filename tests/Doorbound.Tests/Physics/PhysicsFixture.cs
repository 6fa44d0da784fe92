/*
 * Provides what the physics tests share: Scene builds worlds, floors and boxes, and ContactLog,
 * added to an object, counts the callbacks it receives and writes each as a line of text. Tests
 * add the log, step the world and compare counts or lines, or set a hook to act in the middle of a
 * callback.
 */
using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;

namespace Doorbound.Tests.Physics;

/// <summary>Records every contact and trigger callback its object receives, as readable lines.</summary>
public sealed class ContactLog : Component
{
    public readonly List<string> Lines = new();
    public Vec3 FirstBeginNormal;
    public int Begins, Stays, Ends, TriggerBegins, TriggerStays, TriggerEnds;
    public Action<Collision>? OnBegin;
    public Action<Collider>? OnTrigger;

    protected internal override void OnCollisionBegin(Collision c)
    {
        // Only the first begin is considered, so later landings do not overwrite the normal; if
        // that one carries no contacts, the field keeps its zero vector.
        if (Begins++ == 0 && c.Contacts.Count > 0) FirstBeginNormal = c.Contacts[0].Normal;
        Lines.Add("begin " + c.Object.Name);
        // The hook runs after the count and the line are in place, so a callback that destroys
        // objects or throws is still on record.
        OnBegin?.Invoke(c);
    }

    protected internal override void OnCollisionStay(Collision c) { Stays++; Lines.Add("stay " + c.Object.Name); }
    protected internal override void OnCollisionEnd(Collision c) { Ends++; Lines.Add("end " + c.Object.Name); }
    protected internal override void OnTriggerBegin(Collider o) { TriggerBegins++; Lines.Add("enter " + o.Owner.Name); OnTrigger?.Invoke(o); }
    protected internal override void OnTriggerStay(Collider o) { TriggerStays++; Lines.Add("stay-in " + o.Owner.Name); }
    protected internal override void OnTriggerEnd(Collider o) { TriggerEnds++; Lines.Add("exit " + o.Owner.Name); }
}

/// <summary>Builds small physics scenes in a headless world stepped at the physics rate.</summary>
internal static class Scene
{
    /// <summary>
    /// At 0.02 s a frame, 50 steps make one second; the tests work out distances from this.
    /// </summary>
    public static World NewWorld() => new(new WorldOptions { FrameTime = 0.02f });

    /// <summary>A static floor box whose top face is at y = 0.</summary>
    public static SceneObject Floor(World w, string name = "Floor", float width = 20)
    {
        var o = w.CreateObject(name);
        o.Position = new Vec3(0, -0.5f, 0);
        o.Add<BoxCollider>().size = new Vec3(width, 1, width);
        return o;
    }

    /// <summary>A dynamic box with its own collider.</summary>
    public static SceneObject Box(World w, string name, Vec3 position, Vec3 size, bool kinematic = false)
    {
        // The object gets its collider and body before it is spawned, so it enters the world
        // complete.
        var o = new SceneObject(name);
        o.Position = position;
        o.Add<BoxCollider>().size = size;
        o.Add<PhysicsBody>().isKinematic = kinematic;
        return w.Spawn(o);
    }

    public static float SquaredDifference(Vec3 a, Vec3 b) => (a - b).LengthSquared;
}
