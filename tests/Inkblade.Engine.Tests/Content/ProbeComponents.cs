/*
 * Gives content JSON something to bind to: an enum, a struct, nested classes, lists, references
 * and components whose public members the template and scene tests fill and then read back.
 * Renaming a type or member here breaks the JSON strings in those tests, which address them by
 * name.
 */
using System.Numerics;
using Inkblade.Engine.Content;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Tests.Content;

public enum ProbeMood { Calm, Angry }

public struct ProbeRange
{
    public float min;
    public float max;
}

public sealed class ProbeKey
{
    public float time, value, inTangent, outTangent;
}

public sealed class ProbeCurve
{
    public List<ProbeKey> keys = new();
}

public interface IProbeActivatable
{
    void Activate();
}

public sealed class ProbeTarget : Component, IProbeActivatable
{
    public int hits;
    public void Activate() => hits++;
}

/// <summary>One field of every kind content can set.</summary>
public sealed class ProbeAll : Component
{
    public int count;
    public float speed = 1f;
    public double precise;
    public long big;
    public bool flag;
    public string label = "";
    public ProbeMood mood;
    public Vector2 v2;
    public Vector3 v3;
    public Quaternion rotation = Quaternion.Identity;
    public Color tint;
    public Color32 tint32;
    public ProbeRange range;
    public ProbeCurve curve = new();
    public List<int> numbers = new();
    public string[] words = Array.Empty<string>();
    public List<Vector3> points = new();
    /// <summary>
    /// Starts at 4 so that a JSON null that was applied can be told from a field that was left
    /// alone.
    /// </summary>
    public int? maybe = 4;
    public Node? other;
    public ProbeTarget? target;
    public List<IProbeActivatable> objectsToActivate = new();
    public Template? spawn;
    public IInstantiable? spawnable;
    public ProbeSettings? settings;

    public float Gain { get; set; }

    public int awakeCount;
    /// <summary>
    /// A copy of speed taken in Awake, which shows whether content had set the fields by then; it
    /// stays 0 if Awake has not run.
    /// </summary>
    public float speedAtAwake;

    protected override void Awake()
    {
        awakeCount++;
        speedAtAwake = speed;
    }
}

public sealed class ProbeTag
{
    public string[] Parts = Array.Empty<string>();
}

public sealed class ProbeTagged : Component
{
    public ProbeTag? tag;
    public Node? owner;
}
