using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Raylib_cs;

namespace Inkblade.Engine.Drawing;

/// <summary>A depth-only framebuffer seen from the sun, and the light's matrices for one frame.</summary>
internal sealed class ShadowMap : IDisposable
{
    private uint _framebuffer;
    private uint _depth;

    private ShadowMap(int size, uint framebuffer, uint depth)
    {
        Size = size;
        _framebuffer = framebuffer;
        _depth = depth;
    }

    public int Size { get; }
    public uint DepthTexture => _depth;
    public uint Framebuffer => _framebuffer;

    /// <summary>World to light clip space (row vectors) of the last render.</summary>
    public Matrix4x4 LightViewProjection { get; set; }

    public static ShadowMap? Create(int size)
    {
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return null;
        uint depth = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(fbo))
        {
            Rlgl.UnloadFramebuffer(fbo);
            Rlgl.UnloadTexture(depth);
            return null;
        }
        return new ShadowMap(size, fbo, depth);
    }

    /// <summary>An orthographic view along the light that holds a sphere around the scene.</summary>
    public static (Matrix4x4 View, Matrix4x4 Projection) Fit(Vector3 lightForward, Vector3 centre, float radius)
    {
        var rotation = Rotations.LookRotation(lightForward);
        var eye = centre - lightForward * radius * 2f;
        Matrix4x4.Invert(Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(eye), out var view);
        float n = radius * 0.5f, f = radius * 3.5f;
        var projection = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, 2f / (f - n), 0,
            0, 0, -(f + n) / (f - n), 1);
        return (view, projection);
    }

    public void Dispose()
    {
        if (_framebuffer == 0) return;
        // Unloading the framebuffer also frees its attached depth texture.
        Rlgl.UnloadFramebuffer(_framebuffer);
        _framebuffer = 0;
        _depth = 0;
    }
}
