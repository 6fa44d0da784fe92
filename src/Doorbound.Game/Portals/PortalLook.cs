using Doorbound.Engine.Objects;
using Doorbound.Engine.Rendering;

namespace Doorbound.Game.Portals;

/// <summary>
/// Shows the pair's state on this end's screen, the same on both ends: whether the pair is off, when it last
/// switched, and the pair's own colour for the dim rim of an end that is off. The screen colour the portal
/// writes itself (black on the end that switched the pair off, the pair colour on both once it is on) is left
/// as it is; the screen's shader draws it while the pair is on.
/// </summary>
public class PortalLook : Component
{
    /// <summary>1 while the pair is off, 0 while it is on.</summary>
    public const string OffProperty = "_PairOff";

    /// <summary>Game time of the last switch, from which the screen eases to its new look.</summary>
    public const string SwitchedAtProperty = "_SwitchedAt";

    /// <summary>The pair colour this end was made with, kept for the rim of its off look.</summary>
    public const string PairColorProperty = "_PairColor";

    /// <summary>The property the portal writes its screen colour to.</summary>
    public const string ScreenColorProperty = "Color_C2BB777A";

    private Portal? _portal;
    private Material? _screen;
    private bool _shownOff;

    /// <summary>Whether the screen shows the pair as off now.</summary>
    public bool ShownOff => _shownOff;

    protected override void OnCreate()
    {
        _portal = Get<Portal>();
        _screen = _portal?.screen?.Material;
        if (_portal is null || _screen is null) return;
        // Read before any start can switch the pair off and blacken the screen.
        _screen.SetColor(PairColorProperty, _screen.GetColor(ScreenColorProperty));
        _shownOff = !_portal.Enabled;
        _screen.SetFloat(OffProperty, _shownOff ? 1f : 0f);
        // Long enough ago that a level opens with its portals settled, not easing in.
        _screen.SetFloat(SwitchedAtProperty, -1000f);
    }

    // After everything else in the frame, so the look is the state the frame ends with, on both ends alike.
    protected override void OnLateFrame()
    {
        if (_portal is null || _screen is null) return;
        bool off = !_portal.Enabled;
        if (off == _shownOff) return;
        _shownOff = off;
        _screen.SetFloat(OffProperty, off ? 1f : 0f);
        _screen.SetFloat(SwitchedAtProperty, World.Clock.Time);
    }
}
