/*
 * Uploads a scene texture from its pixels in memory or, when it has none, from its image file.
 * Both ways build a raylib Image, which is uploaded and then freed, so only the GPU texture
 * remains. GpuResources.Texture creates the copy on first use and returns the same one until Free
 * detaches it.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Raylib_cs;

namespace Inkblade.Engine.Drawing;

/// <summary>A texture's copy on the GPU. Rows go up from the bottom, matching our texture coordinates.</summary>
internal sealed unsafe class GpuTexture : GpuCopy
{
    private Texture2D _texture;

    public Texture2D Handle => _texture;

    public GpuTexture(GpuResources resources, Texture texture) : base(resources, texture)
    {
        Image image;
        // Pixels win over a file path and are uploaded in the order given; only file images are
        // flipped.
        if (texture.Pixels is { } px)
        {
            image = new Image
            {
                Width = texture.Width,
                Height = texture.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
                Data = Raylib.MemAlloc((uint)(px.Length * 4)),
            };
            // Copied into raylib's own memory because UnloadImage frees it below. Four bytes a
            // pixel: 64 by 64 takes 16384.
            fixed (Color32* src = px) Buffer.MemoryCopy(src, image.Data, px.Length * 4L, px.Length * 4L);
        }
        else
        {
            // A pipe or device named as a texture would block or never end inside raylib.
            image = File.Exists(texture.FilePath) && RegularFile.IsRegularOrMissing(texture.FilePath!) ? Raylib.LoadImage(texture.FilePath!) : default;
            // Data is null for a missing file, one that is not regular and one raylib cannot
            // decode, so all three end as a single white pixel.
            if (image.Data == null)
            {
                Log.Warning($"texture file '{texture.FilePath}' could not be read; drawing it white");
                image = Raylib.GenImageColor(1, 1, Raylib_cs.Color.White);
            }
            // Files store the top row first.
            Raylib.ImageFlipVertical(&image);
        }
        _texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureWrap(_texture, texture.Repeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        Raylib.SetTextureFilter(_texture, texture.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
    }

    protected override void Free()
    {
        if (_texture.Id == 0) return;
        // A texture that already points at another copy is left alone.
        if (Owner is Texture owner && ReferenceEquals(owner.Gpu, this)) owner.Gpu = null;
        Raylib.UnloadTexture(_texture);
        _texture = default;
    }
}
