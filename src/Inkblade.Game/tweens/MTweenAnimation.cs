using Inkblade.Engine.Core;

namespace MTweens;

/// <summary>
/// Plays several tweens on one clock, each after its own delay; callers treat it as one tween.
/// Its <see cref="MTweenPlayer.duration"/> is the largest delay + tween duration; <see cref="UpdateDuration"/>
/// recomputes it. A new animation's play-head starts at 0.1 s: callers that must start from the top use
/// <see cref="MTweenPlayer.SetBeginState"/> or <see cref="MTweenPlayer.PlayForwardFromStart"/>.
/// </summary>
public class MTweenAnimation : MTweenPlayer
{
    public List<TweenInfo> tweensInfos = new();
    public float timeScale = 1f;
    public bool useInfinityTime;

    public MTweenAnimation() : base(startTime: 0.1f, duration: 0f) { }

    public List<TweenInfo> TweensInfos => tweensInfos;

    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value;
    }

    // The chosen clock's frame time, scaled by this animation's own time scale.
    protected override float FrameStep => DeltaTime * timeScale;

    // ------------------------------------------------------------------ editing tools

    /// <summary>Recomputes <see cref="MTweenPlayer.duration"/> from the entries; call it after changing them.</summary>
    public void UpdateDuration()
    {
        float longest = 0f;
        for (int i = 0; i < tweensInfos.Count; i++)
            if (TweenAt(i) is { } tween) longest = Math.Max(longest, tweensInfos[i].delay + tween.Duration);
        duration = longest;
        foreach (var info in tweensInfos)
        {
            if (info is null) continue;
            info.animationDuration = duration;
            info.progressBar = CurrentTime;
        }
    }

    // ------------------------------------------------------------------ hooks

    protected override void Awake()
    {
        PrepareFrames();
        // Designer data may leave the duration out; it is defined by the entries.
        if (duration <= 0f) UpdateDuration();
        if (playOnAwake) PlayForward();
    }

    // ------------------------------------------------------------------ time

    protected override void EnterRestState(bool atEnd)
    {
        for (int i = 0; i < tweensInfos.Count; i++)
        {
            if (TweenAt(i) is not { } tween) continue;
            if (atEnd) tween.SetEndState();
            else tween.SetBeginState();
        }
    }

    protected override void SetTimeInternal(float time)
    {
        GlobalTime = time;
        for (int i = 0; i < tweensInfos.Count; i++)
            if (TweenAt(i) is { } tween) tween.SetTime(Math.Max(0f, GlobalTime - tweensInfos[i].delay));
        if (CurrentState == MTweenState.PlayedBackward && GlobalTime <= 0f) SetBeginState();
        else if (CurrentState == MTweenState.PlayedForward && GlobalTime >= duration && !useInfinityTime) SetEndState();
        CurrentTime = GlobalTime;
    }

    private MTween? TweenAt(int index) => tweensInfos[index]?.tween.OrNull();
}
