using Inkblade.Engine.UI;

namespace CustomUI;

/// <summary>An interface component that looks its rectangle up once.</summary>
public class BaseUIObject : BaseObject
{
    private RectTransform? _rect;

    public RectTransform CachedUiRect => _rect is not null && !_rect.IsDestroyed ? _rect : _rect = RectTransform.Of(Node);
}
