using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Rendering;
using Inkblade.Game.Audio;
using R3;

namespace Inkblade.Game.Dots;

/// <summary>
/// One link of a dots chain: the laser line between two ends, its look (clear or crossing a wall) and the enemies
/// it cuts. The controller decides the state and fills the enemies; the pair draws.
/// </summary>
public sealed class DotPair : IDisposable
{
    public const string LineNodeName = "Line";
    public const int PointCount = 6;

    /// <summary>The line floats this far over the floor so it never fights with it.</summary>
    public const float LineLift = 0.05f;

    private const float FlashWidening = 1.2f;
    private static readonly Color FlashColor = new(1f, 0.55f, 0.1f);

    private readonly Node? _firstDot;
    private readonly Node _secondDot;
    private readonly ObservableValue<LineState> _currentState = new(LineState.LineStateNone);
    private readonly SubscriptionGroup _customUpdate = new();
    private readonly IDisposable? _scrollSpeedUpdate;
    private readonly LinesSettings _settings;
    private readonly Vector3[] _points = new Vector3[PointCount];
    private readonly GradientAlphaKey[] _longKeys = new GradientAlphaKey[6];
    private readonly GradientAlphaKey[] _middleKeys = new GradientAlphaKey[5];
    private readonly GradientAlphaKey[] _shortKeys = new GradientAlphaKey[3];
    private float _currentTime;

    // The pair's own copies of the two looks, made on first use: switching back and forth makes nothing new.
    private Material? _defaultLook, _crossingLook;

    public readonly LineRenderer redLine;

    /// <summary>The enemies the line cuts, nearest to the first end first.</summary>
    public List<EnemyHit> IntersectedEnemies { get; } = new();

    public DotPair(Node? firstDot, Node secondDot)
    {
        _firstDot = firstDot;
        _secondDot = secondDot;
        _settings = LinesSettings.Instance;

        var lineNode = new Node(LineNodeName, secondDot);
        lineNode.LocalPosition = Vector3.Zero;
        // The ribbon lies in its node's X-Y plane; turned a quarter about X it lies flat on the floor.
        lineNode.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        redLine = lineNode.AddComponent<LineRenderer>();
        redLine.PositionCount = PointCount;
        redLine.TextureMode = LineTextureMode.Tile;
        redLine.Alignment = LineAlignment.TransformZ;
        redLine.StartWidth = _settings.LineWidth;
        redLine.EndWidth = _settings.LineWidth;
        redLine.CastsBlobShadow = false;
        redLine.ColorGradient = new Gradient();
        lineNode.AddComponent<LoopingSound>().volume = 0.3f;

        _currentState.Subscribe(this, static (state, pair) => pair.ApplyState(state)).AddTo(_customUpdate);
        _scrollSpeedUpdate = GameObservable.EveryLateUpdate().Subscribe(this, static (_, pair) => pair.FeedTime());
    }

    public Node? FirstDot => _firstDot;
    public Node SecondDot => _secondDot;
    public LineState CurrentState => _currentState.Value;

    public void SetLineState(LineState newState) => _currentState.Value = newState;

    /// <summary>True when <paramref name="node"/> is either end.</summary>
    public bool CheckDot(Node? node) => node is not null && (ReferenceEquals(node, _firstDot) || ReferenceEquals(node, _secondDot));

    /// <summary>The same link, in either direction.</summary>
    public bool CheckPair(DotPair pair) => CheckDot(pair._firstDot) && CheckDot(pair._secondDot);

    public bool CheckIntersectedEnemy(Node? enemy)
    {
        for (int i = 0; i < IntersectedEnemies.Count; i++)
            if (ReferenceEquals(IntersectedEnemies[i].EnemyTransform, enemy)) return true;
        return false;
    }

    /// <summary>The crossing look's warning pulse: 0 is the plain look, 1 a wide, hot line.</summary>
    public void SetFlash(float amount)
    {
        if (!redLine.IsAlive()) return;
        redLine.WidthMultiplier = 1f + FlashWidening * amount;
        if (_crossingLook is not null)
            _crossingLook.Color = Color.Lerp(_settings.IntersectionLineMaterial.Color, FlashColor, amount);
    }

    /// <summary>The state no longer changes the look.</summary>
    public void StopAnimation() => _customUpdate.Dispose();

    public void OnLevelCompleted() { }

    public void Dispose()
    {
        _scrollSpeedUpdate?.Dispose();
        _customUpdate.Dispose();
    }

    private void ApplyState(LineState state)
    {
        if (!redLine.IsAlive()) return;
        Material material;
        if (state == LineState.LineStateDefault) material = _defaultLook ??= OwnCopy(_settings.StandartLineMaterial);
        else if (state == LineState.LineStateIntersection) material = _crossingLook ??= OwnCopy(_settings.IntersectionLineMaterial);
        else return;
        redLine.SharedMaterial = material;
    }

    private Material OwnCopy(Material look)
    {
        var copy = look.Instance();
        copy.SetFloat(Shaders.ScrollXSpeed, _settings.LineSpeed);
        copy.SetFloat(Shaders.UnscaledTime, _currentTime);
        return copy;
    }

    // The scroll runs on real time, so it keeps moving in slow motion, and stands still while the game is paused.
    private void FeedTime()
    {
        if (!redLine.IsAlive())
        {
            _scrollSpeedUpdate?.Dispose();
            return;
        }
        var time = GameLoop.Current.Time;
        if (time.TimeScale > 0f) _currentTime += time.UnscaledDeltaTime;
        _defaultLook?.SetFloat(Shaders.UnscaledTime, _currentTime);
        _crossingLook?.SetFloat(Shaders.UnscaledTime, _currentTime);
    }

    /// <summary>Rebuilds the line's points and its fade from the ends' positions.</summary>
    public void UpdateLineRenderer()
    {
        if (!_firstDot.IsAlive() || !_secondDot.IsAlive() || !redLine.IsAlive()) return;
        var lift = new Vector3(0f, LineLift, 0f);
        var a = _firstDot.Position + lift;
        var b = _secondDot.Position + lift;
        float r = _settings.StartFadeLineRadius, c = _settings.CompleteFadeLineRadius;
        var fade = _settings.MinMaxFadeValue;
        var keys = Shape(a, b, r, c, fade.min, fade.max, _points, _longKeys, _middleKeys, _shortKeys);
        redLine.SetPositions(_points);
        redLine.ColorGradient.SetAlphaKeys(keys);
    }

    /// <summary>
    /// The six points from <paramref name="a"/> to <paramref name="b"/> and the opacity keys along them: clear at the
    /// ends, the low opacity <paramref name="c"/> from each end and full <paramref name="r"/> from it; a line too short
    /// for both peaks at its middle. Returns the keys used, one of the three buffers.
    /// </summary>
    public static ReadOnlySpan<GradientAlphaKey> Shape(Vector3 a, Vector3 b, float r, float c, float lo, float hi,
        Vector3[] points, GradientAlphaKey[] longKeys, GradientAlphaKey[] middleKeys, GradientAlphaKey[] shortKeys)
    {
        float d = Vector3.Distance(a, b);
        var u = d > 1e-6f ? (a - b) / d : Vector3.Zero;
        var mid = (a + b) * 0.5f;
        points[0] = a;
        points[5] = b;
        if (d > 2f * r)
        {
            points[1] = a - u * c;
            points[2] = a - u * r;
            points[3] = b + u * r;
            points[4] = b + u * c;
            longKeys[0] = new(0f, 0f);
            longKeys[1] = new(lo, c / d);
            longKeys[2] = new(hi, r / d);
            longKeys[3] = new(hi, 1f - r / d);
            longKeys[4] = new(lo, 1f - c / d);
            longKeys[5] = new(0f, 1f);
            return longKeys;
        }
        if (d > 2f * c)
        {
            points[1] = a - u * c;
            points[2] = mid;
            points[3] = mid;
            points[4] = b + u * c;
            middleKeys[0] = new(0f, 0f);
            middleKeys[1] = new(lo, c / d);
            middleKeys[2] = new(hi, 0.5f);
            middleKeys[3] = new(lo, 1f - c / d);
            middleKeys[4] = new(0f, 1f);
            return middleKeys;
        }
        points[1] = a;
        points[2] = mid;
        points[3] = mid;
        points[4] = b;
        shortKeys[0] = new(lo, 0f);
        shortKeys[1] = new(hi, 0.5f);
        shortKeys[2] = new(lo, 1f);
        return shortKeys;
    }
}
