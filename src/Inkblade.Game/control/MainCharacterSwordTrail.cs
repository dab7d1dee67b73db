using System.Numerics;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Units;

namespace Inkblade.Game.Control;

/// <summary>
/// A pale ribbon through the last positions of the hero's blade tip, fading towards its tail. Listed after the
/// figure on the hero's root; it follows the figure's weapon and hides with it.
/// </summary>
public sealed class MainCharacterSwordTrail : Component
{
    public const int PointCount = 14;

    public Color color = new(0.95f, 0.97f, 1f);
    public float width = 0.2f;
    /// <summary>Distance of the tip from the weapon's node, along its +Z.</summary>
    public float tipDistance = 1.05f;

    private readonly Vector3[] _history = new Vector3[PointCount];
    private readonly Vector3[] _ordered = new Vector3[PointCount];
    private int _head;
    private bool _filled;
    private Node? _weapon;
    private LineRenderer? _line;

    public LineRenderer? Line => _line;

    protected override void Awake()
    {
        _weapon = GetComponent<MannequinFigure>()?.WeaponNode;
        // World-space points on a node of its own, so the ribbon does not turn with the hand.
        var lineNode = new Node("SwordTrail", Node) { Layer = Node.Layer };
        _line = lineNode.AddComponent<LineRenderer>();
        _line.Alignment = LineAlignment.View;
        _line.StartWidth = width;
        _line.EndWidth = 0f;
        var material = new Material(Loop.Renderables.DefaultLineMaterial) { Name = "SwordTrail" };
        // The trail keeps its colour while the world fades to grey, like the hero.
        material.SetFloat(Shaders.GreyScale, 0f);
        _line.SharedMaterial = material;
        var fade = new Gradient();
        fade.SetKeys([new GradientColorKey(color, 0f)], [new GradientAlphaKey(0.75f, 0f), new GradientAlphaKey(0f, 1f)]);
        _line.ColorGradient = fade;
        _line.PositionCount = 0;
    }

    /// <summary>Starts the ribbon afresh from where the blade is now (after a jump it would reach across the arena).</summary>
    public void Restart() => _filled = false;

    protected override void LateUpdate()
    {
        if (!_line.IsAlive()) return;
        if (!_weapon.IsAlive() || !_weapon.ActiveInHierarchy)
        {
            // A hidden sword leaves no ribbon behind.
            _filled = false;
            _line.PositionCount = 0;
            return;
        }
        var tip = _weapon.TransformPoint(new Vector3(0f, 0f, tipDistance));
        if (!_filled)
        {
            for (int i = 0; i < PointCount; i++) _history[i] = tip;
            _filled = true;
        }
        _head = (_head + 1) % PointCount;
        _history[_head] = tip;
        // Newest first, so the wide end of the ribbon sits at the blade.
        for (int i = 0; i < PointCount; i++) _ordered[i] = _history[(_head - i + PointCount) % PointCount];
        _line.SetPositions(_ordered);
    }
}
