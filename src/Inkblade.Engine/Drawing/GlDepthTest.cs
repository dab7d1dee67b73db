using System.Runtime.InteropServices;
using Raylib_cs;

namespace Inkblade.Engine.Drawing;

/// <summary>
/// The depth comparison, which raylib does not expose: drawing what lies behind the depth buffer is how a hidden
/// figure's silhouette is shown. The GL entry points are the ones raylib itself loaded for its context (its
/// loader's function-pointer slots are exported); where they are not, there is no such pass.
/// </summary>
internal sealed unsafe class GlDepthTest
{
    private const int GlDepthFunc = 0x0B74;
    private const int GlGreater = 0x0204;

    private readonly delegate* unmanaged[Cdecl]<int, void> _depthFunc;
    private readonly int _normal;

    private GlDepthTest(nint depthFunc, nint getIntegerv)
    {
        _depthFunc = (delegate* unmanaged[Cdecl]<int, void>)depthFunc;
        int current = 0;
        ((delegate* unmanaged[Cdecl]<int, int*, void>)getIntegerv)(GlDepthFunc, &current);
        // Raylib sets "less or equal" once when it opens the context; keep whatever is in force.
        _normal = current != 0 ? current : 0x0203;
    }

    /// <summary>The comparison switch for the current GL context, or none where the entry points cannot be found.</summary>
    public static GlDepthTest? TryLoad(out string? reason)
    {
        reason = null;
        try
        {
            if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var raylib))
            {
                reason = "the raylib library could not be opened";
                return null;
            }
            nint depthFunc = Slot(raylib, "glad_glDepthFunc"), getIntegerv = Slot(raylib, "glad_glGetIntegerv");
            if (depthFunc == 0 || getIntegerv == 0)
            {
                reason = "raylib does not export its GL entry points here";
                return null;
            }
            return new GlDepthTest(depthFunc, getIntegerv);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = ex.Message;
            return null;
        }
    }

    // The exported symbol is the loader's variable holding the function's address.
    private static nint Slot(nint library, string name) =>
        NativeLibrary.TryGetExport(library, name, out var slot) && slot != 0 ? *(nint*)slot : 0;

    /// <summary>From now on a fragment passes only where something nearer has already been drawn.</summary>
    public void PassBehind()
    {
        Rlgl.DrawRenderBatchActive();
        _depthFunc(GlGreater);
    }

    /// <summary>Back to the usual comparison.</summary>
    public void PassInFront()
    {
        Rlgl.DrawRenderBatchActive();
        _depthFunc(_normal);
    }
}
