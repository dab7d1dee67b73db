using Inkblade.Engine.Core;
using Inkblade.Engine.Time;
using R3;

namespace Inkblade.Engine.Reactive;

/// <summary>Frame-driven streams and timers on the running loop's phases and clocks.</summary>
public static class GameObservable
{
    public static Observable<Unit> EveryUpdate() => Observable.EveryUpdate(GameLoop.Current.UpdateFrames);
    public static Observable<Unit> EveryFixedUpdate() => Observable.EveryUpdate(GameLoop.Current.FixedFrames);
    public static Observable<Unit> EveryLateUpdate() => Observable.EveryUpdate(GameLoop.Current.LateFrames);

    /// <summary>Fires once, in the update phase of the next frame.</summary>
    public static Observable<Unit> NextFrame() => Observable.NextFrame(GameLoop.Current.UpdateFrames);

    /// <summary>Fires once, <paramref name="frames"/> update phases from now.</summary>
    public static Observable<Unit> TimerFrame(int frames) => Observable.TimerFrame(frames, GameLoop.Current.UpdateFrames);

    /// <summary>Fires once after <paramref name="seconds"/> of the chosen clock.</summary>
    public static Observable<Unit> Timer(float seconds, ClockKind clock = ClockKind.Scaled) =>
        Observable.Timer(TimeSpan.FromSeconds(Math.Max(0f, seconds)), Clock(clock));

    /// <summary>Fires every <paramref name="seconds"/> of the chosen clock.</summary>
    public static Observable<Unit> Interval(float seconds, ClockKind clock = ClockKind.Scaled)
    {
        var period = TimeSpan.FromSeconds(Math.Max(1e-4f, seconds));
        return Observable.Timer(period, period, Clock(clock));
    }

    public static TimeProvider Clock(ClockKind clock) =>
        clock == ClockKind.Unscaled ? GameLoop.Current.UnscaledClock : GameLoop.Current.ScaledClock;
}
