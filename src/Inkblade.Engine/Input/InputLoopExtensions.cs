using Inkblade.Engine.Core;

namespace Inkblade.Engine.Input;

public static class InputLoopExtensions
{
    extension(GameLoop loop)
    {
        /// <summary>The loop's keys, buttons and pointer events.</summary>
        public Input Input => Inkblade.Engine.Input.Input.Of(loop);
    }
}
