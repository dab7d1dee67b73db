using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade;

/// <summary>Floats the node up and down, so its blob shadow can be seen fading with height.</summary>
public sealed class Bob : Component
{
    private Vector3 _base;

    protected override void Start() => _base = Node.Position;

    protected override void Update()
    {
        float t = Time.Time;
        Node.Position = _base + new Vector3(0f, 1f + MathF.Sin(t * 1.7f), 0f);
    }
}
