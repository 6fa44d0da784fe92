using Doorbound.Desktop;
using Doorbound.Engine;
using Doorbound.Engine.Input;

namespace Doorbound.Tests.Desktop;

/// <summary>A by-frame script with keys played in the window's loop: its frames are ticks while the game runs and drawn frames while it is paused.</summary>
public sealed class ScriptedHandTests
{
    private const string Script = """
        [
          { "frame": 3, "kind": "press", "x": 10, "y": 10 }, { "frame": 4, "kind": "release", "x": 10, "y": 10 },
          { "frame": 6, "kind": "key", "key": "P" },
          { "frame": 8, "kind": "press", "x": 20, "y": 20 }, { "frame": 9, "kind": "release", "x": 20, "y": 20 },
          { "frame": 9, "kind": "screenshot", "name": "paused" },
          { "frame": 12, "kind": "key", "key": "Ctrl+P" },
          { "frame": 14, "kind": "press", "x": 30, "y": 30 }, { "frame": 15, "kind": "release", "x": 30, "y": 30 },
          { "frame": 17, "kind": "screenshot", "name": "playing" }
        ]
        """;

    /// <summary>
    /// P pauses and unpauses the game. A key at frame N comes after tick N - 1 and before tick N, at every draw rate (a
    /// slow window runs several ticks a drawing); paused frames are the script's frames, read by the window, not the
    /// game; the ticks go on after the pause from where they stood; the run's limit counts the script's frames.
    /// </summary>
    [Theory]
    [InlineData(60)]
    [InlineData(15)]
    [InlineData(10)]
    public void Keys_come_between_the_ticks_they_name_and_a_pause_is_counted_in_drawn_frames(int fps)
    {
        var world = new World();
        var hand = new ScriptedHand(ScriptedPointer.Parse(Script, "script.json"));
        world.Pointer.Source = hand.WorldPointer;
        var seen = new List<string>();
        var window = new PausingWindow(new SlowWindow(fps), hand, world, seen);
        var loop = new FrameLoop(world, window, null, tickLimit: 20, maxFps: fps, hand: hand);
        while (loop.Frame()) { }

        Assert.Equal(new[]
        {
            "press at tick 3",
            "P after tick 5",
            "paused press at frame 8",
            "picture paused after tick 5",
            "Ctrl+P after tick 5",
            "press at tick 7",
            "picture playing after tick 9",
        }, seen);
        // Twenty frames of the script, seven of them paused (6 to 12).
        Assert.Equal(20, hand.Frame);
        Assert.Equal(13, world.Clock.Frame);
    }

    [Fact]
    public void Every_key_a_script_can_press_is_one_the_window_answers()
    {
        foreach (string name in WindowEvents.KeyNames)
            Assert.True(KeySampler.Answers(DesktopSession.ScriptKey(name)), $"the window does not answer to {name}");
    }

    private sealed class PausingWindow(SlowWindow inner, ScriptedHand hand, World world, List<string> seen) : IFrameHost
    {
        public double Now => inner.Now;

        public bool Paused { get; private set; }

        public bool BeginFrame()
        {
            foreach (var e in hand.BeginFrame(Paused))
            {
                switch (e)
                {
                    case KeyEvent k:
                        seen.Add($"{(k.Ctrl ? "Ctrl+" : "")}{k.Key} after tick {world.Clock.Frame}");
                        Paused = !Paused;
                        break;
                    case ShotEvent s: seen.Add($"picture {s.Name} after tick {world.Clock.Frame}"); break;
                }
            }
            if (Paused && hand.ReadPointer().Pressed) seen.Add($"paused press at frame {hand.Frame}");
            return true;
        }

        public bool AfterTick()
        {
            if (world.Pointer.Pressed) seen.Add($"press at tick {world.Clock.Frame}");
            return true;
        }

        public void Draw(bool last) => inner.Draw(last);

        public void WaitUntil(double time) => inner.WaitUntil(time);
    }
}
