using Inkblade.Engine.Core;

namespace Inkblade.Engine.Rendering;

/// <summary>What the drawing pass walks: live cameras, renderers and lights, in the order they were enabled.</summary>
internal static class RenderRegistry
{
    public static readonly List<Camera> Cameras = new();
    public static readonly List<Renderer> Renderers = new();
    public static readonly List<DirectionalLight> Lights = new();

    static RenderRegistry()
    {
        ProcessState.RegisterReset(static () =>
        {
            Cameras.Clear();
            Renderers.Clear();
            Lights.Clear();
        });
    }
}
