using Inkblade.Engine.UI;

namespace CustomUI;

/// <summary>Designer data for screens with cut-outs; nothing reads it yet.</summary>
public sealed class IPhoneXCanvas : BaseUIObject
{
    public bool isEditorDebug;
    public float left, right, top, bottom;

    public RectTransform Rect => CachedUiRect;
}
