using Doorbound;
using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Engine.Input;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Game.Flow;
using Doorbound.Game.Players;

namespace Doorbound.Tests.Levels;

/// <summary>
/// One of the game's own levels from content/, loaded in this process at a chosen screen size, with a
/// scripted pointer whose pixels are worked out through the level's own camera (so a camera change in the
/// content moves the presses with it).
/// </summary>
public sealed class ContentLevel
{
    public ContentLevel(int level, int width = 1280, int height = 720)
    {
        World = GameWorld.Create(new GameWorldOptions { ContentRoot = Parts.ContentFolder.Path(), Width = width, Height = height, Pointer = Pointer });
        World.Prefs.SetInt(LevelManager.LevelKey, level);
        World.Prefs.SetFloat(SavedValues.ZoomKey, 1);
        World.Scenes.LoadNow(level);
        Exit = World.FindFirst<Exit>()!;
        Player = World.FindFirst<Player>()!;
    }

    public World World { get; }
    public ScriptedPointer Pointer { get; } = new();
    public Exit Exit { get; }
    public Player Player { get; }

    /// <summary>The frame the next step will be.</summary>
    public long NextFrame => World.Clock.Frame + 1;

    /// <summary>The first object of the scene with this name.</summary>
    public SceneObject Find(string name) => World.RootObjects.SelectMany(Tree).First(o => o.Name == name);

    private static IEnumerable<SceneObject> Tree(SceneObject o) => new[] { o }.Concat(o.Children.SelectMany(Tree));

    /// <summary>The screen pixel (origin lower left) of a world point.</summary>
    public Vec2 Pixel(Vec3 world)
    {
        var p = World.MainCamera!.WorldToScreenPoint(world);
        return new Vec2(p.X, p.Y);
    }

    /// <summary>Steps frames one by one, stopping early when the condition holds; true if it did.</summary>
    public bool StepUntil(Func<bool> done, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            World.Step();
            if (done()) return true;
        }
        return done();
    }

    /// <summary>
    /// Presses on a piece at its centre and drags the pointer in even steps to the pixel of a world point on its
    /// axis, one step a frame, then releases: what a hand does, with the frames it takes.
    /// </summary>
    public void Drag(SceneObject piece, Vec3 to, int steps = 30)
    {
        var from = Pixel(piece.Position);
        var end = Pixel(to);
        long f = NextFrame;
        Pointer.PressAt(f, from.X, from.Y);
        for (int i = 1; i <= steps; i++)
        {
            var p = from + (end - from) * (i / (float)steps);
            Pointer.MoveTo(f + i, p.X, p.Y);
        }
        Pointer.ReleaseAt(f + steps + 2, end.X, end.Y);
        World.Step(steps + 3);
    }
}
