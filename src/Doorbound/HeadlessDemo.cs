/*
 * Steps a scene built in code for a set number of frames, with no window, and writes its log lines
 * and a closing summary to one writer. Run loads the scene and steps the world, which drives the
 * two components. Walk's messages come back through the log sink, while the summary reads the
 * objects directly.
 */
using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Routines;

namespace Doorbound;

/// <summary>A small scene built by code and stepped without a window, printing what happened.</summary>
public static class HeadlessDemo
{
    /// <summary>
    /// With zero or negative frames the loop is skipped, but the scene is still loaded and
    /// summarised.
    /// </summary>
    public static int Run(long frames, TextWriter stdout)
    {
        var world = new World();
        world.Log.AddSink(new TextSink(stdout));
        world.Scenes.Add("demo", w =>
        {
            var spinner = w.CreateObject("Spinner");
            spinner.Add<Spin>();
            var walker = w.CreateObject("Walker");
            walker.Add<Walk>();
        });
        // Index 0 is the scene just added; the path lookups after the loop rely on its objects.
        world.Scenes.LoadNow(0);
        for (long i = 0; i < frames; i++) world.Step();
        var spin = world.FindObject("/Spinner")!;
        var walk = world.FindObject("/Walker")!;
        stdout.WriteLine($"after {frames} frames ({world.Clock.Time:0.###} s, {world.Clock.PhysicsSteps} physics steps): " +
                         $"Spinner heading {spin.EulerAngles.Y:0.#}, Walker at {walk.Position}");
        return 0;
    }

    private sealed class TextSink(TextWriter w) : Engine.Logging.ILogSink
    {
        public void Write(in Engine.Logging.LogLine line) => w.WriteLine($"[{line.Frame}] {line.Message}");
    }

    /// <summary>Turns about y at 90 degrees a second.</summary>
    private sealed class Spin : Component
    {
        /// <summary>
        /// Scaling by the frame's time keeps the speed independent of frame length: a 0.5 s frame
        /// turns 45 degrees.
        /// </summary>
        protected override void OnFrame() => Owner.Rotate(new Vec3(0, 90f * World.Clock.DeltaTime, 0));
    }

    /// <summary>Walks one unit to the right each second and says so.</summary>
    private sealed class Walk : Component
    {
        protected override void OnStart() => StartRoutine(Steps());

        private System.Collections.IEnumerator Steps()
        {
            // Has no end condition; the yield hands control back between steps, and without it the
            // loop would never return.
            for (int i = 1; ; i++)
            {
                yield return new WaitSeconds(1f);
                Owner.Position += Vec3.Right;
                Log.Info($"Walker took step {i}");
            }
        }
    }
}
