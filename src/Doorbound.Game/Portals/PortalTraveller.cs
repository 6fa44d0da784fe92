using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Rendering;

namespace Doorbound.Game.Portals;

/// <summary>
/// Lets an object pass through a linked pair of portals: it is placed at the exit with its motion carried
/// over, and while it is in a portal's threshold a copy of its graphics is shown beyond the other portal.
/// The portals decide when; this component only carries out what they ask and keeps the slicing values.
/// </summary>
public class PortalTraveller : Component
{
    /// <summary>A parameterless callback of the traveller's events.</summary>
    public delegate void EventHandler();

    [Setting] private float _portalExitAcceleration = 1f;
    [Setting] private float _teleportationYOffset;
    [Setting] private float _materialEdgeSize = -0.03f;

    /// <summary>The object that holds the traveller's visible meshes; it is copied to make the clone.</summary>
    [Required] public SceneObject? graphicsObject;

    /// <summary>The rigid body on the same object, found when the component starts.</summary>
    [NotSetting] public PhysicsBody? rigidbody;

    /// <summary>The copy of the graphics, made at the first entry and from then on only shown and hidden.</summary>
    public SceneObject? graphicsClone { get; set; }

    /// <summary>Traveller position minus the tracking portal's position, as of that portal's last step.</summary>
    public Vec3 previousOffsetFromPortal { get; set; }

    /// <summary>The traveller's own material instances, in hierarchy order, filled at the first entry.</summary>
    public Material[]? originalMaterials { get; set; }

    /// <summary>The clone's material instances; element i is the copy of originalMaterials[i].</summary>
    public Material[]? cloneMaterials { get; set; }

    /// <summary>Raised first thing when a portal begins to track the traveller.</summary>
    public event EventHandler? OnEnter;

    /// <summary>Raised first thing when the traveller's passage is over.</summary>
    public event EventHandler? OnExit;

    /// <summary>The traveller has been teleported in its current passage (set by the portal that sent it, cleared when a passage begins).</summary>
    public bool Crossed { get; set; }

    /// <summary>Height the portal adds to the exit position it hands to Teleport.</summary>
    public float TeleportationYOffset => _teleportationYOffset;

    protected override void OnStart() => rigidbody = Get<PhysicsBody>();

    // The copy lives as long as the traveller: a traveller that goes takes its copy along.
    protected override void OnDestroy()
    {
        if (graphicsClone.IsAlive()) graphicsClone.Destroy();
    }

    /// <summary>
    /// Places the object at the exit and carries its velocity through the two portals' frames: the direction
    /// is kept and the speed becomes exactly the exit speed; the spin is carried over unchanged in size.
    /// </summary>
    public virtual void Teleport(SceneObject fromPortal, SceneObject toPortal, Vec3 pos, Quat rot)
    {
        Owner.SetPositionAndRotation(pos, rot);
        var body = rigidbody ?? Get<PhysicsBody>();
        if (body is not null)
        {
            Mat4 carry = toPortal.LocalToWorld * fromPortal.WorldToLocal;
            body.Velocity = carry.MultiplyVector(body.Velocity).Normalized * _portalExitAcceleration;
            body.AngularVelocity = carry.MultiplyVector(body.AngularVelocity);
        }
        float height = toPortal.Position.Y;
        var originals = originalMaterials;
        if (originals is null) return;
        for (int i = 0; i < originals.Length; i++) originals[i].SetFloat("edge", height);
    }

    /// <summary>A portal has begun to track the traveller: the clone is made (once) or shown, and the band is set.</summary>
    public virtual void EnterPortalThreshold()
    {
        OnEnter?.Invoke();
        if (!graphicsClone.IsAlive())
        {
            var graphics = graphicsObject!;
            var clone = World.Copy(graphics, graphics.Position, graphics.Rotation);
            clone.SetParent(graphics.Parent, keepWorldPlacement: true);
            clone.LocalScale = graphics.LocalScale;
            graphicsClone = clone;
            originalMaterials = GetMaterials(graphics);
            cloneMaterials = GetMaterials(clone);
        }
        else
        {
            graphicsClone.SetActive(true);
        }
        var originals = originalMaterials!;
        var clones = cloneMaterials!;
        for (int i = 0; i < originals.Length; i++)
        {
            originals[i].SetFloat("edge_size", _materialEdgeSize);
            clones[i].SetFloat("edge_size", _materialEdgeSize);
        }
    }

    /// <summary>The passage is over: the clone is hidden and the traveller is drawn whole again.</summary>
    public virtual void ExitPortalThreshold()
    {
        OnExit?.Invoke();
        if (!graphicsClone.IsAlive()) return;
        graphicsClone.SetActive(false);
        var originals = originalMaterials!;
        var clones = cloneMaterials!;
        for (int i = 0; i < originals.Length; i++)
        {
            originals[i].SetVector("edge", Vec3.Zero);
            originals[i].SetFloat("edge_size", 0f);
            clones[i].SetFloat("edge_size", 0f);
        }
    }

    /// <summary>Writes a cut height into the traveller's materials or its clone's.</summary>
    public void SetSliceOffsetDst(float dst, bool clone)
    {
        var originals = originalMaterials;
        if (originals is null) return;
        var target = clone ? cloneMaterials! : originals;
        for (int i = 0; i < originals.Length; i++) target[i].SetFloat("edge", dst);
    }

    /// <summary>The own material instances of every active renderer on g and below, in hierarchy order.</summary>
    public Material[] GetMaterials(SceneObject g)
    {
        var list = new List<Material>();
        Collect(g, list);
        return list.ToArray();
    }

    private static void Collect(SceneObject o, List<Material> list)
    {
        if (!o.ActiveInHierarchy) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is MeshRenderer r && r.ComponentEnabled) list.AddRange(r.Materials);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], list);
    }

    /// <summary>Ends the passage through the virtual exit; the clone is hidden, not destroyed.</summary>
    public void DestroyClone() => ExitPortalThreshold();
}
