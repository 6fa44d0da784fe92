using Doorbound.Audio;
using Doorbound.Engine.Maths;
using Doorbound.Tests.Flow;
using Doorbound.Tests.Levels;

namespace Doorbound.Tests.Audio;

/// <summary>What the player hears while playing a real level: the cues in the order they come, no device needed.</summary>
[Collection(AnalyticsCollection.Name)]
public sealed class GameSoundsTests
{
    /// <summary>Keeps the cues instead of playing them.</summary>
    private sealed class Record : ISoundOutput
    {
        public readonly List<SoundCue> Cues = new();
        public void Play(SoundCue cue, float pitch = 1f, float volume = 1f) => Cues.Add(cue);
        public void SetVolume(float volume) { }
        public void Update() { }
    }

    private static (ContentLevel Level, Record Heard) Play(int number, Action<ContentLevel> hands, int frames)
    {
        var level = new ContentLevel(number);
        var heard = new Record();
        var sounds = new GameSounds(level.World, heard);
        hands(level);
        for (int i = 0; i < frames; i++)
        {
            level.World.Step();
            sounds.Update(level.World);
        }
        return (level, heard);
    }

    // The drag of a script, laid on the pointer before the run (ContentLevel.Drag steps the world itself).
    private static void DragLater(ContentLevel level, string piece, Vec3 to, long at, int steps = 30)
    {
        var o = level.Find(piece);
        var from = level.Pixel(o.Position);
        var end = level.Pixel(to);
        level.Pointer.PressAt(at, from.X, from.Y);
        for (int i = 1; i <= steps; i++)
        {
            var p = from + (end - from) * (i / (float)steps);
            level.Pointer.MoveTo(at + i, p.X, p.Y);
        }
        level.Pointer.ReleaseAt(at + steps + 2, end.X, end.Y);
    }

    [Fact]
    public void A_win_sounds_the_drag_the_door_the_run_and_the_sting_in_that_order()
    {
        var (_, heard) = Play(1, l => DragLater(l, "Wall", new Vec3(6f, 1.5f, 0), 20), 400);
        var order = heard.Cues.Distinct().ToList();
        // The door may open while the wall is still held: the character sees it as soon as the wall clears the line.
        Assert.Equal(new[] { SoundCue.DragStart, SoundCue.DoorOpen, SoundCue.Step, SoundCue.Win },
            order.Where(c => c != SoundCue.DragRelease));
        Assert.Single(heard.Cues, SoundCue.DragRelease);
        Assert.InRange(heard.Cues.Count(c => c == SoundCue.Step), 5, 60);
        Assert.Single(heard.Cues, SoundCue.Win);
    }

    [Fact]
    public void Walking_into_the_laser_zaps_and_loses()
    {
        var (_, heard) = Play(3, l => DragLater(l, "Wall", new Vec3(6f, 1.5f, 0), 20), 500);
        Assert.Contains(SoundCue.LaserZap, heard.Cues);
        Assert.True(heard.Cues.IndexOf(SoundCue.LaserZap) < heard.Cues.IndexOf(SoundCue.Loss));
        Assert.DoesNotContain(SoundCue.Win, heard.Cues);
        Assert.Single(heard.Cues, SoundCue.Loss);
    }

    [Fact]
    public void A_piece_pushed_past_the_edge_of_its_travel_knocks_once()
    {
        // Dragged on up into the top margin: the gate stops following, the pointer goes on.
        var (_, heard) = Play(2, l => DragLater(l, "Gate", new Vec3(0, 12f, 0), 20, steps: 40), 100);
        Assert.Single(heard.Cues, SoundCue.PieceStop);
        Assert.True(heard.Cues.IndexOf(SoundCue.DragStart) < heard.Cues.IndexOf(SoundCue.PieceStop));
    }
}
