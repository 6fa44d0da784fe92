using Doorbound.Engine.Objects;
using Doorbound.Engine.UI;

namespace Doorbound.Game.Flow;

/// <summary>
/// Fills the UI text on its object with "Level " and the counter as it stands when the level starts (a player's own
/// level shows its title instead).
/// </summary>
public sealed class LevelNumber : Component
{
    protected override void OnStart()
    {
        var text = Owner.Get<UIText>();
        if (text is null) return;
        text.text = OwnLevels.Playing(World) is { } own ? own.Title : "Level " + World.Prefs.GetInt(LevelManager.LevelKey);
    }
}
