using Inkblade.Engine.Core;

namespace Inkblade.Engine.Rendering;

/// <summary>
/// A 2D texture: either pixels made in code or an image file read when first drawn. Repeats by default so
/// tiled lines and floors need no setting.
/// </summary>
public sealed class Texture
{
    private static Texture? _white, _blob, _softDot;

    private Texture(string name, int width, int height, Color32[]? pixels, string? path)
    {
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
        FilePath = path;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Rows from the bottom up; null for file textures.</summary>
    public Color32[]? Pixels { get; }

    public string? FilePath { get; }
    public bool Repeat { get; set; } = true;
    public bool Smooth { get; set; } = true;

    internal IGpuCopy? Gpu { get; set; }

    public static Texture FromPixels(string name, int width, int height, Color32[] pixels)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "texture size must be positive");
        if (pixels.Length != width * height)
            throw new ArgumentException($"texture '{name}' needs {width * height} pixels, got {pixels.Length}", nameof(pixels));
        return new Texture(name, width, height, pixels, null);
    }

    /// <summary>An image file (PNG) loaded on first draw; a missing file draws white and logs once.</summary>
    public static Texture FromFile(string path) => new(Path.GetFileNameWithoutExtension(path), 0, 0, null, path);

    public static Texture White => _white ??= FromPixels("White", 1, 1, [new Color32(255, 255, 255, 255)]);

    /// <summary>A soft round shadow: opaque centre fading to nothing at the rim.</summary>
    public static Texture BlobShadow => _blob ??= Radial("BlobShadow", 64, 0.15f, 2f);

    /// <summary>A round particle with soft edges.</summary>
    public static Texture SoftDot => _softDot ??= Radial("SoftDot", 32, 0.45f, 1.5f);

    private static Texture Radial(string name, int size, float solid, float power)
    {
        var px = new Color32[size * size];
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / c;
                float a = d <= solid ? 1f : MathF.Max(0f, 1f - (d - solid) / (1f - solid));
                a = MathF.Pow(a, power);
                px[y * size + x] = new Color32(255, 255, 255, (byte)(a * 255f));
            }
        var t = FromPixels(name, size, size, px);
        t.Repeat = false;
        return t;
    }

    public override string ToString() => $"Texture '{Name}'";
}
