using Doorbound.Engine.Input;
using Doorbound.Engine.Maths;
using Doorbound.Game.Portals;
using Doorbound.Tests.Flow;
using Doorbound.Tests.Scenarios;

namespace Doorbound.Tests.Portals;

/// <summary>
/// What a player sees of a portal pair's state while a level is played: every drawn frame, both ends show the
/// pair as on or off alike (the end the rules blacken and the end that keeps its colour), a lit end shows a
/// colour, and the look changes on the frames the pair switches and on no others, so nothing flickers.
/// </summary>
[Collection(AnalyticsCollection.Name)]
public sealed class PortalLookTests
{
    // Build index and solution: a passage that ends with the pair off (8), a stop block dragged out of the way
    // and a passage (11), a press held on a floor portal and released (12), upright wall portals (14).
    [Theory]
    [InlineData(8, "level4.json")]
    [InlineData(11, "level7.json")]
    [InlineData(12, "level8.json")]
    [InlineData(14, "level10.json")]
    public void Both_ends_show_the_pair_state_on_every_frame_and_change_only_when_it_switches(int level, string solution)
    {
        using var s = Scenario.Level(level, closeUp: false);
        var portals = s.World.FindAll<Portal>();
        var file = Path.Combine(AppContext.BaseDirectory, "Levels", "Solutions", solution);
        var pointer = (SolutionPointer)Solution.Parse(File.ReadAllText(file), solution).Attach(s.World);
        s.World.Pointer.Source = pointer;

        var wasOn = portals.ToDictionary(p => p, p => p.Enabled);
        var switchedAt = portals.ToDictionary(p => p, p => Look(p).SwitchedAt);
        int switches = 0, framesOff = 0, framesOn = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            s.World.Step();
            // A win or a loss loads the loader: the level's portals are gone.
            if (s.World.Scenes.CurrentIndex != level) break;
            foreach (var p in portals)
            {
                var look = Look(p);
                string at = $"frame {s.World.Clock.Frame}, {p.Owner.Name}";
                Assert.True(look.Off == !p.Enabled, $"{at}: the pair is {(p.Enabled ? "on" : "off")} but the screen shows it {(look.Off ? "off" : "on")}");
                Assert.Equal(Look(p.linkedPortal!).Off, look.Off);
                if (!look.Off) Assert.True(look.Colour != Rgba.Black, $"{at}: the pair is on and the screen is black");
                bool switched = p.Enabled != wasOn[p];
                Assert.True(switched == (look.SwitchedAt != switchedAt[p]), $"{at}: the look {(switched ? "did not ease" : "eased")} as the pair {(switched ? "switched" : "stayed")}");
                if (switched) switches++;
                if (look.Off) framesOff++; else framesOn++;
                wasOn[p] = p.Enabled;
                switchedAt[p] = look.SwitchedAt;
            }
        }
        Assert.Null(pointer.Failure);
        // Each case sees the pair both ways and at least one switch, so the checks above were put to work.
        Assert.True(switches > 0 && framesOff > 0 && framesOn > 0, $"{switches} switches, {framesOn} frames on, {framesOff} off");
    }

    private static (bool Off, float SwitchedAt, Rgba Colour) Look(Portal p)
    {
        var m = p.screen!.Material!;
        return (m.GetFloat(PortalLook.OffProperty) > 0.5f, m.GetFloat(PortalLook.SwitchedAtProperty), m.GetColor(PortalLook.ScreenColorProperty));
    }
}
