/*
 * Follows the character from the start of its run to the reload after a win. Tests step the world
 * frame by frame and record positions, door states and load times, since the order within and
 * between frames is what matters. OnWin handlers capture values at the event itself, because the
 * same step goes on to move the character into the door. The reload test builds its own World with
 * two scenes; the others use a plain GameScene.
 */
using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Game.Flow;
using Doorbound.Game.Players;
using Doorbound.Game.Portals;

using Doorbound.Tests.Support;

namespace Doorbound.Tests.Game;

/// <summary>The run along x to the door, the walk into it, the door closing and the reload after a win.</summary>
public sealed class PlayerRunTests
{
    private const double Frame = GameScene.FrameTime;

    [Theory]
    [InlineData(4f)]
    [InlineData(-3f)]
    public void The_character_runs_along_x_at_its_own_height_and_enters_within_005_of_the_door(float doorX)
    {
        var scene = new GameScene();
        var player = scene.Character(new Vec3(0, GameScene.StandY + 0.05f, 0));
        // A door higher up and nearer the camera: the run still keeps the character's own y and z.
        var exit = scene.Door(new Vec3(doorX, 1.4f, -0.3f), new Vec3(0.4f, 3f, 1f));
        var seen = scene.Listen(exit);
        // NaN marks that the run has not begun; the first running frame replaces it with the
        // height that the rest of the path is held to.
        float startY = float.NaN;
        Vec3 atWin = default;
        // Taken inside the event: by the end of that step the character has already been shifted
        // into the door and would no longer show where it entered.
        exit.OnWin += () => atWin = player.Owner.Position;
        var path = new List<Vec3>();

        // At most 300 frames, or 6 s; without a win the count assert fails instead of the loop
        // running on.
        for (int i = 0; i < 300 && seen.Wins == 0; i++)
        {
            scene.World.Step();
            if (player.IsRunning)
            {
                if (float.IsNaN(startY)) startY = player.Owner.Position.Y;
                path.Add(player.Owner.Position);
            }
        }

        Assert.Equal(1, seen.Wins);
        Assert.InRange(Math.Abs(atWin.X - doorX), 0, 0.05f);
        Assert.All(path.SkipLast(1), p => Assert.InRange(p.Z, -0.005f, 0.005f)); // the last frame is the first step into the door
        Assert.All(path.SkipLast(1), p => Assert.InRange(p.Y, startY - 0.01f, startY + 0.01f));
        // The sign lets one check serve both directions: towards x = -3 each step is negative, and
        // times -1 it becomes positive.
        float sign = Math.Sign(doorX);
        for (int i = 1; i < path.Count - 1; i++) Assert.True((path[i].X - path[i - 1].X) * sign > 0, "ran away from the door");
        Assert.Equal(1, scene.World.Prefs.GetInt("Level"));
    }

    [Fact]
    public void The_character_stops_being_a_portal_traveller_when_its_run_begins()
    {
        var scene = new GameScene();
        var player = scene.Character(new Vec3(0, GameScene.StandY + 0.05f, 0));
        var traveller = player.Owner.Add<PortalTraveller>();
        scene.Door(new Vec3(6, GameScene.StandY, 0));
        for (int i = 0; i < 100 && !player.IsRunning; i++)
        {
            scene.World.Step();
            if (!player.IsRunning) Assert.True(traveller.IsAlive(), "the traveller went before the run");
        }
        Assert.True(player.IsRunning);
        // The removal is checked one step after the run starts, so it may take effect at the end
        // of that frame or in the next.
        scene.World.Step();
        Assert.Null(player.Get<PortalTraveller>());
        Assert.False(traveller.IsAlive());
    }

    [Fact]
    public void After_the_entry_the_character_walks_into_the_door_the_door_closes_at_25_s_and_the_loader_comes_at_5_s()
    {
        var world = new World(new WorldOptions { FrameTime = GameScene.FrameTime });
        GameScene? level = null;
        var loads = new List<(int Index, double Time)>();
        // Scenes are numbered in the order they are added: the Loader is 0 and Level1 is 1, which
        // the load indices below rely on.
        world.Scenes.Add("Loader", _ => { });
        world.Scenes.Add("Level1", w =>
        {
            level = new GameScene(w);
            level.Character(new Vec3(0, GameScene.StandY + 0.05f, 0));
            level.Door(new Vec3(2, GameScene.StandY, 0));
        });
        // Subscribed before the first load, so that load is entry 0 and the reload after the win
        // is entry 1.
        world.Scenes.Loaded += i => loads.Add((i, world.Clock.TimeExact));
        world.Scenes.LoadNow(1);
        var exit = world.FindFirst<Exit>()!;
        var player = world.FindFirst<Player>()!;
        var seen = level!.Listen(exit);
        Vec3 atWin = default;
        exit.OnWin += () => atWin = player.Owner.Position;

        world.StepUntil("the win", () => seen.Wins > 0, 300);
        float zAfterWin = player.Owner.Position.Z;
        // The step that raised OnWin also lowers the character by this amount, so the difference
        // is already there when StepUntil returns.
        Assert.Equal(atWin.Y - 0.2972909f, player.Owner.Position.Y, 3);
        Assert.Equal(new Vec3(0, 0, 1), player.Owner.Forward, new Vec3Comparer(1e-4f));
        Assert.Equal("Enter", player.Owner.FirstChild!.Get<Doorbound.Engine.Animation.Animator>()!.CurrentState);

        var states = new List<(double Time, string State)>();
        float zAtOne = float.NaN;
        int frames = 0;
        // Ends at the reload, or after 6 s if it never comes, one second past the time expected.
        while (loads.Count == 1 && world.Clock.TimeExact - seen.WinTime < 6)
        {
            world.Step();
            double since = world.Clock.TimeExact - seen.WinTime;
            // 50 frames of 0.02 s; together with zAfterWin this measures the walking speed over
            // exactly one second.
            if (++frames == 50) zAtOne = player.Owner.Position.Z; // one second later
            // The step that loads the Loader is left out, because the door belongs to the level
            // being replaced.
            if (loads.Count == 1) states.Add((since, GameScene.DoorState(exit)));
        }

        Assert.Equal(0.4f, zAtOne - zAfterWin, 3); // 0.4 units per second along +z
        // First throws when no "Close" was recorded, so a door that never closes fails here.
        double closed = states.First(s => s.State == "Close").Time;
        // A delay can only end on a frame, so it may come up to one frame late: 2.5 to 2.52 s. The
        // 1e-6 absorbs rounding in the summed clock.
        Assert.InRange(closed, 2.5 - 1e-6, 2.5 + Frame + 1e-6);
        Assert.All(states.Where(s => s.Time < 2.5 - 1e-6), s => Assert.Equal("Open", s.State));
        Assert.Equal(2, loads.Count);
        Assert.Equal(0, loads[1].Index);
        Assert.InRange(loads[1].Time - seen.WinTime, 5 - 1e-6, 5 + Frame + 1e-6);
        Assert.Equal(1, seen.Wins);
    }

    [Fact]
    public void A_character_already_at_the_door_enters_in_the_first_step_of_the_run()
    {
        var scene = new GameScene();
        var player = scene.Character(new Vec3(0, GameScene.StandY + 0.05f, 0));
        // The door's centre is 0.03 away, inside the 0.05 at which the character enters, so no
        // running step is needed first.
        var exit = scene.Door(new Vec3(0.03f, GameScene.StandY, 0), new Vec3(1, 2, 1));
        var seen = scene.Listen(exit);
        bool wasRunningBefore = false;
        // Read inside the event, this shows that the run is already marked as begun when the win
        // is raised, even though both fall in one frame.
        exit.OnWin += () => wasRunningBefore = player.IsRunning;

        scene.World.StepUntil("the character runs", () => player.IsRunning, 100);

        Assert.Equal(1, seen.Wins); // in the same frame as the start of the run
        Assert.True(wasRunningBefore);
    }

    [Fact]
    public void A_character_standing_inside_the_door_volume_starts_its_run_once_it_lands()
    {
        var scene = new GameScene();
        // Dropped from above into a tall door volume: its look starts inside the door's box and so misses it.
        var player = scene.Character(new Vec3(0, GameScene.StandY + 1f, 0));
        // The volume covers x from -0.4 to 1.6 and y from 0 to 3, so the character is inside it
        // from the drop to the floor.
        var exit = scene.Door(new Vec3(0.6f, 1.5f, 0), new Vec3(2f, 3f, 1f));
        var seen = scene.Listen(exit);

        scene.Seconds(0.2f);
        Assert.False(player.Standing);
        Assert.False(player.IsRunning);
        scene.World.StepUntil("the win", () => seen.Wins > 0, 200);

        Assert.Equal(0.6f, player.Owner.Position.X, 1);
        Assert.Equal(1, seen.Wins);
    }

    [Fact]
    public void Standing_inside_a_trigger_volume_that_is_not_the_doors_starts_no_run()
    {
        var scene = new GameScene();
        var player = scene.Character(new Vec3(0, GameScene.StandY + 0.05f, 0));
        // Another volume around the character, and a wall that blocks its look at the door.
        GameScene.Box(scene.World, "Zone", new Vec3(0, 1, 0), new Vec3(2, 3, 2), trigger: true);
        // The wall spans x from 1.8 to 2.2, clear of the zone's edge at x = 1, so it blocks the
        // look without touching the character.
        GameScene.Box(scene.World, "Wall", new Vec3(2, 1.5f, 0), new Vec3(0.4f, 3, 2));
        var exit = scene.Door(new Vec3(4, GameScene.StandY, 0));
        var seen = scene.Listen(exit);

        scene.Seconds(2);

        Assert.True(player.Standing);
        // Proves that the overlap was noticed; without it the missing run could simply mean that
        // the zone was never entered.
        Assert.True(player.Get<PlayerFix>()!.Triggering);
        Assert.False(player.IsRunning);
        Assert.Equal(0, seen.Wins);
        Assert.Equal(0f, player.Owner.Position.X, 2);
    }

    /// <summary>Compares vectors component by component within a tolerance.</summary>
    private sealed class Vec3Comparer(float tolerance) : IEqualityComparer<Vec3>
    {
        /// <summary>
        /// Measures the length of the whole difference, squared on both sides to spare a root. With
        /// a tolerance of 1e-4, being off by 0.8e-4 in both x and y gives about 1.13e-4 and fails.
        /// </summary>
        public bool Equals(Vec3 a, Vec3 b) => (a - b).LengthSquared <= tolerance * tolerance;
        /// <summary>
        /// Vectors that count as equal must share a hash, and nearby values could not promise that,
        /// so all get the same one.
        /// </summary>
        public int GetHashCode(Vec3 v) => 0;
    }
}
