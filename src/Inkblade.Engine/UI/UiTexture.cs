using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace Inkblade.Engine.UI;

/// <summary>
/// An image for interface graphics: a PNG file or pixels made in code. Its size is known without a window;
/// the GPU copy is made by the drawing back end the first time it is drawn.
/// </summary>
public sealed class UiTexture
{
    private readonly Color32[]? _pixels;

    private UiTexture(string? path, int width, int height, Color32[]? pixels)
    {
        Path = path;
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public string? Path { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Reads a PNG's size from its header; a missing or broken file is reported and gives none.</summary>
    public static UiTexture? FromFile(string path)
    {
        try
        {
            Span<byte> header = stackalloc byte[24];
            using (var f = RegularFile.OpenRead(path, long.MaxValue))
            {
                if (f.ReadAtLeast(header, 24, throwOnEndOfStream: false) < 24) throw new InvalidDataException("too short for a PNG");
            }
            ReadOnlySpan<byte> signature = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
            if (!header[..8].SequenceEqual(signature)) throw new InvalidDataException("not a PNG file");
            int w = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[16..20]);
            int h = System.Buffers.Binary.BinaryPrimitives.ReadInt32BigEndian(header[20..24]);
            if (w <= 0 || h <= 0) throw new InvalidDataException($"bad size {w}x{h}");
            return new UiTexture(path, w, h, null);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidDataException)
        {
            Log.Error($"image '{path}': {ex.Message}");
            return null;
        }
    }

    /// <summary>Pixels row by row from the top-left corner.</summary>
    public static UiTexture FromPixels(int width, int height, Color32[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"{pixels.Length} pixels do not make a {width}x{height} image");
        return new UiTexture(null, width, height, (Color32[])pixels.Clone());
    }

    /// <summary>Pixels row by row from the top-left corner, or none for a file.</summary>
    internal Color32[]? Pixels => _pixels;

    /// <summary>The drawing back end's copy; the texture never touches it itself.</summary>
    internal IGpuCopy? Gpu { get; set; }
}
