using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace Inkblade.Engine.Tests.UI;

/// <summary>Small builders for canvases and boxes, laid out in canvas units.</summary>
internal static class UiFixture
{
    public static Canvas Canvas(string name = "Canvas", int sortOrder = 0)
    {
        var canvas = new Node(name).AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        return canvas;
    }

    /// <summary>A box whose bottom-left corner sits at <paramref name="min"/> of its parent.</summary>
    public static Image Box(Node parent, string name, Vector2 min, Vector2 size)
    {
        var node = new Node(name, parent);
        var rect = RectTransform.Of(node);
        rect.Place(Vector2.Zero, min, size);
        return node.AddComponent<Image>();
    }
}

/// <summary>Writes every pointer notification it gets into a shared journal.</summary>
internal sealed class PointerRecorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public List<string> Journal { get; set; } = new();
    public List<(int Id, Vector2 Position)> Drags { get; } = new();

    private void Note(string what, PointerEventData e) => Journal.Add($"{Name}:{what}:{e.PointerId}");

    public void OnPointerDown(PointerEventData e) => Note("down", e);
    public void OnPointerUp(PointerEventData e) => Note("up", e);
    public void OnPointerClick(PointerEventData e) => Note("click", e);
    public void OnBeginDrag(PointerEventData e) => Note("begin", e);
    public void OnEndDrag(PointerEventData e) => Note("end", e);

    public void OnDrag(PointerEventData e)
    {
        Note("drag", e);
        Drags.Add((e.PointerId, e.Position));
    }
}
