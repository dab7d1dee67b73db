using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Game.Objects;

namespace Inkblade.Game.Control;

/// <summary>
/// The portal gates of a level as the drawn path meets them. Once the path has gone in through a gate's mouth,
/// what the finger draws next belongs past the gate's pair: each point is carried through every gate passed so far.
/// </summary>
public sealed class PathPortals
{
    /// <summary>Gates one stroke may pass through; more is a stroke going round in circles.</summary>
    public const int MaxPasses = 8;

    private readonly List<PortalGate> _gates = new();
    private Matrix4x4 _toPath = Matrix4x4.Identity;

    public IReadOnlyList<PortalGate> Gates => _gates;

    /// <summary>Gates passed by the stroke being drawn.</summary>
    public int Passed { get; private set; }

    public void Find(Node levelRoot)
    {
        _gates.Clear();
        levelRoot.GetComponentsInChildren(_gates, includeInactive: true);
        Reset();
    }

    /// <summary>A new stroke: the finger's points are the path's again.</summary>
    public void Reset()
    {
        _toPath = Matrix4x4.Identity;
        Passed = 0;
    }

    /// <summary>Where a point the finger drew lies on the path, at the same height.</summary>
    public Vector3 ToPath(Vector3 drawn)
    {
        if (Passed == 0) return drawn;
        var p = Vector3.Transform(drawn, _toPath);
        return new Vector3(p.X, drawn.Y, p.Z);
    }

    /// <summary>The first open gate whose mouth the segment goes in through, and the fraction of the segment there.</summary>
    public PortalGate? FirstEntered(Vector3 from, Vector3 to, out float t)
    {
        t = 1f;
        if (Passed >= MaxPasses) return null;
        PortalGate? first = null;
        for (int i = 0; i < _gates.Count; i++)
        {
            var gate = _gates[i];
            if (!gate.IsAlive() || !gate.Enters(from, to, out float at) || at >= t && first is not null) continue;
            first = gate;
            t = at;
        }
        return first;
    }

    /// <summary>The stroke went through <paramref name="gate"/>: from now on its points are carried through it too.</summary>
    public void Pass(PortalGate gate)
    {
        _toPath *= gate.PassMatrix;
        Passed++;
    }
}
