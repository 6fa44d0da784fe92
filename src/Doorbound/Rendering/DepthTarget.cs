using Raylib_cs;

namespace Doorbound.Rendering;

/// <summary>A depth texture with its framebuffer, drawn from the sun: the whole of it, or one rectangle of it.</summary>
public sealed class DepthTarget : IDisposable
{
    private RenderTexture2D _target;
    private bool _scissored;
    private bool _disposed;

    /// <summary>Makes a square depth texture of size texels and its framebuffer; needs an open window.</summary>
    public DepthTarget(int size)
    {
        Size = size;
        uint fbo = Rlgl.LoadFramebuffer();
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.EnableFramebuffer(fbo);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        Ready = Rlgl.FramebufferComplete(fbo);
        Rlgl.DisableFramebuffer();
        _target = new RenderTexture2D
        {
            Id = fbo,
            Texture = new Texture2D { Id = 0, Width = size, Height = size, Mipmaps = 1 },
            Depth = new Texture2D { Id = depth, Width = size, Height = size, Mipmaps = 1, Format = (PixelFormat)19 },
        };
    }

    /// <summary>Width and height in texels.</summary>
    public int Size { get; }

    /// <summary>Whether the framebuffer could be made.</summary>
    public bool Ready { get; }

    /// <summary>The depth texture's OpenGL name.</summary>
    public uint Texture => _target.Depth.Id;

    /// <summary>Starts drawing depth seen through fit over the whole map, cleared. Both faces of a mesh write depth.</summary>
    public void Begin(in ShadowFit fit)
    {
        Open(fit);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// Starts drawing depth seen through fit into parts of the map, each cleared by ClearPart first; the rest keeps
    /// what it holds.
    /// </summary>
    public void BeginParts(in ShadowFit fit)
    {
        Open(fit);
        Rlgl.EnableScissorTest();
        _scissored = true;
    }

    /// <summary>Clears one part of the map; what is drawn after it lands in that part alone.</summary>
    public void ClearPart(TexelRect part)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Scissor(part.X0, part.Y0, part.Width, part.Height);
        Rlgl.ClearScreenBuffers();
    }

    private void Open(in ShadowFit fit)
    {
        Raylib.BeginTextureMode(_target);
        Rlgl.EnableDepthTest();
        Rlgl.SetMatrixProjection(GlMatrices.ToRaylib(fit.Projection * GlMatrices.MirrorZ));
        Rlgl.SetMatrixModelView(GlMatrices.ToRaylib(GlMatrices.MirrorZ * fit.View));
        Rlgl.DisableBackfaceCulling();
    }

    /// <summary>Ends the depth pass and goes back to the screen.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        if (_scissored) Rlgl.DisableScissorTest();
        _scissored = false;
        Rlgl.EnableBackfaceCulling();
        Raylib.EndTextureMode();
    }

    /// <summary>Frees the texture and the framebuffer.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Rlgl.UnloadFramebuffer(_target.Id);
        Rlgl.UnloadTexture(_target.Depth.Id);
    }
}
