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
/// draws the same 500 boxes with the same mesh and shader, in one run and one window.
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
            world.Drawer = renderer.Draw;
            for (int i = 0; i < Warmup; i++) OurFrame(world);
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < Frames; i++) OurFrame(world);
            double ours = sw.Elapsed.TotalSeconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;

            var shaders = new ShaderLibrary(Path.Combine(content, "shaders"), l => stderr.WriteLine("doorbound: " + l));
            using var meshes = new MeshLibrary();
            var lit = shaders.Get("lit");
            var mat = Raylib.LoadMaterialDefault();
            mat.Shader = lit.Shader;
            var transforms = world.FindAll<MeshRenderer>().Select(r => GlMatrices.ToRaylib(r.Owner.LocalToWorld)).ToArray();
            var cam = world.MainCamera!;
            for (int i = 0; i < Warmup; i++) BareFrame(cam, world, meshes, lit, mat, transforms);
            sw.Restart();
            for (int i = 0; i < Frames; i++) BareFrame(cam, world, meshes, lit, mat, transforms);
            double bare = sw.Elapsed.TotalSeconds;
            shaders.Dispose();

            stdout.WriteLine($"bench: {Boxes} lit boxes, {Frames} frames each, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}, multisampling {(msaa ? "4x" : "off")}");
            stdout.WriteLine($"bench: ours {Frames / ours:0.0} fps ({ours * 1000 / Frames:0.000} ms/frame), bare raylib {Frames / bare:0.0} fps ({bare * 1000 / Frames:0.000} ms/frame)");
            stdout.WriteLine($"bench: frame cost ratio ours/bare {ours / bare:0.00} (goal at most 1.1); allocated {(double)bytes / Frames:0.#} bytes/frame (goal 0)");
            world.Drawer = null;
            return 0;
        }
        finally
        {
            Raylib.CloseWindow();
        }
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
        world.CreateObject("Sun").Add<DirectionalLight>().Owner.Rotation = Quat.Euler(50, -30, 0);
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

    private static void OurFrame(World world)
    {
        Raylib.BeginDrawing();
        world.Step();
        Raylib.EndDrawing();
    }

    private static void BareFrame(Camera cam, World world, MeshLibrary meshes, LoadedShader lit, Raylib_cs.Material mat, Matrix4x4[] transforms)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.SkyBlue);
        SceneRenderer.Begin3D(cam, world.Screen.Width, world.Screen.Height);
        Raylib.SetShaderValue(lit.Shader, lit.LightDir, new Vector3(0.3f, -0.8f, 0.5f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit.Shader, lit.LightColor, new Vector3(0.75f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit.Shader, lit.Ambient, new Vector3(0.45f), ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(lit.Shader, lit.Locate("_Color"), new Vector4(0.9f, 0.6f, 0.3f, 1f), ShaderUniformDataType.Vec4);
        ref readonly var box = ref meshes[MeshShape.Box];
        for (int i = 0; i < transforms.Length; i++) Raylib.DrawMesh(box, mat, transforms[i]);
        SceneRenderer.End3D();
        Raylib.EndDrawing();
    }
}
