/*
 * Runs a schedule of component tweens and nested animations as one unit, in either direction.
 * SetEndState and SetBeginState prepare the live entries, hand each its own delay and raise the
 * running flag; the entries then move themselves. Update only polls: once no entry is busy it
 * clears the flag, raises the event for the end reached, and restarts or rests according to
 * looping. The Immediately variants jump to an end without raising this animation's events. Nested
 * animations take the same calls, so delays add up down the tree.
 */
using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using Inkblade.Engine.Rendering;

namespace MTweens;

/// <summary>
/// Groups component tweens and nested animations with per-entry delays. Played backward it mirrors the schedule,
/// so the backward run is the forward run reversed; at rest in its begin state it switches its decorations off.
/// </summary>
public class MBTweenAnimation : MBTweenAnimationAbstract
{
    public enum AnimationState
    {
        None = 0,
        AnimationRunningToBeginState = 1,
        AnimationRunningToEndState = 2,
    }

    public Node? rootToDeactivate;
    public List<Renderer?> renderersToDeactivate = new();
    public List<Node?> additionalsToDeactivate = new();
    public List<AnimationEntry> animations = new();
    public List<TweenEntry> tweens = new();
    public MBTweenBase.LoopType looping = MBTweenBase.LoopType.None;
    public DesignerEvent OnEndStateSet = new();
    public DesignerEvent OnBeginStateSet = new();

    /// <summary>
    /// Marks the total as not yet computed; anything above -100 counts as cached, including the 0
    /// of an empty schedule.
    /// </summary>
    private float totalDuration = -100f;
    private float durationScale = 1f;
    private AnimationState currentState = AnimationState.None;
    /// <summary>
    /// Raised by the two delayed starts and lowered by Update; a parent animation reads it to learn
    /// whether this one is still busy.
    /// </summary>
    private bool _isAnimationRunning;

    public override DesignerEvent OnEndStateSetEvent => OnEndStateSet;
    public override DesignerEvent OnBeginStateSetEvent => OnBeginStateSet;

    public AnimationState CurrentState => currentState;

    public override bool IsAnimationRunning
    {
        get => _isAnimationRunning;
        set => _isAnimationRunning = value;
    }

    public List<AnimationEntry> Animations
    {
        get => animations;
        // Null becomes an empty list, so the loops over entries need no null check.
        set => animations = value ?? new();
    }

    public List<TweenEntry> Tweens
    {
        get => tweens;
        set => tweens = value ?? new();
    }

    /// <summary>The longest entry's delay plus length; worked out on first use and kept.</summary>
    public float TotalDuration
    {
        get
        {
            if (totalDuration > -100f) return totalDuration;
            float longest = 0f;
            foreach (var entry in tweens)
                if (entry.tween.IsAlive()) longest = MathF.Max(longest, entry.tween.duration + entry.delay);
            // A nested total is computed recursively, and cached there too.
            foreach (var entry in animations)
                if (entry.animation.IsAlive()) longest = MathF.Max(longest, entry.animation.TotalDuration + entry.delay);
            return totalDuration = longest;
        }
    }

    /// <summary>Passed on to every tween and nested animation.</summary>
    public float DurationScale
    {
        get => durationScale;
        set
        {
            durationScale = value;
            foreach (var entry in tweens)
                if (entry.tween.IsAlive()) entry.tween.durationScale = value;
            foreach (var entry in animations)
                if (entry.animation.IsAlive()) entry.animation.DurationScale = value;
        }
    }

    public override bool IsInBeginState
    {
        get
        {
            // Missing or destroyed entries are skipped, so a schedule without live entries is in
            // its begin and its end state at once.
            foreach (var entry in tweens)
                if (entry.tween.IsAlive() && !entry.tween.IsInBeginState) return false;
            foreach (var entry in animations)
                if (entry.animation.IsAlive() && !entry.animation.IsInBeginState) return false;
            return true;
        }
    }

    public override bool IsInEndState
    {
        get
        {
            foreach (var entry in tweens)
                if (entry.tween.IsAlive() && !entry.tween.IsInEndState) return false;
            foreach (var entry in animations)
                if (entry.animation.IsAlive() && !entry.animation.IsInEndState) return false;
            return true;
        }
    }

    public override void SetEndState(float delay)
    {
        SetDecorations(true);
        foreach (var entry in tweens)
        {
            var tween = entry.tween;
            if (!tween.IsAlive()) continue;
            // Snapping back first makes every run cover the whole way, even when the last one was
            // cut off midway.
            tween.SetBeginStateImmediately();
            tween.SetEndState(entry.delay + delay, tween.duration);
        }
        foreach (var entry in animations)
        {
            var nested = entry.animation;
            if (!nested.IsAlive()) continue;
            nested.SetBeginStateImmediately();
            // The outer delay is passed down: an entry at 0.5 s inside an animation delayed by 2 s
            // starts after 2.5 s.
            nested.SetEndState(entry.delay + delay);
        }
        currentState = AnimationState.AnimationRunningToEndState;
        _isAnimationRunning = true;
        Enabled = true;
    }

    public override void SetBeginState(float delay)
    {
        float total = TotalDuration;
        foreach (var entry in tweens)
        {
            var tween = entry.tween;
            if (!tween.IsAlive()) continue;
            // A forward-only tween has no backward run; it jumps to its beginning at once, without
            // waiting for its mirrored slot.
            if (entry.isForwardOnlyTween)
            {
                tween.SetBeginStateImmediately();
                continue;
            }
            tween.SetEndStateImmediately();
            // With a total of 3 s, a tween of 1 s delayed by 0.5 s runs forward from 0.5 to 1.5;
            // backward it waits 3 - 1.5 = 1.5 s and ends at 2.5, the mirror image.
            tween.SetBeginState(total - (tween.duration + entry.delay) + delay, tween.duration);
        }
        foreach (var entry in animations)
        {
            var nested = entry.animation;
            if (!nested.IsAlive()) continue;
            nested.SetEndStateImmediately();
            nested.SetBeginState(total - (nested.TotalDuration + entry.delay) + delay);
        }
        currentState = AnimationState.AnimationRunningToBeginState;
        _isAnimationRunning = true;
        Enabled = true;
    }

    public override void SetBeginStateImmediately()
    {
        foreach (var entry in tweens)
            if (entry.tween.IsAlive()) entry.tween.SetBeginStateImmediately();
        foreach (var entry in animations)
            if (entry.animation.IsAlive()) entry.animation.SetBeginStateImmediately();
        SetDecorations(false);
        currentState = AnimationState.None;
        Enabled = false;
    }

    public override void SetEndStateImmediately()
    {
        SetDecorations(true);
        foreach (var entry in tweens)
            if (entry.tween.IsAlive()) entry.tween.SetEndStateImmediately();
        foreach (var entry in animations)
            if (entry.animation.IsAlive()) entry.animation.SetEndStateImmediately();
        currentState = AnimationState.None;
        Enabled = false;
    }

    protected override void Update()
    {
        // A finished run leaves the component enabled, so unless something restarts it, the next
        // Update ends here and switches it off.
        if (!_isAnimationRunning)
        {
            Enabled = false;
            return;
        }
        if (!IsFinished()) return;

        // Cleared before the event and the loop restart, because SetEndState and SetBeginState
        // raise both again; clearing afterwards would cancel the new run.
        _isAnimationRunning = false;
        currentState = AnimationState.None;
        // The begin state is tested first, so a schedule without live entries finishes here and
        // not in the end branch.
        if (IsInBeginState)
        {
            OnBeginStateSet.Invoke();
            switch (looping)
            {
                case MBTweenBase.LoopType.PingPong: SetEndState(0f); break;
                // Loop repeats the same direction: SetBeginState snaps the entries to their end
                // and plays backward again, while PingPong turns round.
                case MBTweenBase.LoopType.Loop: SetBeginState(0f); break;
                // Decorations stay visible throughout the backward run and go off only when
                // nothing restarts it.
                default: SetDecorations(false); break;
            }
        }
        else if (IsInEndState)
        {
            OnEndStateSet.Invoke();
            switch (looping)
            {
                case MBTweenBase.LoopType.PingPong: SetBeginState(0f); break;
                case MBTweenBase.LoopType.Loop: SetEndState(0f); break;
            }
        }
    }

    private bool IsFinished()
    {
        // A tween counts as busy while its component is enabled; a nested animation counts by its
        // running flag, since its component is still enabled just after finishing.
        foreach (var entry in tweens)
            if (entry.tween.IsAlive() && entry.tween.Enabled) return false;
        foreach (var entry in animations)
            if (entry.animation.IsAlive() && entry.animation.IsAnimationRunning) return false;
        return true;
    }

    /// <summary>The root, the renderers and the extra nodes that only show while the animation is not at rest at its begin.</summary>
    private void SetDecorations(bool on)
    {
        if (rootToDeactivate.IsAlive()) rootToDeactivate.SetActive(on);
        foreach (var r in renderersToDeactivate)
            if (r.IsAlive()) r.Enabled = on;
        foreach (var n in additionalsToDeactivate)
            if (n.IsAlive()) n.SetActive(on);
    }
}
