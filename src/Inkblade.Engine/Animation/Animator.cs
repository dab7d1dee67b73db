using System.Numerics;
using Inkblade.Engine.Core;

namespace Inkblade.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bone nodes under its node: keeps the parameter values,
/// follows transitions, cross-fades from the pose of the moment a transition fires, and writes local rotations
/// (and positions) relative to each bone's rest pose. Advances on the clock its <see cref="UpdateMode"/> names.
/// </summary>
public sealed class Animator : Component
{
    private const int MaxTransitionsPerUpdate = 4;

    private AnimatorController? _controller;
    private string? _controllerName;
    private bool _bound;

    private float[] _values = [];
    private readonly Dictionary<int, int> _parameterByHash = new();
    private readonly HashSet<int> _warnedMissing = new();

    private readonly List<Node> _bones = new();
    private Quaternion[] _restRotation = [];
    private Vector3[] _restPosition = [];
    private Quaternion[] _poseRotation = [];
    private Vector3[] _posePosition = [];
    private Quaternion[] _fromRotation = [];
    private Vector3[] _fromPosition = [];
    private readonly Dictionary<AnimationClip, int[]> _clipBones = new();
    private readonly Dictionary<Node, (Vector3 position, Quaternion rotation)> _restByNode = new();

    private AnimatorState? _state;
    private float _stateTime;
    private float _fadeDuration, _fadeElapsed;
    private bool _fading;

    /// <summary>Stable id of a parameter or state name; look it up once and pass the id.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            uint h = 2166136261u;
            foreach (char c in name) h = (h ^ c) * 16777619u;
            return (int)h;
        }
    }

    /// <summary>The controller to play; setting it rebinds the figure and starts in the default state.</summary>
    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _bound = false;
            if (Node is not null && Node.ActiveInHierarchy) Bind();
        }
    }

    /// <summary>Name of a controller under content/Animations/, loaded when the animator wakes (for templates).</summary>
    public string? ControllerName
    {
        get => _controllerName;
        set
        {
            _controllerName = value;
            // Once awake, a new name takes effect at once; before, Awake loads it.
            if (Node is not null && Node.ActiveInHierarchy)
                Controller = string.IsNullOrEmpty(value) ? null : AnimationLibrary.LoadController(Node?.Loop ?? GameLoop.Current, value);
        }
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Playback speed multiplier on top of each state's own.</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorState? CurrentState => _state;
    public string CurrentStateName => _state?.Name ?? "";
    public bool IsInTransition => _fading;

    /// <summary>Seconds the current state has played, on the animator's clock.</summary>
    public float StateTime => _stateTime;

    /// <summary>Played fraction of the current state's clip; past 1 for a looping clip's later rounds.</summary>
    public float NormalizedTime => _state?.Clip is { } clip ? _stateTime / clip.Length : 0f;

    protected override void Awake()
    {
        if (_controller is null && !string.IsNullOrEmpty(_controllerName))
            _controller = AnimationLibrary.LoadController(Loop, _controllerName);
        Bind();
    }

    protected override void Update()
    {
        if (UpdateMode == AnimatorUpdateMode.AnimatePhysics) return;
        var time = Time;
        Advance(UpdateMode == AnimatorUpdateMode.UnscaledTime ? time.UnscaledDeltaTime : time.FrameDeltaTime);
    }

    protected override void FixedUpdate()
    {
        if (UpdateMode != AnimatorUpdateMode.AnimatePhysics) return;
        Advance(Time.FixedDeltaTime);
    }

    // ---------------------------------------------------------------- parameters

    public void SetTrigger(string name) => SetTrigger(StringToHash(name), name);
    public void SetTrigger(int id) => SetTrigger(id, null);
    public void ResetTrigger(string name) => Set(StringToHash(name), 0f, name);
    public void ResetTrigger(int id) => Set(id, 0f, null);
    public void SetBool(string name, bool value) => Set(StringToHash(name), value ? 1f : 0f, name);
    public void SetBool(int id, bool value) => Set(id, value ? 1f : 0f, null);
    public void SetInteger(string name, int value) => Set(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => Set(id, value, null);
    public void SetFloat(string name, float value) => Set(StringToHash(name), value, name);
    public void SetFloat(int id, float value) => Set(id, value, null);

    public bool GetBool(string name) => Get(StringToHash(name)) != 0f;
    public bool GetTrigger(string name) => Get(StringToHash(name)) != 0f;
    public int GetInteger(string name) => (int)Get(StringToHash(name));
    public float GetFloat(string name) => Get(StringToHash(name));

    public bool HasParameter(string name)
    {
        EnsureBound();
        return _parameterByHash.ContainsKey(StringToHash(name));
    }

    private void SetTrigger(int id, string? name) => Set(id, 1f, name);

    private void Set(int id, float value, string? name)
    {
        EnsureBound();
        if (_parameterByHash.TryGetValue(id, out int index))
        {
            _values[index] = value;
            return;
        }
        if (_controller is not null && _warnedMissing.Add(id))
            Log.Warning($"animator on '{Node.Name}': parameter '{name ?? id.ToString()}' does not exist in '{_controller.Name}'");
    }

    private float Get(int id)
    {
        EnsureBound();
        return _parameterByHash.TryGetValue(id, out int index) ? _values[index] : 0f;
    }

    // ---------------------------------------------------------------- playing

    /// <summary>Jumps to a state at once, without a fade; unknown names are ignored with a warning.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        EnsureBound();
        var state = _controller?.FindState(stateName);
        if (state is null)
        {
            Log.Warning($"animator on '{Node.Name}': no state '{stateName}'");
            return;
        }
        Enter(state, 0f);
        _stateTime = normalizedTime * (state.Clip?.Length ?? 0f);
        Advance(0f);
    }

    /// <summary>Cross-fades to a state over <paramref name="duration"/> seconds of the animator's clock.</summary>
    public void CrossFade(string stateName, float duration)
    {
        EnsureBound();
        var state = _controller?.FindState(stateName);
        if (state is null) return;
        Enter(state, duration);
    }

    /// <summary>Advances the animator by <paramref name="dt"/> seconds and writes the pose; the update hooks call it.</summary>
    public void Advance(float dt)
    {
        EnsureBound();
        if (_controller is null || _state is null) return;
        dt *= Speed;

        for (int i = 0; i < MaxTransitionsPerUpdate && TryTransition(); i++) { }

        _stateTime += dt * _state.Speed;
        if (_fading)
        {
            _fadeElapsed += dt;
            if (_fadeElapsed >= _fadeDuration) _fading = false;
        }
        WritePose();
    }

    private bool TryTransition()
    {
        var transitions = _controller!.Transitions;
        // Any-state transitions first, then the current state's own, each in authored order.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < transitions.Count; i++)
            {
                var t = transitions[i];
                if (pass == 0 ? t.From is not null : !ReferenceEquals(t.From, _state)) continue;
                if (!Holds(t)) continue;
                if (pass == 0 && ReferenceEquals(t.To, _state) && !t.CanTransitionToSelf)
                {
                    // Asking for the state already playing is satisfied: drop the trigger rather than let it
                    // fire later, out of context, when the state is left.
                    ConsumeTriggers(t);
                    continue;
                }
                ConsumeTriggers(t);
                Enter(t.To, t.Duration);
                return true;
            }
        }
        return false;
    }

    private bool Holds(AnimatorTransition t)
    {
        if (t.ExitTime is { } exit && NormalizedTime < exit) return false;
        if (t.Conditions.Count == 0 && t.ExitTime is null) return false; // would fire every frame
        foreach (var c in t.Conditions)
        {
            float v = _parameterByHash.TryGetValue(c.ParameterHash, out int index) ? _values[index] : 0f;
            bool ok = c.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > c.Threshold,
                AnimatorConditionMode.Less => v < c.Threshold,
                AnimatorConditionMode.Equals => v == c.Threshold,
                AnimatorConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        return true;
    }

    private void ConsumeTriggers(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            if (!_parameterByHash.TryGetValue(c.ParameterHash, out int index)) continue;
            if (_controller!.Parameters[index].Type == AnimatorParameterType.Trigger) _values[index] = 0f;
        }
    }

    private void Enter(AnimatorState state, float fade)
    {
        var previous = _state;
        if (previous is not null)
        {
            foreach (var b in previous.Behaviours) b.OnStateExit(this, previous);
            // Fade from the pose shown right now, so an interrupted fade does not jump.
            Array.Copy(_poseRotation, _fromRotation, _poseRotation.Length);
            Array.Copy(_posePosition, _fromPosition, _posePosition.Length);
        }
        _state = state;
        _stateTime = 0f;
        _fading = previous is not null && fade > 0f;
        _fadeDuration = fade;
        _fadeElapsed = 0f;
        foreach (var b in state.Behaviours) b.OnStateEnter(this, state);
    }

    private void WritePose()
    {
        int n = _bones.Count;
        for (int i = 0; i < n; i++)
        {
            _poseRotation[i] = _restRotation[i];
            _posePosition[i] = _restPosition[i];
        }
        var clip = _state!.Clip;
        if (clip is not null && _clipBones.TryGetValue(clip, out var map))
        {
            float t = clip.LocalTime(_stateTime);
            var tracks = clip.Tracks;
            for (int k = 0; k < tracks.Count; k++)
            {
                int b = map[k];
                if (b < 0) continue;
                var track = tracks[k];
                if (track.HasRotation) _poseRotation[b] = Quaternion.Normalize(_restRotation[b] * track.SampleRotation(t));
                if (track.HasPosition) _posePosition[b] = _restPosition[b] + track.SamplePosition(t);
            }
        }
        float w = _fading && _fadeDuration > 0f ? Math.Clamp(_fadeElapsed / _fadeDuration, 0f, 1f) : 1f;
        for (int i = 0; i < n; i++)
        {
            var bone = _bones[i];
            if (!bone.IsAlive()) continue;
            if (w < 1f)
            {
                _poseRotation[i] = Rotations.Lerp(_fromRotation[i], Hemisphere(_fromRotation[i], _poseRotation[i]), w);
                _posePosition[i] = Vector3.Lerp(_fromPosition[i], _posePosition[i], w);
            }
            bone.LocalRotation = _poseRotation[i];
            bone.LocalPosition = _posePosition[i];
        }
    }

    private static Quaternion Hemisphere(Quaternion reference, Quaternion q) =>
        Quaternion.Dot(reference, q) < 0f ? Quaternion.Negate(q) : q;

    // ---------------------------------------------------------------- binding

    /// <summary>Finds the bones again (after the figure changed) and restarts in the default state.</summary>
    public void Rebind()
    {
        _bound = false;
        Bind();
    }

    private void EnsureBound()
    {
        if (!_bound) Bind();
    }

    private void Bind()
    {
        _bound = true;
        _state = null;
        _fading = false;
        _parameterByHash.Clear();
        _clipBones.Clear();
        _bones.Clear();
        var controller = _controller;
        if (controller is null || Node is null) return;

        _values = new float[controller.Parameters.Count];
        for (int i = 0; i < controller.Parameters.Count; i++)
        {
            var p = controller.Parameters[i];
            if (!_parameterByHash.TryAdd(p.Hash, i))
                Log.Error($"animator controller '{controller.Name}': parameter '{p.Name}' clashes with '{controller.Parameters[_parameterByHash[p.Hash]].Name}'; rename one");
            _values[i] = p.DefaultValue;
        }

        var boneIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var state in controller.States)
        {
            var clip = state.Clip;
            if (clip is null || _clipBones.ContainsKey(clip)) continue;
            var map = new int[clip.Tracks.Count];
            for (int k = 0; k < map.Length; k++)
            {
                string name = clip.Tracks[k].Bone;
                if (!boneIndex.TryGetValue(name, out int b))
                {
                    var node = Node.Name == name ? Node : Node.Find(name);
                    b = -1;
                    if (node is not null)
                    {
                        b = _bones.IndexOf(node);
                        if (b < 0) { b = _bones.Count; _bones.Add(node); }
                    }
                    boneIndex[name] = b;
                }
                map[k] = b;
            }
            _clipBones[clip] = map;
        }

        int n = _bones.Count;
        _restRotation = new Quaternion[n];
        _restPosition = new Vector3[n];
        _poseRotation = new Quaternion[n];
        _posePosition = new Vector3[n];
        _fromRotation = new Quaternion[n];
        _fromPosition = new Vector3[n];
        for (int i = 0; i < n; i++)
        {
            // The rest pose is the one a bone had when this animator first saw it, not a pose it left behind.
            if (!_restByNode.TryGetValue(_bones[i], out var rest))
            {
                rest = (_bones[i].LocalPosition, _bones[i].LocalRotation);
                _restByNode[_bones[i]] = rest;
            }
            _restRotation[i] = rest.rotation;
            _restPosition[i] = rest.position;
            _poseRotation[i] = _restRotation[i];
            _posePosition[i] = _restPosition[i];
        }
        if (controller.DefaultState is { } start) Enter(start, 0f);
    }
}
