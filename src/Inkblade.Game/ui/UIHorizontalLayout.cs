using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace CustomUI;

/// <summary>
/// Lines the active children up left to right: centred at a fixed pitch, or spread so that child i of n sits at
/// i / n of the width from the left edge (a progress row whose fill reaches each cell in turn). Cells are
/// created at run time, so the row is arranged whenever the number of children changes.
/// </summary>
public sealed class UIHorizontalLayout : Component
{
    public float spacing = 24f;
    public Vector2 cellSize = new(80, 80);
    public bool spread;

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
        float width = RectTransform.Of(Node).SizeDelta.X;
        float pitch = spread ? (active > 0 ? width / active : 0f) : cellSize.X + spacing;
        float x = spread ? -width * 0.5f : -(active - 1) * pitch * 0.5f;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            RectTransform.Of(child).Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), cellSize);
            x += pitch;
        }
    }
}
