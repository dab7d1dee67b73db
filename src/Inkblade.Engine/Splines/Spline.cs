using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Splines;

/// <summary>
/// A Kochanek–Bartels (TCB) curve through control points given in its node's local space. It passes through every
/// point, end tangents come from mirrored phantom points, and an arc-length table in world units maps distances
/// to the curve. Orientation is static: the up along the curve is the node's up made perpendicular to the
/// tangent, so a flat path on an unrotated node has world up. A break between two points splits the curve into
/// pieces: the segment across it has no length, so a distance just past it lands on the next piece's start.
/// </summary>
public sealed class Spline : Component
{
    private const int SamplesPerSegment = 16;

    private readonly List<Vector3> _points = new();
    private readonly List<Vector3> _world = new();
    private readonly List<Vector3> _tangentOut = new();
    private readonly List<Vector3> _tangentIn = new();
    private readonly List<float> _sampleLength = new();
    // Point indices that start a new piece, ascending; the segment ending at such a point is a jump.
    private readonly List<int> _breaks = new(4);
    private float _tension, _continuity, _bias;
    private int _version;
    private int _builtVersion = -1;
    private int _builtTransformVersion = -1;
    private Vector3 _builtUp = Vector3.UnitY;
    // Points only appended since the last build: the table is extended, not remade (a drawn path grows every frame).
    private bool _appendOnly;
    private int _builtPointCount;
    private int _resetVersion;

    /// <summary>Makes a curve on a new child node of <paramref name="parent"/>.</summary>
    public static Spline Create(Node parent, string name = "Spline") => new Node(name, parent).AddComponent<Spline>();

    /// <summary>Tension: 0 gives Catmull–Rom, towards 1 the curve tightens around its points.</summary>
    public float Tension { get => _tension; set { if (_tension != value) { _tension = value; Reset(); } } }

    public float Continuity { get => _continuity; set { if (_continuity != value) { _continuity = value; Reset(); } } }

    public float Bias { get => _bias; set { if (_bias != value) { _bias = value; Reset(); } } }

    /// <summary>
    /// The version of the last change that was not an appended point. A consumer that built from version v with
    /// p points, v at least this, may keep what it made for the segments before p − 2.
    /// </summary>
    public int ResetVersion
    {
        get
        {
            EnsureBuilt();
            return _resetVersion;
        }
    }

    /// <summary>Bumped whenever the points, the shape settings or the node's placement change.</summary>
    public int Version
    {
        get
        {
            EnsureBuilt();
            return _version;
        }
    }

    public int PointCount => _points.Count;

    public Vector3 GetPoint(int index) => _points[index];

    /// <summary>How many breaks split the curve.</summary>
    public int BreakCount => _breaks.Count;

    /// <summary>
    /// Ends the current piece: the next point starts a new one and the curve jumps there without length. A break
    /// before the first point, or a second one before another point, changes nothing.
    /// </summary>
    public void AddBreak()
    {
        int at = _points.Count;
        if (at == 0 || (_breaks.Count > 0 && _breaks[^1] == at)) return;
        _breaks.Add(at);
    }

    /// <summary>True when the segment from point <paramref name="segment"/> to the next one is a jump between pieces.</summary>
    public bool IsBreakSegment(int segment)
    {
        int next = segment + 1;
        if (next >= _points.Count) return false;
        for (int i = 0; i < _breaks.Count; i++)
        {
            if (_breaks[i] == next) return true;
            if (_breaks[i] > next) break;
        }
        return false;
    }

    /// <summary>
    /// True when a break lies after distance <paramref name="from"/> and at or before <paramref name="to"/>: moving
    /// forward between them jumps to another piece.
    /// </summary>
    public bool HasBreakBetween(float from, float to)
    {
        if (_breaks.Count == 0 || to <= from) return false;
        EnsureBuilt();
        for (int i = 0; i < _breaks.Count; i++)
        {
            int b = _breaks[i];
            if (b >= _points.Count) continue;
            float at = DistanceAtParameter(b);
            if (from < at && at <= to) return true;
        }
        return false;
    }

    /// <summary>Appends a control point in the node's local space.</summary>
    public void AddPoint(Vector3 localPosition)
    {
        _points.Add(localPosition);
        Changed();
    }

    public void SetPoint(int index, Vector3 localPosition)
    {
        _points[index] = localPosition;
        Reset();
    }

    /// <summary>Makes room for this many points up front, so a path drawn during play does not grow the buffers.</summary>
    public void EnsureCapacity(int points)
    {
        _points.EnsureCapacity(points);
        _world.EnsureCapacity(points);
        _tangentOut.EnsureCapacity(points);
        _tangentIn.EnsureCapacity(points);
        _sampleLength.EnsureCapacity(points * SamplesPerSegment + 1);
    }

    public void ClearPoints()
    {
        _breaks.Clear();
        if (_points.Count == 0) return;
        _points.Clear();
        Reset();
    }

    /// <summary>Length in world units; 0 for fewer than two points.</summary>
    public float Length
    {
        get
        {
            EnsureBuilt();
            return _sampleLength.Count == 0 ? 0f : _sampleLength[^1];
        }
    }

    /// <summary>World position at a distance along the curve, clamped to its ends.</summary>
    public Vector3 GetPositionAtDistance(float distance, bool precise = true)
    {
        EnsureBuilt();
        if (_world.Count == 0) return Node.Position;
        if (_world.Count == 1) return _world[0];
        return Evaluate(ParameterAtDistance(distance, precise));
    }

    /// <summary>Unit world tangent at a distance along the curve.</summary>
    public Vector3 GetTangentAtDistance(float distance, bool precise = true)
    {
        EnsureBuilt();
        if (_world.Count < 2) return Node.Forward;
        float u = ParameterAtDistance(distance, precise);
        var d = Derivative(u);
        if (d.LengthSquared() < 1e-12f)
        {
            // A stationary point (repeated control points): look along the chord of its segment instead; a jump
            // has no direction of its own, so the chord of the piece it leaves stands in.
            int seg = Math.Min((int)u, _world.Count - 2);
            while (seg > 0 && IsBreakSegment(seg)) seg--;
            d = _world[seg + 1] - _world[seg];
            if (d.LengthSquared() < 1e-12f) return Node.Forward;
        }
        return Vector3.Normalize(d);
    }

    /// <summary>World rotation facing along the curve, up from the static orientation.</summary>
    public Quaternion GetRotationAtDistance(float distance, bool precise = true)
    {
        var tangent = GetTangentAtDistance(distance, precise);
        return Rotations.LookRotation(tangent, _builtUp);
    }

    /// <summary>
    /// The curve parameter (segment index + fraction) at a distance. Precise refines the table lookup with
    /// Newton steps on the exact arc length, so the distance maps to arc length to float precision.
    /// </summary>
    public float ParameterAtDistance(float distance, bool precise = true)
    {
        EnsureBuilt();
        int samples = _sampleLength.Count;
        if (samples < 2) return 0f;
        float total = _sampleLength[^1];
        if (distance <= 0f) return 0f;
        float maxParam = _world.Count - 1;
        if (distance >= total) return maxParam;

        int lo = 0, hi = samples - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (_sampleLength[mid] <= distance) lo = mid;
            else hi = mid;
        }
        float s0 = _sampleLength[lo], s1 = _sampleLength[hi];
        float u0 = lo / (float)SamplesPerSegment, u1 = hi / (float)SamplesPerSegment;
        float f = s1 > s0 ? (distance - s0) / (s1 - s0) : 0f;
        float u = u0 + (u1 - u0) * f;
        if (!precise || s1 <= s0) return u;

        for (int i = 0; i < 4; i++)
        {
            float err = s0 + ArcLength(u0, u) - distance;
            float speed = Derivative(u).Length();
            if (speed < 1e-6f || MathF.Abs(err) < 1e-6f) break;
            u = Math.Clamp(u - err / speed, u0, u1);
        }
        return u;
    }

    /// <summary>Distance along the curve, in world units, at a curve parameter.</summary>
    public float DistanceAtParameter(float parameter)
    {
        EnsureBuilt();
        if (_sampleLength.Count < 2) return 0f;
        float scaled = Math.Clamp(parameter, 0f, _world.Count - 1) * SamplesPerSegment;
        int k = Math.Min((int)scaled, _sampleLength.Count - 1);
        float from = k / (float)SamplesPerSegment;
        return _sampleLength[k] + ArcLength(from, scaled / SamplesPerSegment);
    }

    /// <summary>The static up of the curve in world space.</summary>
    public System.Numerics.Vector3 ReferenceUp
    {
        get
        {
            EnsureBuilt();
            return _builtUp;
        }
    }

    /// <summary>World position at a curve parameter (segment index + fraction).</summary>
    public Vector3 Evaluate(float parameter)
    {
        EnsureBuilt();
        int n = _world.Count;
        if (n == 0) return Node.Position;
        if (n == 1) return _world[0];
        Segment(parameter, out int i, out float s);
        if (IsBreakSegment(i)) return s < 1f ? _world[i] : _world[i + 1];
        float s2 = s * s, s3 = s2 * s;
        float h00 = 2f * s3 - 3f * s2 + 1f, h10 = s3 - 2f * s2 + s, h01 = -2f * s3 + 3f * s2, h11 = s3 - s2;
        return h00 * _world[i] + h10 * _tangentOut[i] + h01 * _world[i + 1] + h11 * _tangentIn[i + 1];
    }

    /// <summary>Derivative of the world position by the curve parameter.</summary>
    public Vector3 Derivative(float parameter)
    {
        EnsureBuilt();
        if (_world.Count < 2) return Vector3.Zero;
        Segment(parameter, out int i, out float s);
        if (IsBreakSegment(i))
        {
            // The start of a jump is the end of the piece before it.
            if (s > 0f || i == 0 || IsBreakSegment(i - 1)) return Vector3.Zero;
            i--;
            s = 1f;
        }
        float s2 = s * s;
        float d00 = 6f * s2 - 6f * s, d10 = 3f * s2 - 4f * s + 1f, d01 = -6f * s2 + 6f * s, d11 = 3f * s2 - 2f * s;
        return d00 * _world[i] + d10 * _tangentOut[i] + d01 * _world[i + 1] + d11 * _tangentIn[i + 1];
    }

    private void Segment(float parameter, out int index, out float fraction)
    {
        int last = _world.Count - 2;
        parameter = Math.Clamp(parameter, 0f, last + 1);
        index = Math.Min((int)parameter, last);
        fraction = parameter - index;
    }

    private void Changed() => _version++;

    private void Reset()
    {
        _version++;
        _appendOnly = false;
    }

    private void EnsureBuilt()
    {
        int tv = Node.TransformVersion;
        if (_builtVersion == _version && _builtTransformVersion == tv) return;
        if (_builtTransformVersion != tv) _appendOnly = false;
        if (_builtVersion == _version) _version++; // the node moved: the curve changed in the world
        if (!_appendOnly) _resetVersion = _version;
        _builtVersion = _version;
        _builtTransformVersion = tv;
        Build(_appendOnly ? _builtPointCount : 0);
        _builtPointCount = _points.Count;
        _appendOnly = true;
    }

    /// <summary>Builds the world points, tangents and length table; the first <paramref name="kept"/> points are as last built.</summary>
    private void Build(int kept)
    {
        var m = Node.LocalToWorld;
        _builtUp = Node.Up;
        int n = _points.Count;
        if (kept > n) kept = 0;
        // The last kept point gains a neighbour, so its tangents and the segment before it change too.
        int fromPoint = Math.Max(0, kept - 1);
        _world.RemoveRange(kept, _world.Count - kept);
        for (int i = kept; i < n; i++) _world.Add(Vector3.Transform(_points[i], m));

        _tangentOut.RemoveRange(fromPoint, _tangentOut.Count - fromPoint);
        _tangentIn.RemoveRange(fromPoint, _tangentIn.Count - fromPoint);
        float t = _tension, c = _continuity, b = _bias;
        float oa = (1 - t) * (1 + b) * (1 + c) * 0.5f, ob = (1 - t) * (1 - b) * (1 - c) * 0.5f;
        float ia = (1 - t) * (1 + b) * (1 - c) * 0.5f, ib = (1 - t) * (1 - b) * (1 + c) * 0.5f;
        for (int i = fromPoint; i < n; i++)
        {
            // Phantom points mirror the neighbour at the ends of each piece, so the end tangents follow the first
            // and last chords of the piece.
            Vector3 p = _world[i];
            bool first = i == 0 || IsBreakSegment(i - 1), last = i == n - 1 || IsBreakSegment(i);
            bool alone = first && last;
            Vector3 prev = !first ? _world[i - 1] : (alone ? p : 2 * p - _world[i + 1]);
            Vector3 next = !last ? _world[i + 1] : (alone ? p : 2 * p - _world[i - 1]);
            Vector3 back = p - prev, ahead = next - p;
            _tangentOut.Add(oa * back + ob * ahead);
            _tangentIn.Add(ia * back + ib * ahead);
        }

        if (n < 2)
        {
            _sampleLength.Clear();
            return;
        }
        int fromSegment = Math.Max(0, fromPoint - 1);
        if (_sampleLength.Count == 0) _sampleLength.Add(0f);
        int keepSamples = Math.Min(fromSegment * SamplesPerSegment + 1, _sampleLength.Count);
        _sampleLength.RemoveRange(keepSamples, _sampleLength.Count - keepSamples);
        int count = (n - 1) * SamplesPerSegment;
        float total = _sampleLength[^1];
        for (int k = _sampleLength.Count; k <= count; k++)
        {
            total += ArcLength((k - 1) / (float)SamplesPerSegment, k / (float)SamplesPerSegment);
            _sampleLength.Add(total);
        }
    }

    // Five-point Gauss–Legendre over the speed: exact for the curve's polynomial pieces to well below a millimetre.
    private static readonly float[] GaussX = [-0.9061798459f, -0.5384693101f, 0f, 0.5384693101f, 0.9061798459f];
    private static readonly float[] GaussW = [0.2369268851f, 0.4786286705f, 0.5688888889f, 0.4786286705f, 0.2369268851f];

    private float ArcLength(float from, float to)
    {
        if (to <= from) return 0f;
        float half = (to - from) * 0.5f, mid = (to + from) * 0.5f, sum = 0f;
        for (int i = 0; i < 5; i++) sum += GaussW[i] * Derivative(mid + half * GaussX[i]).Length();
        return sum * half;
    }
}
