using Doorbound.Engine;
using Doorbound.Engine.Content;

namespace Doorbound.Game.Flow;

/// <summary>
/// A player's own level in a world's build order, played apart from the campaign: its win leaves the level counter
/// alone, and every attempt ends by playing the level again instead of going back through the loader.
/// </summary>
public sealed class OwnLevel
{
    internal OwnLevel(int index, string name, string title, byte[] text)
    {
        Index = index;
        Name = name;
        Title = title;
        Text = text;
    }

    /// <summary>Its build index, after the campaign's levels.</summary>
    public int Index { get; }

    /// <summary>Its scene name, which a solution file may name as the scene it starts in.</summary>
    public string Name { get; }

    /// <summary>What the level's title shows in place of "Level N".</summary>
    public string Title { get; set; }

    /// <summary>The scene file's bytes the next load builds (checked before they were handed over); a play-test replaces them.</summary>
    public byte[] Text { get; set; }

    /// <summary>
    /// Whether the next attempt opens with the close-up. A loss clears it and a win sets it again, as the campaign's
    /// saved flag does, but the player's own levels never touch that flag.
    /// </summary>
    public bool CloseUp { get; set; } = true;
}

/// <summary>
/// The player's own levels a world holds, each a scene appended to its build order. The flow asks it what the scene
/// now playing is: an own level, or (null) a level of the campaign.
/// </summary>
public sealed class OwnLevels : WorldSystem
{
    private readonly List<OwnLevel> _levels = new();

    /// <summary>The own levels added so far, in build order.</summary>
    public IReadOnlyList<OwnLevel> All => _levels;

    /// <summary>
    /// Appends an own level to the build order: a scene named name whose objects are built from text through library
    /// on every load (the text is parsed anew each time; every file it names resolves inside the library's content/).
    /// The label is the file name its problems are reported under. Check the text before handing it over: a build
    /// that fails shows as any scene's failure does.
    /// </summary>
    public OwnLevel Add(ContentLibrary library, string name, string label, string title, byte[] text)
    {
        OwnLevel? level = null;
        int index = World.Scenes.Add(name, w => library.LoadScene(w, label, level!.Text));
        level = new OwnLevel(index, name, title, text);
        _levels.Add(level);
        return level;
    }

    /// <summary>The own level now loaded in the world, or null while a scene of the campaign (or none) is.</summary>
    public static OwnLevel? Playing(World world)
    {
        if (world.GetSystem<OwnLevels>() is not { } own) return null;
        int current = world.Scenes.CurrentIndex;
        foreach (var l in own._levels)
            if (l.Index == current) return l;
        return null;
    }

    /// <summary>
    /// The build index an attempt goes on to once it is over, won or lost: the loader for the campaign (it chooses the
    /// next level from the counter), the level itself for an own level (it is played again).
    /// </summary>
    public static int AttemptGoesTo(World world) => Playing(world)?.Index ?? 0;
}

/// <summary>Finds or adds a world's own levels.</summary>
public static class OwnLevelsOfWorld
{
    /// <summary>The world's own levels, added on first use.</summary>
    public static OwnLevels OwnLevels(this World world) => world.GetSystem<OwnLevels>() ?? world.AddSystem(new OwnLevels());
}
