using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;

namespace Inkblade.Game.Control;

/// <summary>A pale ribbon through the last positions of the blade's tip, fading towards its tail.</summary>
public sealed class MainCharacterSwordTrail : Component
{
    public const int PointCount = 14;

    public Node? tip;
    public Color color = Color.White;
    public float width = 0.18f;

    private readonly Vector3[] _history = new Vector3[PointCount];
    private readonly Vector3[] _ordered = new Vector3[PointCount];
    private int _head;
    private bool _filled;
    private LineRenderer? _line;
    private Node? _lineNode;

    protected override void Awake()
    {
        // The ribbon lives in world space on a node of its own, so it does not turn with the hand.
        _lineNode = new Node("SwordTrail", Node) { Layer = Node.Layer };
        _line = _lineNode.AddComponent<LineRenderer>();
        _line.Alignment = LineAlignment.View;
        _line.StartWidth = width;
        _line.EndWidth = 0f;
        var material = new Material(LineRenderer.DefaultLineMaterial) { Name = "SwordTrail" };
        material.SetFloat(Shader.GreyScale, 0f);
        _line.SharedMaterial = material;
        var fade = new Gradient();
        fade.SetKeys([new GradientColorKey(color, 0f)], [new GradientAlphaKey(0.75f, 0f), new GradientAlphaKey(0f, 1f)]);
        _line.ColorGradient = fade;
        _line.PositionCount = 0;
    }

    protected override void OnDisable()
    {
        // A hidden sword leaves no ribbon behind.
        _filled = false;
        _head = 0;
        if (_line.IsAlive()) _line.PositionCount = 0;
    }

    protected override void LateUpdate()
    {
        if (!tip.IsAlive() || !_line.IsAlive()) return;
        var p = tip.Position;
        if (!_filled)
        {
            for (int i = 0; i < PointCount; i++) _history[i] = p;
            _filled = true;
        }
        _head = (_head + 1) % PointCount;
        _history[_head] = p;
        // Newest first, so the wide end of the ribbon sits at the blade.
        for (int i = 0; i < PointCount; i++) _ordered[i] = _history[(_head - i + PointCount) % PointCount];
        _line.SetPositions(_ordered);
    }
}
