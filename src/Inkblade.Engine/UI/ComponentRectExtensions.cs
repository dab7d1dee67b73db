using Inkblade.Engine.Core;

namespace Inkblade.Engine.UI;

public static class ComponentRectExtensions
{
    /// <summary>The component's interface rectangle, adding one to its node when missing.</summary>
    public static RectTransform RectTransform(this Component component) => UI.RectTransform.Of(component.Node);
}
