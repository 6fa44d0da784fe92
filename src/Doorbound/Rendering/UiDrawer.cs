using System.Numerics;
using Doorbound.Engine;
using Doorbound.Engine.Content;
using Doorbound.Engine.Logging;
using Doorbound.Engine.Objects;
using Doorbound.Engine.Storage;
using Doorbound.Engine.UI;
using Raylib_cs;

namespace Doorbound.Rendering;

/// <summary>
/// Draws the canvases over the 3D scene, each element in hierarchy order. Canvas world space is screen
/// pixels from the lower left, so only the y axis is turned for raylib's top-left 2D drawing.
/// </summary>
public sealed class UiDrawer : IDisposable
{
    private readonly string _contentRoot;
    private readonly Action<string> _report;
    private readonly Font _font;
    private readonly bool _ownFont;
    private readonly FontMetrics? _metrics;
    private readonly Dictionary<string, Texture2D?> _textures = new();
    private int _height, _width;
    private World? _world;

    /// <summary>Loads the game's font from the content folder (raylib's own when it cannot be read).</summary>
    public UiDrawer(string contentRoot, Action<string> report)
    {
        _contentRoot = contentRoot;
        _report = report;
        (_font, _ownFont) = GameFont.Load(contentRoot, report);
        if (_ownFont) _metrics = new FontMetrics(GameFont.PathIn(contentRoot));
    }

    /// <summary>The glyph advances of the font texts are drawn with, for layouts outside the canvas; null on raylib's own font.</summary>
    public FontMetrics? Metrics => _metrics;

    /// <summary>The font texts are drawn with.</summary>
    public Font Font => _font;

    /// <summary>Draws every canvas of the world.</summary>
    public void Draw(World world)
    {
        _world = world;
        _height = world.Screen.Height;
        _width = world.Screen.Width;
        var roots = world.RootObjects;
        for (int i = 0; i < roots.Count; i++) Visit(roots[i], false);
        var kept = world.PersistentObjects;
        for (int i = 0; i < kept.Count; i++) Visit(kept[i], false);
    }

    private void Visit(SceneObject o, bool onCanvas)
    {
        if (!o.ActiveInHierarchy || !o.IsAlive()) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Canvas && c.IsLive) onCanvas = true;
            else if (!onCanvas || !c.IsLive) continue;
            else if (c is UIImage img) DrawImage(o, img);
            else if (c is UIText txt) DrawText(o, txt);
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], onCanvas);
    }

    private void DrawImage(SceneObject o, UIImage img)
    {
        var p = o.Position;
        var s = o.LossyScale;
        float w = img.size.X * s.X, h = img.size.Y * s.Y;
        var rect = new Rectangle(p.X - w / 2, _height - p.Y - h / 2, w, h);
        var tint = ColorConvert.ToRaylib(img.color);
        if (img.texture.Length > 0 && Texture(img.texture) is { } tex)
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), rect, Vector2.Zero, 0, tint);
        else if (img.roundness > 0)
        {
            float round = Math.Clamp(img.roundness, 0f, 1f);
            Raylib.DrawRectangleRounded(rect, round, 8, tint);
            if (img.edgeColor.A > 0)
                Raylib.DrawRectangleRoundedLinesEx(rect, round, 8, MathF.Max(1f, h * 0.04f), ColorConvert.ToRaylib(img.edgeColor));
        }
        else
        {
            Raylib.DrawRectangleRec(rect, tint);
            if (img.edgeColor.A > 0) Raylib.DrawRectangleLinesEx(rect, MathF.Max(1f, h * 0.04f), ColorConvert.ToRaylib(img.edgeColor));
        }
    }

    private void DrawText(SceneObject o, UIText t)
    {
        if (string.IsNullOrEmpty(t.text)) return;
        float scale = o.LossyScale.Y;
        Vector2 at;
        float size;
        if (_metrics is not null)
        {
            // The same placement the layout tests check: a line too wide for the window is drawn smaller.
            var placed = UiLayout.Place(o, t, _metrics, _width);
            // A piece dragged under the words: they step aside until it has gone.
            if (!PieceClearance.OnOwnBacking(o) && PieceClearance.OverAPiece(_world!, placed.Box)) return;
            size = placed.Size;
            at = new Vector2(placed.Box.X, _height - placed.Box.Top);
        }
        else
        {
            var p = o.Position;
            size = t.fontSize * scale;
            var extent = Raylib.MeasureTextEx(_font, t.text, size, FontMetrics.Spacing(size));
            float x = t.alignment switch
            {
                TextAlignment.Left => p.X,
                TextAlignment.Right => p.X - extent.X,
                _ => p.X - extent.X / 2,
            };
            at = new Vector2(x, _height - p.Y - extent.Y / 2);
        }
        float spacing = FontMetrics.Spacing(size);
        // The outline thins with the text when a line is drawn smaller to fit.
        float outline = t.outlineWidth * scale * size / MathF.Max(t.fontSize * scale, 1e-3f);
        if (outline > 0)
        {
            var oc = ColorConvert.ToRaylib(t.outlineColor);
            for (int k = 0; k < 8; k++)
            {
                float a = k * MathF.PI / 4;
                Raylib.DrawTextEx(_font, t.text, at + new Vector2(MathF.Cos(a), MathF.Sin(a)) * outline, size, spacing, oc);
            }
        }
        Raylib.DrawTextEx(_font, t.text, at, size, spacing, ColorConvert.ToRaylib(t.color));
    }

    private Texture2D? Texture(string relative)
    {
        if (_textures.TryGetValue(relative, out var t)) return t;
        string? full = UiTexturePath.Find(_contentRoot, relative, out var problem);
        if (full is not null)
        {
            var tex = Raylib.LoadTexture(full);
            t = tex.Id != 0 ? tex : null;
            if (t is null) problem = $"texture '{relative}' could not be loaded";
        }
        if (t is null) _report(Printable.Line($"{problem}; drawing the plain colour"));
        _textures[relative] = t;
        return t;
    }

    /// <summary>Frees the font and textures.</summary>
    public void Dispose()
    {
        if (_ownFont) Raylib.UnloadFont(_font);
        foreach (var t in _textures.Values) if (t is { } tex) Raylib.UnloadTexture(tex);
    }
}
