namespace Inkblade.Engine.Core;

public static class DisposeExtensions
{
    /// <summary>Disposes, swallowing the I/O error of a last flush (a full disk, a vanished folder).</summary>
    public static void DisposeQuietly(this IDisposable d)
    {
        try
        {
            d.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
        }
    }
}
