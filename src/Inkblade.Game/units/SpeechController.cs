using System.Numerics;
using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Rendering;
using Inkblade.Engine.UI;
using Inkblade.Game.Core;
using Inkblade.Game.Levels;
using Inkblade.Game.Util;
using MLPoolManager;
using MTweens;
using R3;

namespace Inkblade.Game.Units;

/// <summary>
/// The speech bubble over a unit: queues emotion requests and plays them one after another for a fixed real
/// time each, keeping the bubble a constant size on screen and turned to the camera.
/// </summary>
public sealed class SpeechController : Component, IPoolable
{
    public float bubbleScale = 0.05f;
    public MTweenAnimation? rootSpeechBubbleTween;
    public List<HoleSpeechVariations> holeAnimationDictionary = new();
    public float animationDuration = 1.5f;
    public RectTransform? uiRect;
    public Node? _followTransform;
    /// <summary>Least gap between the bubble and the screen's edges, as a fraction of the larger screen side.</summary>
    public float screenMargin = 0.02f;

    // Room for a few emotions in a row, so the first one shown mid-level does not grow the queue.
    private readonly List<MTweenAnimation> _playQueue = new(4);
    private long _stepsFromFrame = long.MaxValue;
    private readonly Action _onEmotionHidden;
    private MTweenAnimation? _currentAnimation;
    private float _currentAnimationPlayTime;
    private bool _isEmotionHiding;
    private Camera? _cachedCamera;
    private IDisposable? levelDisposable;
    // Where the bubble sits over its unit when nothing pushes it back into view, and where it was last put: a
    // local position other than the one written here is a new resting place (a pool handing it to another unit).
    private Vector3 _restLocalPosition, _writtenLocalPosition;
    private bool _placed;

    public SpeechController() => _onEmotionHidden = OnEmotionHidden;

    public MTweenAnimation? CurrentAnimation => _currentAnimation;
    public int QueuedCount => _playQueue.Count;
    public bool IsEmotionHiding => _isEmotionHiding;
    public Camera? CachedCamera => _cachedCamera;

    /// <summary>The camera the bubble faces; the level's main camera unless set here.</summary>
    public void SetCamera(Camera? camera) => _cachedCamera = camera;

    public void PlaySpeechAnimationForMood(Mood mood)
    {
        if (!TryGetAnimationsForMood(mood, out var animations)) return;
        var picked = animations.RandomObject();
        if (picked.IsAlive()) _playQueue.Add(picked);
    }

    public bool TryGetAnimationsForMood(Mood mood, out List<MTweenAnimation>? animations)
    {
        foreach (var entry in holeAnimationDictionary)
        {
            if (entry is null || entry.mood != mood) continue;
            animations = entry.animations;
            return true;
        }
        Log.Debug("no animations found");
        animations = null;
        return false;
    }

    public void PlayNextAnimation()
    {
        _currentAnimationPlayTime = animationDuration;
        _currentAnimation = _playQueue[0];
        _playQueue.RemoveAt(0);
        rootSpeechBubbleTween?.PlayForward();
        _currentAnimation.PlayForward();
    }

    protected override void Start()
    {
        rootSpeechBubbleTween?.SetBeginState();
        // The steps begin the frame after: a bubble first shown this frame is placed by its unit first.
        _stepsFromFrame = Time.FrameCount + 1;
    }

    // Per-frame steps in Update rather than frame streams: a bubble taken from its pool mid-level subscribes nothing.
    protected override void Update()
    {
        if (Time.FrameCount < _stepsFromFrame) return;
        if (_currentAnimation is not null || _playQueue.Count > 0) QueueStep();
        if (_cachedCamera.IsAlive() && _currentAnimation is not null) SizeStep();
    }

    protected override void OnEnable()
    {
        var manager = GameManager.InstanceIfExist;
        if (manager is null) return;
        var level = manager.CurrentLevel.Value;
        if (level.IsAlive())
        {
            CacheLevelCamera(level);
            return;
        }
        levelDisposable?.Dispose();
        levelDisposable = manager.CurrentLevel.Subscribe(OnLevelChanged).AddTo(this);
    }

    /// <summary>Back in its pool the bubble forgets its unit's emotions and its level's camera, and closes.</summary>
    public void OnBeforePush()
    {
        _currentAnimation?.OnSetBeginState.RemoveListener(_onEmotionHidden);
        _currentAnimation = null;
        _playQueue.Clear();
        _isEmotionHiding = false;
        _placed = false;
        _cachedCamera = null;
        levelDisposable?.Dispose();
        levelDisposable = null;
        foreach (var entry in holeAnimationDictionary)
        {
            if (entry?.animations is null) continue;
            foreach (var animation in entry.animations)
                if (animation.IsAlive()) animation.SetBeginState();
        }
        rootSpeechBubbleTween?.SetBeginState();
    }

    public void OnAfterPop() { }

    private void OnLevelChanged(BaseLevel? level)
    {
        if (!level.IsAlive()) return;
        CacheLevelCamera(level);
        levelDisposable?.Dispose();
        levelDisposable = null;
    }

    private void CacheLevelCamera(BaseLevel level)
    {
        var camera = level.CameraBehaviour.OrNull()?.MainCamera;
        if (camera.IsAlive()) _cachedCamera = camera;
    }

    private void QueueStep()
    {
        if (_currentAnimation is null && _playQueue.Count > 0)
        {
            PlayNextAnimation();
            _isEmotionHiding = false;
        }
        var current = _currentAnimation;
        if (current is null || current.CurrentState == MTweenState.PlayedBackward) return;
        if (!current.IsAlive())
        {
            _currentAnimation = null;
            return;
        }

        float dt = Time.UnscaledDeltaTime;
        bool timeUp = _currentAnimationPlayTime >= 0f && _currentAnimationPlayTime < dt;
        if (!_isEmotionHiding && (timeUp || _playQueue.Count > 0))
        {
            _isEmotionHiding = true;
            current.PlayBackward();
            // The bubble stays open when another emotion follows.
            if (_playQueue.Count == 0) rootSpeechBubbleTween?.PlayBackward();
            current.OnSetBeginState.AddListener(_onEmotionHidden);
        }
        _currentAnimationPlayTime -= dt;
    }

    private void OnEmotionHidden()
    {
        _currentAnimation?.OnSetBeginState.RemoveListener(_onEmotionHidden);
        _isEmotionHiding = false;
        _currentAnimation = null;
    }

    private void SizeStep()
    {
        var rect = uiRect;
        var camera = _cachedCamera;
        if (!rect.IsAlive() || camera is null) return;
        var node = rect.Node;
        if (!_placed || node.LocalPosition != _writtenLocalPosition) _restLocalPosition = node.LocalPosition;
        var anchor = _followTransform.IsAlive() ? _followTransform.Position
            : node.Parent is { } parent ? parent.TransformPoint(_restLocalPosition)
            : node.Position;
        node.Position = InsideScreen(camera, anchor, rect);
        _writtenLocalPosition = node.LocalPosition;
        _placed = true;

        var p = node.Position;
        var s = node.LocalScale;
        float w = rect.SizeDelta.X;
        var a = camera.WorldToScreenPoint(p);
        var b = camera.WorldToScreenPoint(p + camera.Node.Right * (s.X * w));
        float d = Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));
        if (d > 1e-4f && float.IsFinite(d))
        {
            float m = MathF.Max(Loop.Screen.Width, Loop.Screen.Height);
            float k = bubbleScale * m / d;
            node.LocalScale = new Vector3(s.X * k, s.Y * k, s.Z);
        }
        var view = p - camera.Node.Position;
        if (view.LengthSquared() > 1e-12f) node.Rotation = Rotations.LookRotation(view, Vector3.UnitY);
    }

    /// <summary>
    /// The bubble's place: over its unit, or moved along the screen at the same depth just far enough that the
    /// whole bubble, at its on-screen size, stays a margin inside every edge of the window.
    /// </summary>
    public Vector3 InsideScreen(Camera camera, Vector3 anchor, RectTransform rect)
    {
        var screen = camera.WorldToScreenPoint(anchor);
        if (screen.Z <= camera.NearClip) return anchor;
        float larger = MathF.Max(Loop.Screen.Width, Loop.Screen.Height);
        float width = bubbleScale * larger;
        var size = rect.SizeDelta;
        float height = size.X > 1e-4f ? width * size.Y / size.X : width;
        float margin = screenMargin * larger;
        var pivot = rect.Pivot;
        float x = Clamp(screen.X, margin + pivot.X * width, Loop.Screen.Width - margin - (1f - pivot.X) * width);
        float y = Clamp(screen.Y, margin + pivot.Y * height, Loop.Screen.Height - margin - (1f - pivot.Y) * height);
        if (x == screen.X && y == screen.Y) return anchor;
        return camera.ScreenToWorldPoint(new Vector3(x, y, screen.Z));
    }

    // A window too small for the bubble keeps it centred on the crowded axis.
    private static float Clamp(float value, float min, float max) =>
        min > max ? (min + max) * 0.5f : Math.Clamp(value, min, max);
}
