/*
 * Uploads an interface image from its pixels or its file and hands it out through TryGet, with a
 * zero texture id marking a failed load.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;
using Raylib_cs;

namespace Inkblade.Engine.Drawing;

/// <summary>An interface image's copy on the GPU, loaded the first time it is drawn.</summary>
internal sealed unsafe class GpuUiTexture : GpuCopy
{
    private Texture2D _gpu;

    public GpuUiTexture(GpuResources resources, UiTexture texture) : base(resources, texture)
    {
        if (texture.Pixels is { } pixels)
        {
            fixed (Color32* p = pixels)
            {
                // Data points straight at the pinned managed array, so the upload must finish
                // inside the fixed block and the image must not be passed to UnloadImage.
                var image = new Raylib_cs.Image { Data = p, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                _gpu = Raylib.LoadTextureFromImage(image);
            }
        }
        else if (texture.Path is not null)
        {
            _gpu = Raylib.LoadTexture(texture.Path);
        }
        // A failed copy stays attached to its owner, so later draws neither retry the load nor log
        // again.
        if (_gpu.Id == 0) Log.Error($"image '{texture.Path ?? "(pixels)"}' could not be loaded");
        else Raylib.SetTextureFilter(_gpu, TextureFilter.Bilinear);
    }

    /// <summary>The GPU texture; false when it could not be loaded (reported once).</summary>
    public bool TryGet(out Texture2D texture)
    {
        texture = _gpu;
        return _gpu.Id != 0;
    }

    protected override void Free()
    {
        // Detaching comes before the id check so that a failed copy lets go of its owner too.
        if (Owner is UiTexture owner && ReferenceEquals(owner.Gpu, this)) owner.Gpu = null;
        if (_gpu.Id != 0) Raylib.UnloadTexture(_gpu);
        _gpu = default;
    }
}
