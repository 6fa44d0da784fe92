using Doorbound.Engine.Objects;
using Doorbound.Engine.UI;

namespace Doorbound.Game.Flow;

/// <summary>Fills the UI text on its object with the chapter's name on a chapter's first level, and leaves it empty on the others.</summary>
public sealed class ChapterTitle : Component
{
    protected override void OnStart()
    {
        var text = Owner.Get<UIText>();
        if (text is null) return;
        int level = World.Scenes.CurrentIndex;
        var chapter = World.GetSystem<Chapters>()?.Of(level);
        text.text = chapter is not null && chapter.First == level ? chapter.Name : "";
    }
}
