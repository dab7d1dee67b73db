using Inkblade.Engine.Core;

namespace Inkblade.Engine.Rendering;

public static class RenderingLoopExtensions
{
    extension(GameLoop loop)
    {
        /// <summary>The loop's look: ambient light, shadows, global shader values.</summary>
        public RenderSettings RenderSettings => Rendering.RenderSettings.Of(loop);

        /// <summary>What the loop's scene holds for drawing: cameras, renderers, lights.</summary>
        public RenderRegistry Renderables => RenderRegistry.Of(loop);
    }
}
