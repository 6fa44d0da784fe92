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
            using var renderer = new SceneRenderer(content, l => stderr.WriteLine("doorbound: " + l));
            var shaders = new ShaderLibrary(Path.Combine(content, "shaders"), l => stderr.WriteLine("doorbound: " + l));
            using var meshes = new MeshLibrary();
            var lit = shaders.Get("lit");
            var mat = Raylib.LoadMaterialDefault();
            mat.Shader = lit.Shader;
            var transforms = world.FindAll<MeshRenderer>().Select(r => GlMatrices.ToRaylib(r.Owner.LocalToWorld)).ToArray();
            var cam = world.MainCamera!;
            using var shadow = new ShadowMap();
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
            // One renderer for each way of drawing shadows, so that they can take turns on the same level.
            void Report(string l) => stderr.WriteLine("doorbound: " + l);
            using var contact = new SceneRenderer(content, Report) { Shadows = ShadowMode.Contact };
            using var none = new SceneRenderer(content, Report) { Shadows = ShadowMode.Off };
            LevelCost(content, [("depth map", renderer), ("contact", contact), ("none", none)], stdout);
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    // Levels left alone in the window: the first one, one whose guard paces (a moving caster all the time), and
    // one of the last, with most on screen.
    private static readonly string[] CostLevels = { "level1", "lookout", "combo-trap-patrol" };

    // Frames of a level in one turn of one renderer, and each renderer's frames in all: short turns, so that a
    // change in the shared machine's load falls on every renderer alike.
    private const int Turn = 20, LevelFramesEach = 600;

    /// <summary>
    /// Levels left alone in the same window, drawn by each renderer in turns: our step with its drawing submitted
    /// (what the main thread does for a frame), the whole frame (which adds the rasteriser finishing at the buffer
    /// swap), and the processor time of every thread (the rasteriser's included). The last renderer is the one the
    /// others are compared with.
    /// </summary>
    private static void LevelCost(string content, (string Name, SceneRenderer Renderer)[] renderers, TextWriter stdout)
    {
        foreach (var level in CostLevels)
        {
            // Preferences in memory: a benchmark never touches the player's saves.
            var world = GameWorld.Create(new GameWorldOptions
            {
                ContentRoot = content,
                CaptureLog = false,
                Width = Raylib.GetScreenWidth(),
                Height = Raylib.GetScreenHeight(),
            });
            int index = world.Scenes.BuildOrder.ToList().FindIndex(d => d.Name == level);
            if (index < 0) { stdout.WriteLine($"bench: no scene {level}"); continue; }
            world.Scenes.LoadNow(index);
            for (int i = 0; i < Warmup; i++) OurFrame(world, renderers[0].Renderer);
            var costs = new Cost[renderers.Length];
            for (int done = 0; done < LevelFramesEach; done += Turn)
                for (int r = 0; r < renderers.Length; r++)
                    costs[r] += LevelFrames(world, renderers[r].Renderer, Turn);
            var bare = costs[^1];
            for (int r = 0; r < renderers.Length; r++)
            {
                var c = costs[r];
                string against = r == renderers.Length - 1 ? "" :
                    $"; {(c.Whole / bare.Whole - 1) * 100:+0;-0}% frame time, {(c.Cpu / bare.Cpu - 1) * 100:+0;-0}% processor time against {renderers[^1].Name}";
                stdout.WriteLine($"bench: {level} idle, shadows {renderers[r].Name}: step and drawing submitted {c.Step / LevelFramesEach:0.000} ms/frame, " +
                                 $"whole frame {c.Whole / LevelFramesEach:0.000} ms, processor {c.Cpu / LevelFramesEach:0.000} ms{against}");
            }
        }
    }

    /// <summary>What frames cost, in milliseconds: our step with its drawing submitted, the whole frame, and the processor time of every thread.</summary>
    private readonly record struct Cost(double Step, double Whole, double Cpu)
    {
        public static Cost operator +(Cost a, Cost b) => new(a.Step + b.Step, a.Whole + b.Whole, a.Cpu + b.Cpu);
    }

    private static Cost LevelFrames(World world, SceneRenderer renderer, int frames)
    {
        using var process = Process.GetCurrentProcess();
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
        return new Cost(step, whole, (process.TotalProcessorTime - cpu0).TotalMilliseconds);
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
        Raylib_cs.Material depth, ShadowMap shadow, Matrix4x4[] transforms)
    {
        private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-0.32f, -0.77f, 0.56f));

        public void Frame()
        {
            ref readonly var box = ref meshes[MeshShape.Box];
            Raylib.BeginDrawing();
            shadow.Fit(cam, new Vec3(Sun.X, Sun.Y, Sun.Z));
            shadow.Begin();
            for (int i = 0; i < transforms.Length; i++) Raylib.DrawMesh(box, depth, transforms[i]);
            shadow.End();
            Raylib.ClearBackground(Color.SkyBlue);
            SceneRenderer.Begin3D(cam, world.Screen.Width, world.Screen.Height);
            Rlgl.ActiveTextureSlot(ShadowMap.TextureSlot);
            Rlgl.EnableTexture(shadow.DepthTexture);
            Rlgl.ActiveTextureSlot(0);
            Raylib.SetShaderValue(lit.Shader, lit.LightDir, Sun, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(lit.Shader, lit.LightColor, new Vector3(0.75f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(lit.Shader, lit.Ambient, new Vector3(0.45f), ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(lit.Shader, lit.Locate("_Color"), new Vector4(0.9f, 0.6f, 0.3f, 1f), ShaderUniformDataType.Vec4);
            Raylib.SetShaderValueMatrix(lit.Shader, lit.LightVP, GlMatrices.ToRaylib(shadow.ViewProjection));
            Raylib.SetShaderValue(lit.Shader, lit.ShadowMap, ShadowMap.TextureSlot, ShaderUniformDataType.Int);
            Raylib.SetShaderValue(lit.Shader, lit.ShadowStrength, 0.55f, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(lit.Shader, lit.ShadowTexel, shadow.Texel, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(lit.Shader, lit.ShadowDepth, shadow.DepthRange, ShaderUniformDataType.Float);
            Raylib.SetShaderValue(lit.Shader, lit.ShadowReach, 2.5f, ShaderUniformDataType.Float);
            for (int i = 0; i < transforms.Length; i++) Raylib.DrawMesh(box, mat, transforms[i]);
            SceneRenderer.End3D();
            Raylib.EndDrawing();
        }
    }
}
