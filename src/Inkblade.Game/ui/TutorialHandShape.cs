using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.UI;

namespace CustomUI;

/// <summary>
/// Draws a pointing hand out of rounded interface images: the raised index finger's tip sits on this node's
/// position, the curled fingers, palm and thumb below it, each with a dark outline, and a press ring under the tip.
/// </summary>
public sealed class TutorialHandShape : Component
{
    public Color fillColor = Color.White;
    public Color outlineColor = new(0.17f, 0.18f, 0.23f);
    public Color ringColor = new(1f, 1f, 1f, 0.45f);
    public float outline = 7f;

    /// <summary>Degrees the hand leans, anticlockwise; the tip stays put.</summary>
    public float tilt = 18f;

    // One part of the hand: centre (canvas units from the fingertip), size, corner radius, own turn.
    private readonly record struct Part(Vector2 Center, Vector2 Size, float Radius, float Angle);

    private static readonly Part[] Parts =
    {
        new(new(-30f, -150f), new(32f, 86f), 16f, 38f),    // thumb
        new(new(30f, -160f), new(112f, 104f), 36f, 0f),    // palm
        new(new(78f, -120f), new(30f, 54f), 15f, 0f),      // little finger
        new(new(50f, -112f), new(32f, 60f), 16f, 0f),      // ring finger
        new(new(20f, -108f), new(34f, 64f), 17f, 0f),      // middle finger
        new(new(0f, -58f), new(36f, 122f), 18f, 0f),       // index finger, its tip at the origin
    };

    protected override void Awake()
    {
        var hand = new Node("Drawing", Node);
        var rect = RectTransform.Of(hand);
        rect.SizeDelta = Vector2.Zero;
        rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tilt * Rotations.Deg2Rad);

        Add(hand, "Ring", Vector2.Zero, new Vector2(70f, 70f), 35f, 0f, ringColor);
        foreach (var p in Parts) Add(hand, "Outline", p.Center, p.Size + new Vector2(2f * outline), p.Radius + outline, p.Angle, outlineColor);
        foreach (var p in Parts) Add(hand, "Fill", p.Center, p.Size, p.Radius, p.Angle, fillColor);
    }

    private static void Add(Node parent, string name, Vector2 center, Vector2 size, float radius, float angle, Color color)
    {
        var node = new Node(name, parent);
        var rect = RectTransform.Of(node);
        rect.AnchoredPosition = center;
        rect.SizeDelta = size;
        if (angle != 0f) rect.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * Rotations.Deg2Rad);
        var image = node.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
    }
}
