/*
 * Shows a whole number in a label, either set at once or counted along a curve in game time. A
 * count lives in a CountRoutine, which waits out its delay on a timer, then steps every frame and
 * writes back through SetValueInternal, so Value follows the number on screen during the count.
 * The counter keeps one current routine, and starting another count disposes it first.
 */
using System.Globalization;
using Inkblade.Engine.Animation;
using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.UI;
using MTweens;
using R3;

namespace CustomUI;

/// <summary>A number on screen that can count from one value to another along a curve.</summary>
public sealed class UIValueCounter : Component
{
    public Image? valueImage;
    public Text? valueLabel;
    public AnimationCurve changeValueCurve = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
    public MBTweenAnimation? showAnimation;
    public DesignerEvent onValueGrow = new();
    public DesignerEvent onValueRecession = new();
    public CapacityPostfixes capacityPostfixes = new();

    private int prevValue;
    private IDisposable? _routine;

    public Image? ValueImage => valueImage.OrNull();
    public Text? ValueLabel => valueLabel.OrNull();
    public int Value => prevValue;

    public void Show(bool immediately)
    {
        var animation = showAnimation.OrNull();
        if (animation is null) return;
        // A show that is already running or finished jumps to its end instead of playing again.
        if (immediately || animation.IsInEndState || animation.IsAnimationRunning) animation.SetEndStateImmediately();
        else animation.SetEndState(0f);
    }

    public void Hide(bool immediately)
    {
        var animation = showAnimation.OrNull();
        if (animation is null) return;
        if (immediately) animation.SetBeginStateImmediately();
        else animation.SetBeginState(0f);
    }

    public void SetValue(int value)
    {
        // The comparison has to come before SetValueInternal, which overwrites prevValue; an equal
        // value counts as growth.
        if (value < prevValue) onValueRecession.Invoke();
        else onValueGrow.Invoke();
        SetValueInternal(value);
    }

    /// <summary>Counts from one value to another over <paramref name="duration"/> game seconds after a delay.</summary>
    public void SetValue(int from, int to, float duration, float delay, Action? onFinishCallback)
    {
        // The earlier count stops at the number it had reached, and its finish callback is not
        // called.
        _routine?.Dispose();
        if (to < from) onValueRecession.Invoke();
        else onValueGrow.Invoke();
        var run = new CountRoutine(this, from, to, duration, onFinishCallback);
        _routine = run;
        run.AddTo(this);
        run.Start(delay);
    }

    private void SetValueInternal(int value)
    {
        prevValue = value;
        if (ValueLabel is { } label) label.Value = value.ToString(CultureInfo.InvariantCulture);
    }

    private sealed class CountRoutine(UIValueCounter owner, int from, int to, float duration, Action? onFinish) : IDisposable
    {
        private IDisposable? _wait, _frames;
        private float _t;
        private bool _done;

        public void Start(float delay) =>
            _wait = GameObservable.Timer(delay).Subscribe(this, static (_, r) => r.BeginCounting());

        private void BeginCounting()
        {
            if (_done) return;
            // The first step runs inside the timer's callback; if it already ends the count, no
            // per-frame subscription is made.
            if (Step()) return;
            _frames = GameObservable.EveryUpdate().Subscribe(this, static (_, r) => r.Step());
        }

        private bool Step()
        {
            if (_done) return true;
            _t += owner.Time.DeltaTime;
            if (_t < duration)
            {
                float c = Math.Clamp(owner.changeValueCurve.Evaluate(_t / duration), 0f, 1f);
                // Floor rounds down whichever way the count goes: 10 to 20 at c = 0.55 shows 15,
                // and 10 to 0 at c = 0.25 shows 7.
                owner.SetValueInternal((int)MathF.Floor(from + (to - from) * c));
                return false;
            }
            // Writes the exact target wherever the curve ends; a duration of 0 gets here on the
            // first step.
            owner.SetValueInternal(to);
            // Disposing before the callback leaves it free to start a new count on the same
            // counter.
            Dispose();
            onFinish?.Invoke();
            return true;
        }

        public void Dispose()
        {
            _done = true;
            _wait?.Dispose();
            _frames?.Dispose();
        }
    }
}
