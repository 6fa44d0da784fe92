using System.Diagnostics;
using System.Numerics;
using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Rendering;
using Doorbound.Rendering;
using Raylib_cs;

namespace Doorbound.Bench;

/// <summary>
/// Frames per second of a world of 500 lit boxes drawn by our renderer, against a bare raylib loop that
/// draws the same 500 boxes with the same mesh and shader, shadows from the sun included in both, in one run
/// and one window.
/// </summary>
public static class BoxBench
{
    private const int Boxes = 500, Warmup = 60, Frames = 600;

    /// <summary>Runs both loops and prints the figures.</summary>
    public static int Run(RunOptions options, string? content, TextWriter stdout, TextWriter stderr)
    {
        if (content is null) { stderr.WriteLine("doorbound: the content folder was not found"); return 1; }
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // The game's window settings, multisampling included, for both loops.
        bool msaa = Desktop.MsaaChoice.AskBeforeWindow(options.Msaa, Environment.GetEnvironmentVariable, Desktop.MsaaChoice.HasRenderDevice);
        if (msaa) Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, "Doorbound bench");
        if (!Raylib.IsWindowReady()) { stderr.WriteLine("doorbound: the window could not be opened"); return 2; }
        msaa = Desktop.MsaaChoice.SettleAfterWindow(options.Msaa, msaa);
        Raylib.SetTargetFPS(0);
        try
        {
            var world = BuildWorld(options);
            // The game's choice of when moving casters' shadows are drawn, too.
            using var renderer = new SceneRenderer(content, l => stderr.WriteLine("doorbound: " + l))
            {
                MovingShadowsLate = Desktop.GlInfo.SoftwareRendererInUse(),
            };
            var shaders = new ShaderLibrary(Path.Combine(content, "shaders"), l => stderr.WriteLine("doorbound: " + l));
            using var meshes = new MeshLibrary();
            var lit = shaders.Get("lit");
            var mat = Raylib.LoadMaterialDefault();
            mat.Shader = lit.Shader;
            var transforms = world.FindAll<MeshRenderer>().Select(r => GlMatrices.ToRaylib(r.Owner.LocalToWorld)).ToArray();
            var cam = world.MainCamera!;
            using var shadow = new DepthTarget(ShadowMap.Size);
            var depth = Raylib.LoadMaterialDefault();
            depth.Shader = shaders.Get("depth").Shader;
            var bareFrame = new Bare(cam, world, meshes, lit, mat, depth, shadow, transforms);
            for (int i = 0; i < Warmup; i++) OurFrame(world, renderer);
            for (int i = 0; i < Warmup; i++) bareFrame.Frame();
            // The two loops take turns in blocks, so that a change in the machine's load falls on both alike.
            const int Block = 50;
            double ours = 0, bare = 0;
            long bytes = 0;
            var sw = new Stopwatch();
            for (int done = 0; done < Frames; done += Block)
            {
                long bytes0 = GC.GetAllocatedBytesForCurrentThread();
                sw.Restart();
                for (int i = 0; i < Block; i++) OurFrame(world, renderer);
                ours += sw.Elapsed.TotalSeconds;
                bytes += GC.GetAllocatedBytesForCurrentThread() - bytes0;
                sw.Restart();
                for (int i = 0; i < Block; i++) bareFrame.Frame();
                bare += sw.Elapsed.TotalSeconds;
            }
            shaders.Dispose();

            stdout.WriteLine($"bench: {Boxes} lit boxes, {Frames} frames each, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, multisampling {(msaa ? "4x" : "off")}");
            stdout.WriteLine($"bench: ours {Frames / ours:0.0} fps ({ours * 1000 / Frames:0.000} ms/frame), bare raylib {Frames / bare:0.0} fps ({bare * 1000 / Frames:0.000} ms/frame)");
            stdout.WriteLine($"bench: frame cost ratio ours/bare {ours / bare:0.00} (goal at most 1.1); allocated {(double)bytes / Frames:0.#} bytes/frame (goal 0)");
            // A second renderer that never draws shadows, so the two can take turns without either forgetting its casters.
            using (var plain = new SceneRenderer(content, l => stderr.WriteLine("doorbound: " + l)) { ShadowStrength = 0 })
                LevelCost(content, renderer, plain, stdout);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // Levels left alone in the window: the first one (only the character's idle sway moves), and two with a guard
    // that paces (a moving caster all the time).
    private static readonly string[] CostLevels = { "level1", "lookout", "combo-trap-patrol" };

    /// <summary>
    /// Levels left alone in the same window, with shadows and without, taking turns in blocks of frames: the time
    /// of our step with its drawing submitted (what the CPU does for a frame) and the whole frame, which adds the
    /// rasteriser's work at the buffer swap.
    /// </summary>
    private static void LevelCost(string content, SceneRenderer renderer, SceneRenderer plain, TextWriter stdout)
    {
        foreach (var name in CostLevels)
        {
            // Preferences in memory: a benchmark never touches the player's saves.
            var world = GameWorld.Create(new GameWorldOptions
            {
                ContentRoot = content,
                CaptureLog = false,
                Width = Raylib.GetScreenWidth(),
                Height = Raylib.GetScreenHeight(),
            });
            int index = world.Scenes.BuildOrder.ToList().FindIndex(d => d.Name == name);
            if (index < 0) { stdout.WriteLine($"bench: no scene {name}"); continue; }
            world.Scenes.LoadNow(index);
            for (int i = 0; i < Warmup; i++) OurFrame(world, renderer);
            int wholeMaps = renderer.Shadows?.WholeMapsDrawn ?? 0;
            var on = new Cost();
            var off = new Cost();
            for (int done = 0; done < LevelFramesEach; done += Turn)
            {
                on.Add(LevelFrames(world, renderer, Turn));
                off.Add(LevelFrames(world, plain, Turn));
            }
            int drawn = (renderer.Shadows?.WholeMapsDrawn ?? 0) - wholeMaps;
            stdout.WriteLine($"bench: {name} idle, {LevelFramesEach} frames each way in turns of {Turn}, {drawn} whole shadow maps drawn: " +
                             $"with shadows {on.Report(LevelFramesEach)}; without {off.Report(LevelFramesEach)}");
            stdout.WriteLine($"bench: {name}: shadows add {(on.Whole / off.Whole - 1) * 100:0}% to a frame's time and " +
                             $"{(on.Cpu / off.Cpu - 1) * 100:0}% to its processor time (goal at most 25%)");
        }
    }

    // Frames of a level in one turn with or without shadows, and in all: short turns, so that a change in the shared
    // machine's load falls on both alike.
    private const int Turn = 20, LevelFramesEach = 1200;

    /// <summary>What frames cost: our step with its drawing submitted, the whole frame, and the processor time of every thread (the rasteriser's included).</summary>
    private sealed class Cost
    {
        public double Step, Whole, Cpu;

        public void Add((double Step, double Whole, double Cpu) c)
        {
            Step += c.Step;
            Whole += c.Whole;
            Cpu += c.Cpu;
        }

        public string Report(int frames) =>
            $"step and drawing submitted {Step / frames:0.000} ms/frame, whole frame {Whole / frames:0.000} ms, processor {Cpu / frames:0.000} ms";
    }

    private static (double Step, double Whole, double Cpu) LevelFrames(World world, SceneRenderer renderer, int frames)
    {
        using var process = System.Diagnostics.Process.GetCurrentProcess();
        var cpu0 = process.TotalProcessorTime;
        double step = 0;
        var frame = Stopwatch.StartNew();
        var sw = new Stopwatch();
        for (int i = 0; i < frames; i++)
        {
            Raylib.BeginDrawing();
            sw.Restart();
            world.Step();
            renderer.Draw(world);
            step += sw.Elapsed.TotalMilliseconds;
            Raylib.EndDrawing();
        }
        double whole = frame.Elapsed.TotalMilliseconds;
        process.Refresh();
        return (step, whole, (process.TotalProcessorTime - cpu0).TotalMilliseconds);
    }

    private static World BuildWorld(RunOptions options)
    {
        var world = new World(new WorldOptions { CaptureLog = false });
        world.Screen.Width = Raylib.GetScreenWidth();
        world.Screen.Height = Raylib.GetScreenHeight();
        var camObj = world.CreateObject("Camera");
        camObj.Position = new Vec3(0, 18, -30);
        camObj.LookAt(new Vec3(0, 0, 4));
        var cam = camObj.Add<Camera>();
        cam.orthographic = false;
        world.CreateObject("Sun").Add<DirectionalLight>().Owner.Rotation = Quat.Euler(50, -30, 0); // travels (-0.32, -0.77, 0.56)
        var mat = new Doorbound.Engine.Rendering.Material("lit");
        mat.Color = new Rgba(0.9f, 0.6f, 0.3f);
        for (int i = 0; i < Boxes; i++)
        {
            var o = world.CreateObject("Box" + i);
            o.Position = new Vec3(i % 25 * 1.4f - 17, 0, i / 25 * 1.4f - 10);
            o.Rotation = Quat.Euler(0, i * 7, 0);
            var r = o.Add<MeshRenderer>();
            r.sharedMaterials = [mat];
        }
        _ = options;
        world.Step();
        return world;
    }

    private static void OurFrame(World world, SceneRenderer renderer)
    {
        Raylib.BeginDrawing();
        world.Step();
        renderer.Draw(world);
        Raylib.EndDrawing();
    }

    /// <summary>The same boxes with raylib alone: the sun's depth pass, then the lit pass that reads it.</summary>
    private sealed class Bare(Camera cam, World world, MeshLibrary meshes, LoadedShader lit, Raylib_cs.Material mat,
        Raylib_cs.Material depth, DepthTarget shadow, Matrix4x4[] transforms)
    {
        private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.32f, -0.77f, 0.56f));

        private ShadowFit _fit;

        public void Frame()
        {
            ref readonly var box = ref meshes[MeshShape.Box];
            Raylib.BeginDrawing();
            // Nothing moves: like ours, the depth pass is drawn once and read every frame.
            if (!_fit.Valid)
            {
                _fit = ShadowFit.Around(cam, new Vec3(Sun.X, Sun.Y, Sun.Z), 0.1f);
                shadow.Begin(_fit);
                for (int i = 0; i < transforms.Length; i++) Raylib.DrawMesh(box, depth, transforms[i]);
                shadow.End();
            }
            Raylib.ClearBackground(Color.SkyBlue);
            SceneRenderer.Begin3D(cam, world.Screen.Width, world.Screen.Height);
            Rlgl.ActiveTextureSlot(ShadowMap.StillSlot);
            Rlgl.EnableTexture(shadow.Texture);
            Rlgl.ActiveTextureSlot(0);
            Raylib.SetShaderValue(lit.Shader, lit.LightDir, Sun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(lit.Shader, lit.LightColor, new Vector3(0.75f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(lit.Shader, lit.Ambient, new Vector3(0.45f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(lit.Shader, lit.Locate("_Color"), new Vector4(0.9f, 0.6f, 0.3f, 1f), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValueMatrix(lit.Shader, lit.LightVP, GlMatrices.ToRaylib(_fit.ViewProjection));
            Raylib.SetShaderValue(lit.Shader, lit.ShadowMap, ShadowMap.StillSlot, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(lit.Shader, lit.ShadowStrength, 0.55f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(lit.Shader, lit.ShadowTexel, ShadowMap.Texel, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(lit.Shader, lit.ShadowDepth, _fit.DepthRange, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(lit.Shader, lit.ShadowReach, 2.5f, ShaderUniformDataType.Float);
            for (int i = 0; i < transforms.Length; i++) Raylib.DrawMesh(box, mat, transforms[i]);
            SceneRenderer.End3D();
            Raylib.EndDrawing();
        }
    }
}
