using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace CustomUI;

/// <summary>
/// Lines the active children up left to right, centred in this element, at a fixed pitch. Cells are created
/// at run time, so the row is arranged whenever the number of children changes.
/// </summary>
public sealed class UIHorizontalLayout : Component
{
    public float spacing = 24f;
    public Vector2 cellSize = new(80, 80);

    private int _arrangedCount = -1;

    protected override void LateUpdate()
    {
        if (Node.ChildCount != _arrangedCount) Arrange();
    }

    public void Arrange()
    {
        var children = Node.Children;
        _arrangedCount = children.Count;
        int active = 0;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf && !children[i].IsDestroyed) active++;
        float pitch = cellSize.X + spacing;
        float x = -(active - 1) * pitch * 0.5f;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            RectTransform.Of(child).Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), cellSize);
            x += pitch;
        }
    }
}
