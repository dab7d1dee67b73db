/*
 * Owns a framebuffer and its depth texture as one unit with a fixed size, so another window size
 * needs a new target. Create returns null when the size is not positive or the framebuffer cannot
 * be made or completed, and callers must handle that. The holder disposes it.
 */
using Raylib_cs;

namespace Inkblade.Engine.Drawing;

/// <summary>A depth-only framebuffer the size of the window: the scene's depth as the main camera sees it.</summary>
internal sealed class CameraDepthTarget : IDisposable
{
    private uint _framebuffer;

    private CameraDepthTarget(int width, int height, uint framebuffer, uint depth)
    {
        Width = width;
        Height = height;
        _framebuffer = framebuffer;
        DepthTexture = depth;
    }

    public int Width { get; }
    public int Height { get; }
    public uint Framebuffer => _framebuffer;
    public uint DepthTexture { get; private set; }

    public static CameraDepthTarget? Create(int width, int height)
    {
        if (width <= 0 || height <= 0) return null;
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return null;
        // False asks for a texture instead of a renderbuffer, so shaders can sample the depth.
        uint depth = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(depth);
            return null;
        }
        return new CameraDepthTarget(width, height, fbo, depth);
    }

    public void Dispose()
    {
        // A zero id marks the target as released, which makes a second Dispose do nothing.
        if (_framebuffer == 0) return;
        // Unloading the framebuffer also frees its attached depth texture.
        Rlgl.UnloadFramebuffer(_framebuffer);
        _framebuffer = 0;
        DepthTexture = 0;
    }
}
