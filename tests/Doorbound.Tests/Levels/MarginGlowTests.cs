using Doorbound.Rendering;
using Doorbound.Tests.Flow;

namespace Doorbound.Tests.Levels;

/// <summary>
/// While a piece is held, the margin where the pointer no longer moves it is shown, and the band the pointer is in
/// is lit exactly when the piece has stopped following: the glow and the rule never disagree.
/// </summary>
[Collection(AnalyticsCollection.Name)]
public sealed class MarginGlowTests
{
    [Theory]
    // where the pointer is held, as shares of the screen, and the band lit there
    [InlineData(0.5f, 0.4f, ScreenEdges.None)]
    [InlineData(0.97f, 0.4f, ScreenEdges.Right)]
    [InlineData(0.92f, 0.4f, ScreenEdges.Right)]   // just inside the margin (a tenth of the screen)
    [InlineData(0.88f, 0.4f, ScreenEdges.None)]    // just outside it
    [InlineData(0.03f, 0.4f, ScreenEdges.Left)]
    [InlineData(0.5f, 0.95f, ScreenEdges.Top)]     // a sideways piece stops in the top margin too
    [InlineData(0.97f, 0.02f, ScreenEdges.Right | ScreenEdges.Bottom)]
    public void The_band_the_pointer_is_in_lights_and_the_piece_stops_following_there(float x, float y, ScreenEdges lit)
    {
        var level = new ContentLevel(1);
        var wall = level.Find("Wall");
        int w = level.World.Screen.Width, h = level.World.Screen.Height;
        Assert.Null(MarginGlow.State(level.World)); // nothing held, nothing shown
        var from = level.Pixel(wall.Position);
        long f = level.NextFrame;
        level.Pointer.PressAt(f, from.X, from.Y).MoveTo(f + 10, w * 0.5f, h * 0.4f).MoveTo(f + 20, x * w, y * h);
        level.World.Step(15);
        float followed = wall.Position.X;

        level.World.Step(15);

        var state = MarginGlow.State(level.World);
        Assert.NotNull(state);
        Assert.Equal(lit, state.Value.Lit);
        bool stopped = MathF.Abs(wall.Position.X - followed) < 1e-3f && lit != ScreenEdges.None;
        bool moved = MathF.Abs(wall.Position.X - level.World.MainCamera!.ScreenToWorldPoint(new Doorbound.Engine.Maths.Vec3(x * w, y * h, 10)).X) < 0.05f;
        Assert.True(lit == ScreenEdges.None ? moved : stopped, $"lit {lit}, the wall at {wall.Position.X:0.00} (was {followed:0.00})");

        level.Pointer.ReleaseAt(level.NextFrame, x * w, y * h);
        level.World.Step(2);
        Assert.Null(MarginGlow.State(level.World));
    }
}
