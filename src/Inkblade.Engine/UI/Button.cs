using System.Numerics;
using Inkblade.Engine.Audio;
using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;

namespace Inkblade.Engine.UI;

/// <summary>
/// A press-and-release control: clicks when the pointer goes down and up over it, and tints its graphic while
/// hovered, pressed or off. Canvas groups above that are not interactable turn it off too.
/// </summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler, IPointerExitHandler
{
    private const float DragCancelPixels = 24f;
    private bool _hovered, _pressed;

    public DesignerEvent OnClick { get; } = new();

    public bool Interactable { get; set; } = true;

    /// <summary>Played through the loop's audio on each click, at full speed whatever the time scale.</summary>
    public AudioClip? ClickSound { get; set; }

    /// <summary>The graphic that shows the state; the node's own graphic when not set.</summary>
    public Graphic? TargetGraphic { get; set; }

    public Color NormalColor { get; set; } = Color.White;
    public Color HighlightedColor { get; set; } = new(0.92f, 0.92f, 0.92f);
    public Color PressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledColor { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Interactable itself and under no group that forbids it.</summary>
    public bool IsInteractable()
    {
        if (!Interactable) return false;
        for (var n = Node; n is not null; n = n.Parent)
        {
            var g = n.GetComponent<CanvasGroup>();
            if (g is null || !g.Enabled) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    /// <summary>The colour the state asks for.</summary>
    public Color CurrentTint =>
        !IsInteractable() ? DisabledColor : _pressed ? PressedColor : _hovered ? HighlightedColor : NormalColor;

    /// <summary>Clicks as if pressed by the pointer (keyboard shortcuts, tests of screens).</summary>
    public void Press()
    {
        if (IsActiveAndEnabled && IsInteractable()) Click();
    }

    private void Click()
    {
        if (ClickSound is not null) Loop.Services.Find<AudioService>()?.Play(ClickSound);
        OnClick.Invoke();
    }

    protected override void Awake() => TargetGraphic ??= Node.GetComponent<Graphic>();

    protected override void LateUpdate()
    {
        // Kept in step each frame: interactable flags and groups can change at any time.
        var target = TargetGraphic;
        if (target.IsAlive()) target.Tint = CurrentTint;
    }

    protected override void OnDisable()
    {
        _hovered = _pressed = false;
        if (TargetGraphic.IsAlive()) TargetGraphic.Tint = Color.White;
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData) => _pressed = IsInteractable();
    void IPointerUpHandler.OnPointerUp(PointerEventData eventData) => _pressed = false;
    void IPointerEnterHandler.OnPointerEnter(PointerEventData eventData) => _hovered = true;
    void IPointerExitHandler.OnPointerExit(PointerEventData eventData) => _hovered = false;

    void IPointerClickHandler.OnPointerClick(PointerEventData eventData)
    {
        // A finger that scrolled a list across the button did not mean to press it.
        if (eventData.Dragging && Vector2.Distance(eventData.Position, eventData.PressPosition) > DragCancelPixels) return;
        if (IsInteractable()) Click();
    }
}
