using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Inkblade.Engine.Core;

/// <summary>
/// Reads files that come from outside (content, the remote configuration, the store): plain files only, up to
/// a size cap. A pipe would block the game in open() where no signal ends it, and a device such as /dev/zero
/// never ends; both are refused, and so is a file past the cap. Errors are <see cref="IOException"/>s whose
/// message says what was wrong, without the path (the caller names the file).
/// </summary>
public static partial class RegularFile
{
    /// <summary>The contents as text (UTF-8, or as a byte order mark says).</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        using var stream = OpenRead(path, maxBytes);
        long length = stream.Length;
        if (length > maxBytes) throw TooLarge(length, maxBytes);
        var data = new byte[length];
        stream.ReadExactly(data);
        // Grown since it was measured: still no more than the cap.
        if (stream.ReadByte() >= 0) throw TooLarge(length + 1, maxBytes);
        return data;
    }

    /// <summary>Opens a plain file for reading, refusing anything else before it could block.</summary>
    public static FileStream OpenRead(string path, long maxBytes)
    {
        var full = Path.GetFullPath(path);
        FileStream stream;
        if (OperatingSystem.IsLinux()) stream = OpenLinux(full);
        else
        {
            if (Directory.Exists(full)) throw NotRegular();
            stream = new FileStream(full, FileMode.Open, FileAccess.Read, FileShare.Read);
            if (!stream.CanSeek)
            {
                stream.Dispose();
                throw NotRegular();
            }
        }
        if (stream.Length > maxBytes)
        {
            long length = stream.Length;
            stream.Dispose();
            throw TooLarge(length, maxBytes);
        }
        return stream;
    }

    /// <summary>True when nothing is there yet or a plain file is; false for a folder, pipe, device or socket.</summary>
    public static bool IsRegularOrMissing(string path)
    {
        var full = Path.GetFullPath(path);
        if (OperatingSystem.IsLinux())
        {
            int kind = KindOnLinux(-100 /* AT_FDCWD */, full, 0);
            return kind is 0 or Regular;
        }
        return !Directory.Exists(full);
    }

    /// <summary>"8 MiB", "512 KiB": for messages.</summary>
    public static string Size(long bytes)
    {
        var c = System.Globalization.CultureInfo.InvariantCulture;
        if (bytes >= 1024 * 1024) return (bytes / (1024.0 * 1024)).ToString("0.#", c) + " MiB";
        if (bytes >= 1024) return (bytes / 1024.0).ToString("0.#", c) + " KiB";
        return bytes.ToString(c) + " bytes";
    }

    private static IOException NotRegular() => new("not a regular file (a folder, pipe or device); only plain files are read");

    private static IOException TooLarge(long length, long max) =>
        new($"{Size(length)} is more than the {Size(max)} such a file may have");

    // Linux: open without blocking (O_NONBLOCK makes a pipe's open return at once), then ask the open file what it is.
    private const int O_RDONLY = 0, O_NONBLOCK = 0x800, O_CLOEXEC = 0x80000;
    private const int AT_EMPTY_PATH = 0x1000;
    private const int S_IFMT = 0xF000, Regular = 0x8000;

    private static FileStream OpenLinux(string path)
    {
        int fd = OpenFd(path, O_RDONLY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            throw errno switch
            {
                2 or 20 => new FileNotFoundException("no such file", path),
                13 or 1 => new UnauthorizedAccessException("permission denied"),
                _ => new IOException(Marshal.GetPInvokeErrorMessage(errno)),
            };
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        int kind = KindOnLinux(fd, "", AT_EMPTY_PATH);
        if (kind != Regular)
        {
            handle.Dispose();
            throw NotRegular();
        }
        return new FileStream(handle, FileAccess.Read, bufferSize: 0);
    }

    // The file type bits of st_mode: 0 when nothing is there.
    private static unsafe int KindOnLinux(int dirFd, string path, int flags)
    {
        const uint STATX_TYPE = 1;
        byte* buffer = stackalloc byte[256];
        if (Statx(dirFd, path, flags, STATX_TYPE, buffer) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is 2 or 20) return 0;
            throw new IOException(Marshal.GetPInvokeErrorMessage(errno));
        }
        // struct statx: stx_mode is the 16-bit field at byte 28 on every architecture.
        return *(ushort*)(buffer + 28) & S_IFMT;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenFd(string path, int flags);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirFd, string path, int flags, uint mask, byte* buffer);
}
