using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Rendering;

/// <summary>
/// CPU particles: emitted at a rate and in bursts from a cone around the node's forward, moved by their speed
/// and gravity, coloured and sized over their life, drawn as camera-facing quads sorted back to front.
/// Particles live in world space once emitted.
/// </summary>
public sealed class ParticleSystem : Renderer
{

    private Particle[] _particles = Array.Empty<Particle>();
    private float[] _sortKeys = Array.Empty<float>();
    private int[] _sortOrder = Array.Empty<int>();
    private int _alive;
    private float _cycleTime;
    private float _emitDebt;
    private int _nextBurst;
    private uint _rng;
    private Mesh? _mesh;
    private Bounds _bounds;

    public ParticleSystem()
    {
        // Seeds count up per run in the order systems are made, so a run looks the same every time.
        _rng = 0x9E3779B9u ^ (GameLoop.Current.Services.Get<ParticleSeeds>().Next() * 0x85EBCA6Bu);
        if (_rng == 0) _rng = 1;
    }

    /// <summary>Length of one emission cycle in seconds.</summary>
    public float Duration { get; set; } = 1f;
    public bool Looping { get; set; } = true;
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Run on unscaled time (keeps going through slow motion).</summary>
    public bool UseUnscaledTime { get; set; }

    public int MaxParticles { get; set; } = 500;
    public float MinLifetime { get; set; } = 1f;
    public float MaxLifetime { get; set; } = 1f;
    public float MinSpeed { get; set; } = 3f;
    public float MaxSpeed { get; set; } = 3f;
    public float MinSize { get; set; } = 0.2f;
    public float MaxSize { get; set; } = 0.2f;
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Multiples of 9.81 m/s² pulling down.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Particles per second while playing.</summary>
    public float EmissionRate { get; set; } = 10f;

    public ParticleBurst[] Bursts { get; set; } = Array.Empty<ParticleBurst>();

    /// <summary>Half-angle in degrees of the emission cone around forward; 180 emits in every direction.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Radius of the sphere particles start in.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Colour multiplied in over each particle's life; null keeps the start colour.</summary>
    public Gradient? ColorOverLifetime { get; set; }

    /// <summary>Size multiplier at birth and at death, linear in between.</summary>
    public float SizeAtBirth { get; set; } = 1f;
    public float SizeAtDeath { get; set; } = 1f;

    public bool IsPlaying { get; private set; }
    public bool IsEmitting => IsPlaying;

    /// <summary>Playing, or stopped with particles still alive.</summary>
    public bool IsAlive => IsPlaying || _alive > 0;

    public int ParticleCount => _alive;

    public override Bounds Bounds => _alive > 0 ? _bounds : new Bounds(Node.Position, Vector3.Zero);

    internal override bool AlwaysDoubleSided => true;

    protected override Material DefaultMaterialFor() => RenderRegistry.Of(Loop).DefaultParticleMaterial;

    protected override void Awake()
    {
        if (PlayOnAwake) Play();
    }

    protected override void Update()
    {
        var t = Time;
        Simulate(UseUnscaledTime ? t.UnscaledDeltaTime : t.DeltaTime);
    }

    protected override void OnDestroy()
    {
        _mesh?.Release();
        _mesh = null;
    }

    /// <summary>Starts (or restarts) emitting from the beginning of a cycle.</summary>
    public void Play()
    {
        EnsureStorage();
        IsPlaying = true;
        _cycleTime = 0f;
        _emitDebt = 0f;
        _nextBurst = 0;
        EmitDueBursts();
    }

    /// <summary>Stops emitting; particles already out live out their lives.</summary>
    public void Stop() => IsPlaying = false;

    /// <summary>Removes every particle at once.</summary>
    public void Clear() => _alive = 0;

    /// <summary>Emits <paramref name="count"/> particles now, as many as fit.</summary>
    public void Emit(int count)
    {
        EnsureStorage();
        int max = Math.Max(1, MaxParticles);
        for (int i = 0; i < count && _alive < max; i++)
        {
            if (_alive == _particles.Length) Grow(_alive + 1);
            Spawn();
        }
    }

    /// <summary>Advances emission and every particle by <paramref name="dt"/> seconds.</summary>
    public void Simulate(float dt)
    {
        if (dt <= 0f) return;
        if (IsPlaying) Emission(dt);
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                // Swap the last live particle into this slot.
                _particles[i] = _particles[--_alive];
                continue;
            }
            p.Velocity += gravity * dt;
            p.Position += p.Velocity * dt;
            float r = p.Size * MathF.Max(SizeAtBirth, SizeAtDeath) * 0.5f;
            min = Vector3.Min(min, p.Position - new Vector3(r));
            max = Vector3.Max(max, p.Position + new Vector3(r));
            i++;
        }
        if (_alive > 0) _bounds = Bounds.FromMinMax(min, max);
    }

    private void Emission(float dt)
    {
        float remaining = dt;
        while (remaining > 0f && IsPlaying)
        {
            float step = MathF.Min(remaining, Duration - _cycleTime);
            _emitDebt += EmissionRate * step;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            Emit(n);
            _cycleTime += step;
            remaining -= step;
            EmitDueBursts();
            if (_cycleTime >= Duration)
            {
                if (!Looping)
                {
                    IsPlaying = false;
                    break;
                }
                _cycleTime = 0f;
                _nextBurst = 0;
                EmitDueBursts();
            }
            if (step <= 0f && Duration <= 0f) break;
        }
    }

    private void EmitDueBursts()
    {
        var bursts = Bursts;
        while (_nextBurst < bursts.Length && bursts[_nextBurst].Time <= _cycleTime)
        {
            Emit(bursts[_nextBurst].Count);
            _nextBurst++;
        }
    }

    // Storage grows with the particles actually alive: a one-shot burst of 18 need not carry room for the cap.
    private void EnsureStorage()
    {
        int max = Math.Max(1, MaxParticles);
        if (_particles.Length > max)
        {
            Array.Resize(ref _particles, max);
            _sortKeys = new float[max];
            _sortOrder = new int[max];
            _alive = Math.Min(_alive, max);
        }
        else if (_particles.Length == 0) Grow(Math.Min(max, Math.Max(InitialCapacity, BurstTotal())));
    }

    private const int InitialCapacity = 16;

    private void Grow(int needed)
    {
        int max = Math.Max(1, MaxParticles);
        int n = Math.Min(max, Math.Max(needed, _particles.Length * 2));
        if (n <= _particles.Length) return;
        Array.Resize(ref _particles, n);
        _sortKeys = new float[n];
        _sortOrder = new int[n];
    }

    private int BurstTotal()
    {
        int total = 0;
        var bursts = Bursts;
        for (int i = 0; i < bursts.Length; i++) total += Math.Max(0, bursts[i].Count);
        return total;
    }

    private void Spawn()
    {
        var forward = Node.Forward;
        var dir = ConeDirection(forward);
        var start = Node.Position + (ShapeRadius > 0f ? InsideSphere() * ShapeRadius : Vector3.Zero);
        _particles[_alive++] = new Particle
        {
            Position = start,
            Velocity = dir * Range(MinSpeed, MaxSpeed),
            Lifetime = MathF.Max(1e-3f, Range(MinLifetime, MaxLifetime)),
            Size = Range(MinSize, MaxSize),
            Age = 0f,
        };
    }

    private Vector3 ConeDirection(Vector3 forward)
    {
        float angle = Math.Clamp(ConeAngle, 0f, 180f) * Rotations.Deg2Rad;
        // Uniform over the spherical cap: cos of the polar angle is uniform in [cos a, 1].
        float cosT = 1f - Next01() * (1f - MathF.Cos(angle));
        float sinT = MathF.Sqrt(MathF.Max(0f, 1f - cosT * cosT));
        float phi = Next01() * MathF.Tau;
        var axis = MathF.Abs(forward.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX;
        var right = Vector3.Normalize(Vector3.Cross(axis, forward));
        var up = Vector3.Cross(forward, right);
        return forward * cosT + (right * MathF.Cos(phi) + up * MathF.Sin(phi)) * sinT;
    }

    private Vector3 InsideSphere()
    {
        while (true)
        {
            var v = new Vector3(Next01() * 2f - 1f, Next01() * 2f - 1f, Next01() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    private float Range(float a, float b) => a + (b - a) * Next01();

    // Own xorshift, so effects never shift the game's seeded random sequence.
    private float Next01()
    {
        uint x = _rng;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _rng = x;
        return (x >> 8) * (1f / 16777216f);
    }

    internal override bool Prepare(in RenderView view, out Mesh mesh, out Matrix4x4 model)
    {
        model = Matrix4x4.Identity;
        mesh = _mesh ??= new Mesh(Math.Min(Math.Max(1, _particles.Length), 16384) * 4, Math.Min(Math.Max(1, _particles.Length), 16384) * 6, dynamic: true, "Particles");
        if (_alive == 0) return false;
        Build(mesh, view);
        return true;
    }

    /// <summary>Writes one camera-facing quad per live particle, farthest first.</summary>
    internal void Build(Mesh mesh, in RenderView view)
    {
        int n = Math.Min(_alive, 16384);
        for (int i = 0; i < n; i++)
        {
            _sortOrder[i] = i;
            _sortKeys[i] = -view.Depth(_particles[i].Position);
        }
        Array.Sort(_sortKeys, _sortOrder, 0, n);
        mesh.EnsureCapacity(n * 4, n * 6);
        var pos = mesh.Positions;
        var nor = mesh.Normals;
        var uv = mesh.Uvs;
        var col = mesh.Colors;
        var idx = mesh.Indices;
        var right = view.Right;
        var up = view.Up;
        var back = -view.Forward;
        for (int k = 0; k < n; k++)
        {
            ref readonly var p = ref _particles[_sortOrder[k]];
            float life = p.Age / p.Lifetime;
            float half = p.Size * (SizeAtBirth + (SizeAtDeath - SizeAtBirth) * life) * 0.5f;
            var c = ColorOverLifetime is null ? StartColor : StartColor * ColorOverLifetime.Evaluate(life);
            Color32 c32 = c;
            var r = right * half;
            var u = up * half;
            int v = k * 4;
            pos[v] = p.Position - r - u;
            pos[v + 1] = p.Position + r - u;
            pos[v + 2] = p.Position - r + u;
            pos[v + 3] = p.Position + r + u;
            uv[v] = new Vector2(0, 0);
            uv[v + 1] = new Vector2(1, 0);
            uv[v + 2] = new Vector2(0, 1);
            uv[v + 3] = new Vector2(1, 1);
            for (int j = 0; j < 4; j++)
            {
                nor[v + j] = back;
                col[v + j] = c32;
            }
            int i6 = k * 6;
            idx[i6] = (ushort)v;
            idx[i6 + 1] = (ushort)(v + 2);
            idx[i6 + 2] = (ushort)(v + 1);
            idx[i6 + 3] = (ushort)(v + 1);
            idx[i6 + 4] = (ushort)(v + 2);
            idx[i6 + 5] = (ushort)(v + 3);
        }
        mesh.SetCounts(n * 4, n * 6);
    }

    private struct Particle
    {
        public Vector3 Position;
        public Vector3 Velocity;
        public float Age;
        public float Lifetime;
        public float Size;
    }
}
