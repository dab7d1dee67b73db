using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Inkblade.Engine.Input;

/// <summary>
/// Listens to the window's mouse-button callback in front of raylib's own, so every press and release reaches
/// <see cref="MouseButtonEdges"/> in order. Raylib keeps only the button's state per frame and loses a click
/// whose press and release arrive between two frames. Its bundled GLFW exports no symbols, so the setter is
/// found in the library's symbol table; where that is not possible (Windows, macOS, a stripped library) the
/// hook is simply not installed and input falls back to the per-frame state.
/// </summary>
internal sealed unsafe class GlfwButtonHook : IDisposable
{
    private const int GlfwPress = 1;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void ButtonCallback(nint window, int button, int action, int mods);

    private readonly MouseButtonEdges _edges;
    private readonly ButtonCallback _callback;
    private readonly delegate* unmanaged[Cdecl]<nint, nint, nint> _setCallback;
    private readonly nint _window;
    private nint _previous;
    private bool _installed;

    private GlfwButtonHook(MouseButtonEdges edges, nint setCallback, nint window)
    {
        _edges = edges;
        _callback = OnButton;
        _setCallback = (delegate* unmanaged[Cdecl]<nint, nint, nint>)setCallback;
        _window = window;
        _previous = _setCallback(window, Marshal.GetFunctionPointerForDelegate(_callback));
        _installed = true;
    }

    /// <summary>The hook on the open window, or none where the platform gives no way in.</summary>
    public static GlfwButtonHook? TryInstall(MouseButtonEdges edges)
    {
        if (!OperatingSystem.IsLinux() || !Raylib.IsWindowReady()) return null;
        try
        {
            nint window = (nint)Raylib.GetWindowHandle();
            if (window == 0 || !TryFindSetter(out nint setter)) return null;
            return new GlfwButtonHook(edges, setter, window);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or DllNotFoundException
                                       or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    private void OnButton(nint window, int button, int action, int mods)
    {
        _edges.Record(button, action == GlfwPress);
        if (_previous != 0) ((delegate* unmanaged[Cdecl]<nint, int, int, int, void>)_previous)(window, button, action, mods);
    }

    public void Dispose()
    {
        if (!_installed) return;
        _installed = false;
        if (Raylib.IsWindowReady()) _setCallback(_window, _previous);
        _previous = 0;
    }

    // The loaded raylib's base address and file come from dladdr on one of its exports; the file's symbol
    // table gives the setter's offset. The export itself is looked up in the table too, to be sure the file
    // on disk is the library that is loaded.
    private static bool TryFindSetter(out nint setter)
    {
        setter = 0;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib)) return false;
        if (!NativeLibrary.TryGetExport(raylib, "InitWindow", out var initWindow)) return false;
        if (!TryDladdr(initWindow, out string? file, out nint fileBase) || file is null) return false;
        var image = File.ReadAllBytes(file);
        if (!TryFindSymbols(image, out ulong initOffset, out ulong setterOffset)) return false;
        if ((nint)((ulong)fileBase + initOffset) != initWindow) return false;
        setter = (nint)((ulong)fileBase + setterOffset);
        return true;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName, FileBase, SymbolName, SymbolAddress;
    }

    private static bool TryDladdr(nint address, out string? file, out nint fileBase)
    {
        file = null;
        fileBase = 0;
        nint dladdr = 0;
        foreach (var lib in (ReadOnlySpan<string>)["libc.so.6", "libdl.so.2"])
            if (NativeLibrary.TryLoad(lib, out var h) && NativeLibrary.TryGetExport(h, "dladdr", out dladdr)) break;
        if (dladdr == 0) return false;
        DlInfo info;
        if (((delegate* unmanaged[Cdecl]<nint, DlInfo*, int>)dladdr)(address, &info) == 0) return false;
        file = Marshal.PtrToStringUTF8(info.FileName);
        fileBase = info.FileBase;
        return true;
    }

    // ELF64 little-endian: the section headers lead to .symtab and its string table.
    private static bool TryFindSymbols(ReadOnlySpan<byte> elf, out ulong initWindow, out ulong setter)
    {
        initWindow = setter = 0;
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F'
            || elf[4] != 2 || elf[5] != 1) return false;
        ulong shoff = BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (shentsize < 64 || shoff + (ulong)(shnum * shentsize) > (ulong)elf.Length) return false;
        for (int s = 0; s < shnum; s++)
        {
            var sh = elf.Slice((int)shoff + s * shentsize, shentsize);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != 2) continue;   // SHT_SYMTAB
            ulong off = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            ulong size = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            ulong entsize = BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entsize < 24 || link >= shnum || off + size > (ulong)elf.Length) return false;
            var strh = elf.Slice((int)shoff + link * shentsize, shentsize);
            ulong stroff = BinaryPrimitives.ReadUInt64LittleEndian(strh[0x18..]);
            ulong strsize = BinaryPrimitives.ReadUInt64LittleEndian(strh[0x20..]);
            if (stroff + strsize > (ulong)elf.Length) return false;
            var strings = elf.Slice((int)stroff, (int)strsize);
            for (ulong e = 0; e + entsize <= size; e += entsize)
            {
                var sym = elf.Slice((int)(off + e), (int)entsize);
                if ((sym[4] & 0xf) != 2) continue;   // STT_FUNC
                uint name = BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (name >= strsize) continue;
                var rest = strings[(int)name..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var n = rest[..end];
                ulong value = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
                if (n.SequenceEqual("InitWindow"u8)) initWindow = value;
                else if (n.SequenceEqual("glfwSetMouseButtonCallback"u8)) setter = value;
            }
            return initWindow != 0 && setter != 0;
        }
        return false;
    }
}
