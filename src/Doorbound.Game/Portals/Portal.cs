using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Physics;
using Doorbound.Engine.Rendering;
using Doorbound.Game.Enemies;
using Doorbound.Game.Pressing;

namespace Doorbound.Game.Portals;

/// <summary>
/// One end of a linked pair. It tracks the travellers inside its trigger volume, keeps their graphics copy at
/// the matching place beyond the other end, and teleports a traveller on the step it is found on the other
/// side of this end's plane. A press switches the pair off until the release; a finished passage switches it
/// off; a stop block inside either volume keeps it off. Both ends always hold the same pair state.
/// </summary>
public class Portal : Component, IPressable
{
    /// <summary>How far the press ray reaches from the camera.</summary>
    private const float PressRange = 10f;

    /// <summary>The other end of the pair; each of the two names the other.</summary>
    [Required] public Portal? linkedPortal;

    /// <summary>The portal's visible surface, whose material shows the pair colour or black.</summary>
    [Required] public MeshRenderer? screen;

    /// <summary>The one traveller passing through the pair; both ends hold the same one.</summary>
    public PortalTraveller? TravaledObject;

    /// <summary>The pair is on: it tracks new travellers and does its per-step work (not the component's own switch, ComponentEnabled).</summary>
    public bool Enabled = true;

    /// <summary>A stop block is inside one end's trigger volume.</summary>
    public bool Stoped;

    /// <summary>A traveller is passing through the pair.</summary>
    public bool Teleportating;

    /// <summary>The travellers this end tracks, in the order tracking began.</summary>
    [NotSetting] public List<PortalTraveller> trackedTravellers = new();

    /// <summary>The result of the most recent press ray; null when that ray hit nothing.</summary>
    [NotSetting] public RayHit? hit;

    /// <summary>Fired after this end switched the pair on (true) or off (false), for sound and effects.</summary>
    public event Action<Portal, bool>? OnSwitched;

    /// <summary>Fired after a traveller was teleported from this end to the linked end.</summary>
    public event Action<Portal, PortalTraveller>? OnPassed;

    private Camera? _camera;
    private Collider? _collider;
    private Rgba _screenColor;
    private int _layerMask;
    private Presses? _presses;

    // Our physics reports an exit when a collider is switched off; the off-and-on in Enable is not a real
    // exit of what is inside, so the exits it causes are not handled as passages ending.
    private bool _switchingCollider;

    protected override void OnCreate()
    {
        trackedTravellers = new List<PortalTraveller>();
        screen?.Material?.SetInt("displayMask", 1);
        _collider = Get<Collider>();
        if (_collider is not null) _collider.IsTrigger = true;
        _camera = World.MainCamera;
        _screenColor = screen?.Material?.GetColor("Color_C2BB777A") ?? Rgba.Black;
        _layerMask = Layers.Only(GameLayers.Pressable);
        _presses = World.Presses();
    }

    /// <summary>The press ray reaches a fixed distance from the camera, whatever the camera sees beyond.</summary>
    public float PressReach(Camera camera) => PressRange;

    /// <summary>The press ray sees the pressable layer only.</summary>
    public int PressLayers => _layerMask;

    /// <summary>A press picks the portal when the ray's first hit is a collider of the portal's own object.</summary>
    public bool Picks(in RayHit hit) => hit.Collider.Owner == Owner;

    protected override void OnStart()
    {
        if (!Enabled) Disable();
    }

    /// <summary>Switches the pair off; only this end's screen turns black.</summary>
    public void Disable()
    {
        Log.Debug("ENABLE");
        Enabled = false;
        if (linkedPortal is not null) linkedPortal.Enabled = false;
        screen?.Material?.SetColor("Color_C2BB777A", Rgba.Black);
        OnSwitched?.Invoke(this, false);
    }

    /// <summary>Switches the pair on; both screens take this end's colour, and what is inside is picked up again.</summary>
    public void Enable()
    {
        Log.Debug("ENABLE");
        Enabled = true;
        SwitchColliderOffAndOn();
        if (linkedPortal is not null)
        {
            linkedPortal.Enabled = true;
            linkedPortal.SwitchColliderOffAndOn();
        }
        screen?.Material?.SetColor("Color_C2BB777A", _screenColor);
        linkedPortal?.screen?.Material?.SetColor("Color_C2BB777A", _screenColor);
        OnSwitched?.Invoke(this, true);
    }

    private void SwitchColliderOffAndOn()
    {
        if (_collider is null) return;
        _switchingCollider = true;
        try
        {
            _collider.ComponentEnabled = false;
            _collider.ComponentEnabled = true;
        }
        finally { _switchingCollider = false; }
    }

    protected override void OnTriggerBegin(Collider other)
    {
        Log.Debug("Trigger Enter");
        var o = other.Owner;
        var traveller = o.Get<PortalTraveller>();
        if (traveller.IsAlive() && !TravaledObject.IsAlive() && Enabled)
        {
            SetTravaled(traveller);
            SetTeleportating(true);
            traveller.Crossed = false;
            OnTravellerEnterPortal(traveller);
            var collider = o.Get<Collider>();
            if (collider is not null) collider.IsTrigger = true;
        }
        if (o.Get<StopPortal>() is not null)
        {
            SetStoped(true);
            Disable();
        }
    }

    /// <summary>This end begins to track the traveller (from its own volume, or after a teleport from the other end).</summary>
    public void OnTravellerEnterPortal(PortalTraveller traveller)
    {
        if (trackedTravellers.Contains(traveller)) return;
        traveller.EnterPortalThreshold();
        traveller.previousOffsetFromPortal = traveller.Owner.Position - Owner.Position;
        trackedTravellers.Add(traveller);
    }

    protected override void OnPhysicsStep() => HandleTravellers();

    /// <summary>Per step: places each tracked traveller's clone beyond the other end, or teleports it once it crossed.</summary>
    public void HandleTravellers()
    {
        DropGoneTravellers();
        if (!Enabled || linkedPortal is null) return;
        for (int i = 0; i < trackedTravellers.Count; i++)
        {
            var t = trackedTravellers[i];
            var to = t.Owner;
            Mat4 m = linkedPortal.Owner.LocalToWorld * Owner.WorldToLocal * to.LocalToWorld;
            Vec3 p = m.Translation;
            Vec3 e = RotationOf(m).EulerAngles;
            Quat q = Quat.Euler(e.X - 180f, e.Y + 180f, e.Z);

            Vec3 offset = to.Position - Owner.Position;
            Vec3 forward = Owner.Forward;
            int sideNow = MathF.Sign(Vec3.Dot(offset, forward));
            int sideBefore = MathF.Sign(Vec3.Dot(t.previousOffsetFromPortal, forward));
            if (sideNow == sideBefore)
            {
                t.graphicsClone?.SetPositionAndRotation(p, q);
                UpdateSliceParams(t);
                t.previousOffsetFromPortal = offset;
                continue;
            }

            Vec3 wasAt = to.Position;
            Quat wasTurned = to.Rotation;
            t.Teleport(Owner, linkedPortal.Owner, p + new Vec3(0, t.TeleportationYOffset, 0), q);
            t.graphicsClone?.SetPositionAndRotation(wasAt, wasTurned);
            t.Crossed = true;
            linkedPortal.OnTravellerEnterPortal(t);
            trackedTravellers.RemoveAt(i);
            i--;
            OnPassed?.Invoke(this, t);
        }
    }

    /// <summary>Writes the cut heights, the traveller at this end's height and its clone at the linked end's, and the sides each hides.</summary>
    public void UpdateSliceParams(PortalTraveller traveller)
    {
        var originals = traveller.originalMaterials;
        var clones = traveller.cloneMaterials;
        if (originals is null || clones is null) return;
        float here = Owner.Position.Y;
        float there = linkedPortal is not null ? linkedPortal.Owner.Position.Y : here;
        for (int i = 0; i < originals.Length; i++)
        {
            originals[i].SetFloat("edge", here);
            clones[i].SetFloat("edge", there);
        }
        PortalCut.Write(Owner, linkedPortal is not null ? linkedPortal.Owner : Owner, traveller);
    }

    /// <summary>The side of this end's plane a point lies on: -1, 0 or +1 along the forward axis.</summary>
    public int SideOfPortal(Vec3 pos) => MathF.Sign(Vec3.Dot(pos - Owner.Position, Owner.Forward));

    /// <summary>Before the camera culls: refreshes the cut heights of every tracked traveller, also while the pair is off.</summary>
    public void PrePortalRender()
    {
        DropGoneTravellers();
        for (int i = 0; i < trackedTravellers.Count; i++) UpdateSliceParams(trackedTravellers[i]);
    }

    protected override void OnTriggerEnd(Collider other)
    {
        if (_switchingCollider) return;
        var o = other.Owner;
        var traveller = o.Get<PortalTraveller>();
        if (traveller is not null && traveller.IsLeaving)
        {
            // Our physics ends the overlaps of what is destroyed; that is no passage ending, only a traveller going.
            DropGoneTravellers(traveller);
        }
        else if (traveller is not null && trackedTravellers.Contains(traveller))
        {
            Log.Debug("OFF TELEPORTATING");
            SetTeleportating(false);
            traveller.ExitPortalThreshold();
            trackedTravellers.Remove(traveller);
            Disable();
            var collider = o.Get<Collider>();
            if (collider is not null && !KeepsTriggerCollider(o)) collider.IsTrigger = false;
            SetTravaled(null);
        }
        if (o.Get<StopPortal>() is not null)
        {
            SetStoped(false);
            Enable();
        }
    }

    /// <summary>Whether a traveller's collider stays a trigger after its passage: an enemy whose component is switched off does.</summary>
    private static bool KeepsTriggerCollider(SceneObject traveller) => traveller.Get<Enemy>() is { ComponentEnabled: false };

    protected override void OnFrame()
    {
        var pointer = World.Pointer;
        if (pointer.Pressed && _camera is not null && _presses is not null)
        {
            // Every portal casts the same ray on a press; the presses cast it once and hand each the hit.
            hit = _presses.Cast(_camera, PressRange, _layerMask);
            if (hit is { } pressed && Picks(pressed))
            {
                _presses.Press(this);
                if (!Teleportating && !Stoped) Disable();
            }
        }
        if (pointer.Released && hit is { } held && held.Collider.IsAlive() && held.Collider.Owner == Owner && !Teleportating && !Stoped)
            Enable();
    }

    // A traveller destroyed while tracked is dropped: its clone hidden, its collider solid again if the object
    // lives on, and the pair freed, so nothing stale is drawn and the pair can be pressed again.
    private void DropGoneTravellers(PortalTraveller? leaving = null)
    {
        for (int i = trackedTravellers.Count - 1; i >= 0; i--)
        {
            var t = trackedTravellers[i];
            if (t.IsAlive() && t != leaving) continue;
            trackedTravellers.RemoveAt(i);
            if (t.graphicsClone.IsAlive()) t.graphicsClone.SetActive(false);
            if (!t.Owner.IsLeaving && t.Owner.Get<Collider>() is { } c && !KeepsTriggerCollider(t.Owner)) c.IsTrigger = false;
        }
        if (TravaledObject is not null && (!TravaledObject.IsAlive() || TravaledObject == leaving))
        {
            SetTravaled(null);
            SetTeleportating(false);
        }
    }

    private void SetTravaled(PortalTraveller? t)
    {
        TravaledObject = t;
        if (linkedPortal is not null) linkedPortal.TravaledObject = t;
    }

    private void SetTeleportating(bool on)
    {
        Teleportating = on;
        if (linkedPortal is not null) linkedPortal.Teleportating = on;
    }

    private void SetStoped(bool on)
    {
        Stoped = on;
        if (linkedPortal is not null) linkedPortal.Stoped = on;
    }

    /// <summary>The rotation part of a placement matrix (its axes normalised, so scale drops out).</summary>
    private static Quat RotationOf(in Mat4 m) => Quat.FromBasis(
        new Vec3(m.M00, m.M10, m.M20).Normalized,
        new Vec3(m.M01, m.M11, m.M21).Normalized,
        new Vec3(m.M02, m.M12, m.M22).Normalized);
}
