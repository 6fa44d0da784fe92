using Doorbound.Desktop;
using Doorbound.Engine.Maths;
using Doorbound.Tests.Flow;

namespace Doorbound.Tests.Levels;

/// <summary>What lights up under the pointer, and the cursor over it and while it is dragged.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class PointerHoverTests
{
    [Theory]
    [InlineData("Wall", CursorKind.SlideSideways)]
    [InlineData("LaserGate", CursorKind.SlideUpDown)]
    public void A_piece_lights_up_under_the_pointer_and_while_it_is_held(string name, CursorKind dragging)
    {
        var level = new ContentLevel(3);
        var hover = new PointerHover();
        var piece = level.Find(name);
        var on = level.Pixel(piece.Position);
        var sky = level.Pixel(new Vec3(-6f, 7f, 0));
        long f = level.NextFrame;
        level.Pointer.MoveTo(f, sky.X, sky.Y).MoveTo(f + 2, on.X, on.Y).PressAt(f + 4, on.X, on.Y)
            .MoveTo(f + 6, sky.X, on.Y + 20).ReleaseAt(f + 8, sky.X, on.Y + 20);

        // The window asks before the level's first frame too, when no piece has started yet.
        hover.Update(level.World);
        Assert.Null(hover.Lit);
        var seen = new List<(string?, CursorKind)>();
        for (int i = 0; i < 10; i++)
        {
            level.World.Step();
            hover.Update(level.World);
            seen.Add((hover.Lit?.Name, hover.Cursor));
        }
        Assert.Equal((null, CursorKind.Default), seen[0]);
        Assert.Equal((name, CursorKind.Hand), seen[2]);
        Assert.Equal((name, dragging), seen[4]);
        Assert.Equal((name, dragging), seen[6]); // held: still lit while the pointer is off it
        Assert.NotEqual(dragging, seen[9].Item2);
        Assert.DoesNotContain(level.World.LogCapture!.Lines, l => l.Level >= Doorbound.Engine.Logging.LogLevel.Warning);
    }
}
