using System.Numerics;
using System.Runtime.CompilerServices;
using Doorbound.Engine;
using Doorbound.Engine.Maths;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Rendering;
using Raylib_cs;
using EngineMaterial = Doorbound.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;

namespace Doorbound.Rendering;

/// <summary>
/// Draws a world through its main camera: every active mesh renderer with each of its materials, the
/// particle systems, then the canvases on top. The camera's matrices go to OpenGL through GlMatrices,
/// the only place where z is mirrored; culling is flipped to match for the 3D pass.
/// </summary>
public sealed class SceneRenderer : IDisposable
{
    private const int CullFront = 0, CullBack = 1;

    private readonly MeshLibrary _meshes = new();
    private readonly ShaderLibrary _shaders;
    private readonly UiDrawer _ui;
    private readonly Dictionary<LoadedShader, RlMaterial> _rlMaterials = new();
    // One binding per build of a program (they differ in the uniforms they declare), so that switching builds
    // between draws of the same material does not rebuild its writes.
    private readonly ConditionalWeakTable<EngineMaterial, MaterialBinding[]> _bindings = new();
    private readonly HashSet<LoadedShader> _framePrepared = new();
    private ShadowMap? _shadow;
    private readonly Action<string> _report;
    // A depth map of the size asked for could not be made: not asked for again, nor reported twice.
    private int _refusedMapSize;
    private readonly PieceMarks _marks = new();
    private readonly ContactShadows _contact = new();
    private readonly ContactShadowDrawer _contactDrawer = new();
    private RlMaterial _depthMaterial;
    private bool _shadowsThisFrame, _contactThisFrame;
    private World _world = null!;
    private DirectionalLight? _light;
    private bool _disposed;

    /// <summary>How dark the sun's shadows are (0 turns them off).</summary>
    public float ShadowStrength { get; set; } = 0.55f;

    /// <summary>
    /// How far (world units) a shadow reaches from what casts it before it has faded out: close to a caster a
    /// shadow is dark, as under a piece on the floor, and the back wall far behind the pieces takes none.
    /// </summary>
    public float ShadowReach { get; set; } = 2.5f;

    /// <summary>
    /// How shadows are drawn: Map, MapLow, Contact or Off (Auto is settled by the caller, who knows the OpenGL; here it
    /// means Map). A depth map is made on the first frame that needs one, at its step's size, and remade when the step
    /// asks for another size.
    /// </summary>
    public ShadowMode Shadows { get; set; } = ShadowMode.Map;

    /// <summary>The object (and everything under it) drawn lit up, as under the pointer; null for none.</summary>
    public SceneObject? Highlighted { get; set; }

    /// <summary>How strongly Highlighted is lit up, 0 to 1 (more while it is held).</summary>
    public float HighlightAmount { get; set; } = 0.6f;

    /// <summary>A renderer over the content folder; needs an open window.</summary>
    public SceneRenderer(string contentRoot, Action<string> report)
    {
        _shaders = new ShaderLibrary(Path.Combine(contentRoot, "shaders"), report);
        _ui = new UiDrawer(contentRoot, report);
        _findLight = FindLight;
        _drawObject = DrawObject;
        _castShadow = CastShadow;
        _report = report;
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _shaders.Get("depth").Shader;
    }

    // The depth map for a step that draws one, made or remade at its size; null for the other steps, or when the
    // framebuffer cannot be made (reported once: the scene is drawn without shadows).
    private ShadowMap? MapFor(ShadowMode mode)
    {
        int size = ShadowChoice.MapSize(mode);
        if (size == 0 || size == _refusedMapSize) return null;
        if (_shadow is { } kept && kept.Size == size) return kept;
        _shadow?.Dispose();
        _shadow = new ShadowMap(size);
        if (_shadow.Ready) return _shadow;
        _report($"the shadow map's framebuffer ({size}x{size}) is not available; drawing without shadows");
        _shadow.Dispose();
        _shadow = null;
        _refusedMapSize = size;
        return null;
    }

    // Made once: a method group turned into a delegate each frame would allocate.
    private readonly Action<SceneObject> _findLight, _drawObject, _castShadow;

    /// <summary>The canvas drawer, whose font the window's own screens draw and measure with too.</summary>
    public UiDrawer Ui => _ui;

    /// <summary>Whether the piece marks and the level's canvases are drawn over the scene; off under a menu, which has the screen.</summary>
    public bool DrawOverlays { get; set; } = true;

    /// <summary>How far the view is drawn from the camera's own place this frame (a death's shake); zero otherwise.</summary>
    public Vec3 ViewShake { get; set; }

    /// <summary>Meshes drawn in the last frame.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Draws one frame of the world (between BeginDrawing and EndDrawing).</summary>
    public void Draw(World world)
    {
        _world = world;
        DrawCalls = 0;
        var cam = world.MainCamera;
        if (cam is not null)
        {
            _light = null;
            ForEachRoot(world, _findLight);
            bool on = _light is not null && ShadowStrength > 0;
            _shadowsThisFrame = on && MapFor(Shadows == ShadowMode.Auto ? ShadowMode.Map : Shadows) is not null;
            _contactThisFrame = on && Shadows == ShadowMode.Contact;
            if (_shadowsThisFrame)
            {
                _shadow!.Fit(cam, _light!.Direction);
                _shadow.Begin();
                ForEachRoot(world, _castShadow);
                _shadow.End();
            }
        }
        ClearBackground(cam, world.Screen.Width, world.Screen.Height);
        if (cam is not null)
        {
            Begin3D(cam, world.Screen.Width, world.Screen.Height, ViewShake);
            if (_shadowsThisFrame)
            {
                Rlgl.ActiveTextureSlot(ShadowMap.TextureSlot);
                Rlgl.EnableTexture(_shadow!.DepthTexture);
                Rlgl.ActiveTextureSlot(0);
            }
            _framePrepared.Clear();
            ForEachRoot(world, _drawObject);
            if (_contactThisFrame)
            {
                _contact.Strength = ShadowStrength;
                _contact.Reach = ShadowReach;
                _contact.Update(world, _light!.Direction);
                _contactDrawer.Draw(_contact.Patches);
            }
            if (DrawOverlays) _marks.Draw(world, cam);
            End3D();
            if (_shadowsThisFrame)
            {
                Rlgl.ActiveTextureSlot(ShadowMap.TextureSlot);
                Rlgl.DisableTexture();
                Rlgl.ActiveTextureSlot(0);
            }
        }
        if (DrawOverlays) _ui.Draw(world);
    }

    /// <summary>The camera's clear: flat, or a gradient from its top colour down to its background colour.</summary>
    private static void ClearBackground(Camera? cam, int width, int height)
    {
        if (cam is null) { Raylib.ClearBackground(Color.Black); return; }
        var bottom = ColorConvert.ToRaylib(cam.backgroundColor);
        Raylib.ClearBackground(bottom);
        if (cam.backgroundTopColor.A > 0)
            Raylib.DrawRectangleGradientV(0, 0, width, height, ColorConvert.ToRaylib(cam.backgroundTopColor), bottom);
        Rlgl.DrawRenderBatchActive();
    }

    private static void ForEachRoot(World world, Action<SceneObject> visit)
    {
        var roots = world.RootObjects;
        for (int i = 0; i < roots.Count; i++) visit(roots[i]);
        var kept = world.PersistentObjects;
        for (int i = 0; i < kept.Count; i++) visit(kept[i]);
    }

    private void FindLight(SceneObject o)
    {
        if (_light is not null || !o.ActiveInHierarchy || !o.IsAlive()) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is DirectionalLight l && l.IsLive) { _light = l; return; }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) FindLight(children[i]);
    }

    private void DrawObject(SceneObject o)
    {
        if (!o.ActiveInHierarchy || !o.IsAlive()) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case MeshRenderer r when r.IsLive:
                    DrawRenderer(r);
                    break;
                case IParticleView p when comps[i].IsLive:
                    ParticleDrawer.Draw(p, _light?.Direction ?? new Doorbound.Engine.Maths.Vec3(0.3f, -1f, 0.5f));
                    break;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) DrawObject(children[i]);
    }

    /// <summary>Draws an object's opaque meshes (and its children's) into the shadow map.</summary>
    private void CastShadow(SceneObject o)
    {
        if (!o.ActiveInHierarchy || !o.IsAlive()) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not MeshRenderer { castShadows: true } r || !r.IsLive) continue;
            var mats = r.sharedMaterials;
            if (mats.Length == 0 || mats[0] is not { } m || !ContactShadows.CastsShadow(m)) continue;
            Raylib.DrawMesh(_meshes[r.mesh], _depthMaterial, GlMatrices.ToRaylib(r.Owner.LocalToWorld));
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) CastShadow(children[i]);
    }

    /// <summary>Sets OpenGL's projection and view from the camera and culls front faces (the mirror turns the winding).</summary>
    public static void Begin3D(Camera cam, int width, int height, Vec3 shake = default)
    {
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, new Vector3(0, 1, 0), 45, CameraProjection.Perspective));
        Rlgl.SetMatrixProjection(GlMatrices.ToRaylib(GlMatrices.Projection(cam, (float)width / Math.Max(1, height))));
        var view = GlMatrices.View(cam);
        // A camera moved by the shake sees the world moved the other way.
        if (shake != Vec3.Zero) view *= Mat4.Translate(-shake);
        Rlgl.SetMatrixModelView(GlMatrices.ToRaylib(view));
        Rlgl.SetCullFace(CullFront);
    }

    /// <summary>Ends the 3D pass and puts raylib's culling back for 2D drawing.</summary>
    public static void End3D()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetCullFace(CullBack);
        Raylib.EndMode3D();
    }

    private void DrawRenderer(MeshRenderer r)
    {
        var mats = r.sharedMaterials;
        if (mats.Length == 0) return;
        var transform = GlMatrices.ToRaylib(r.Owner.LocalToWorld);
        ref readonly var mesh = ref _meshes[r.mesh];
        // What takes no shadow is drawn by the build of its program that leaves the map out: a software rasteriser
        // pays for a lookup on every pixel it shades, whether or not a shadow lands there.
        bool shadowed = _shadowsThisFrame && r.receiveShadows;
        for (int i = 0; i < mats.Length; i++)
        {
            var m = mats[i];
            if (m is null) continue;
            var shader = _shaders.Get(m.Shader).WithShadows(shadowed);
            var rl = Prepare(shader);
            Bind(shader, m);
            if (shader.SlicePivot >= 0)
                Raylib.SetShaderValue(shader.Shader, shader.SlicePivot, ToVector(r.SlicePivotPosition), ShaderUniformDataType.Vec3);
            SetHighlight(shader, IsHighlighted(r.Owner) ? HighlightAmount : 0f);
            Raylib.DrawMesh(mesh, rl, transform);
            DrawCalls++;
        }
    }

    /// <summary>The raylib material of a program, with this frame's light and time uploaded once.</summary>
    private RlMaterial Prepare(LoadedShader shader)
    {
        if (!_rlMaterials.TryGetValue(shader, out var rl))
        {
            rl = Raylib.LoadMaterialDefault();
            rl.Shader = shader.Shader;
            _rlMaterials[shader] = rl;
        }
        if (_framePrepared.Add(shader))
        {
            var l = _light;
            Vector3 dir = l is null ? Vector3.Normalize(new Vector3(0.3f, -1f, 0.5f)) : ToVector(l.Direction);
            Vector3 col = l is null ? new Vector3(0.75f) : new Vector3(l.color.R, l.color.G, l.color.B) * l.intensity;
            Vector3 amb = l is null ? new Vector3(0.45f) : new Vector3(l.ambient.R, l.ambient.G, l.ambient.B);
            if (shader.LightDir >= 0) Raylib.SetShaderValue(shader.Shader, shader.LightDir, dir, ShaderUniformDataType.Vec3);
            if (shader.LightColor >= 0) Raylib.SetShaderValue(shader.Shader, shader.LightColor, col, ShaderUniformDataType.Vec3);
            if (shader.Ambient >= 0) Raylib.SetShaderValue(shader.Shader, shader.Ambient, amb, ShaderUniformDataType.Vec3);
            if (shader.Time >= 0) Raylib.SetShaderValue(shader.Shader, shader.Time, _world.Clock.Time, ShaderUniformDataType.Float);
            float strength = _shadowsThisFrame ? ShadowStrength : 0f;
            if (shader.ShadowStrength >= 0) Raylib.SetShaderValue(shader.Shader, shader.ShadowStrength, strength, ShaderUniformDataType.Float);
            if (_shadowsThisFrame)
            {
                if (shader.LightVP >= 0) Raylib.SetShaderValueMatrix(shader.Shader, shader.LightVP, GlMatrices.ToRaylib(_shadow!.ViewProjection));
                if (shader.ShadowMap >= 0) Raylib.SetShaderValue(shader.Shader, shader.ShadowMap, ShadowMap.TextureSlot, ShaderUniformDataType.Int);
                if (shader.ShadowTexel >= 0) Raylib.SetShaderValue(shader.Shader, shader.ShadowTexel, _shadow!.Texel, ShaderUniformDataType.Float);
                if (shader.ShadowDepth >= 0) Raylib.SetShaderValue(shader.Shader, shader.ShadowDepth, _shadow!.DepthRange, ShaderUniformDataType.Float);
                if (shader.ShadowReach >= 0) Raylib.SetShaderValue(shader.Shader, shader.ShadowReach, ShadowReach, ShaderUniformDataType.Float);
            }
        }
        return rl;
    }

    private static Vector3 ToVector(Doorbound.Engine.Maths.Vec3 v) => new(v.X, v.Y, v.Z);

    private bool IsHighlighted(SceneObject o)
    {
        var h = Highlighted;
        if (h is null) return false;
        for (var p = o; p is not null; p = p.Parent)
            if (ReferenceEquals(p, h)) return true;
        return false;
    }

    private static void SetHighlight(LoadedShader shader, float amount)
    {
        if (shader.Highlight < 0 || shader.LastHighlight == amount) return;
        Raylib.SetShaderValue(shader.Shader, shader.Highlight, amount, ShaderUniformDataType.Float);
        shader.LastHighlight = amount;
    }

    private void Bind(LoadedShader shader, EngineMaterial m)
    {
        if (ReferenceEquals(shader.LastMaterial, m) && shader.LastVersion == m.Version) return;
        var bindings = _bindings.GetValue(m, static _ => new MaterialBinding[2]);
        var binding = bindings[shader.Shadowed ? 1 : 0] ??= new MaterialBinding();
        binding.Refresh(m, shader, shader.Declared, shader.LocateFunc, _world.Log);
        var writes = binding.Writes;
        for (int i = 0; i < writes.Count; i++)
        {
            var w = writes[i];
            switch (w.Type)
            {
                case UniformType.Float: Raylib.SetShaderValue(shader.Shader, w.Location, w.X, ShaderUniformDataType.Float); break;
                case UniformType.Int: Raylib.SetShaderValue(shader.Shader, w.Location, w.AsInt, ShaderUniformDataType.Int); break;
                case UniformType.Vec2: Raylib.SetShaderValue(shader.Shader, w.Location, new Vector2(w.X, w.Y), ShaderUniformDataType.Vec2); break;
                case UniformType.Vec3: Raylib.SetShaderValue(shader.Shader, w.Location, new Vector3(w.X, w.Y, w.Z), ShaderUniformDataType.Vec3); break;
                case UniformType.Vec4: Raylib.SetShaderValue(shader.Shader, w.Location, new Vector4(w.X, w.Y, w.Z, w.W), ShaderUniformDataType.Vec4); break;
            }
        }
        shader.LastMaterial = m;
        shader.LastVersion = m.Version;
    }

    /// <summary>Frees meshes, programs, fonts and textures.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _ui.Dispose();
        _shadow?.Dispose();
        _contactDrawer.Dispose();
        _meshes.Dispose();
        _shaders.Dispose();
    }
}
