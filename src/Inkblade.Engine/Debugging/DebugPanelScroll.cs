using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace Inkblade.Engine.Debugging;

/// <summary>Scrolls the option list by dragging it or with the mouse wheel over it.</summary>
public sealed class DebugPanelScroll : Component, IDragHandler
{
    public RectTransform Content { get; internal set; } = null!;
    public RectTransform Viewport { get; internal set; } = null!;
    public float ContentHeight { get; internal set; }

    /// <summary>How far the list is scrolled down, canvas units; 0 shows the top.</summary>
    public float Offset { get; private set; }

    public float MaxOffset => MathF.Max(0, ContentHeight - Viewport.Rect.Height);

    public void ScrollTo(float offset)
    {
        Offset = offset;
        Clamp();
    }

    internal void Clamp()
    {
        Offset = Math.Clamp(Offset, 0, MaxOffset);
        Content.AnchoredPosition = new Vector2(0, Offset);
    }

    public void OnDrag(PointerEventData eventData)
    {
        float scale = Viewport.RootCanvas?.ScaleFactor ?? 1f;
        if (scale > 0) ScrollTo(Offset + eventData.Delta.Y / scale);
    }

    protected override void Update()
    {
        float wheel = Input.Input.Of(Loop).ScrollDelta;
        if (wheel != 0 && Viewport.ContainsScreenPoint(Input.Input.Of(Loop).MousePosition))
            ScrollTo(Offset - wheel * DebugPanelStyle.ScrollStep);
    }
}
