using Inkblade.Engine.Core;

namespace Inkblade.Engine.UI;

public static class UiLoopExtensions
{
    extension(GameLoop loop)
    {
        /// <summary>The loop's pointer routing to interface elements.</summary>
        public EventSystem EventSystem => UI.EventSystem.Of(loop);
    }
}
