using Inkblade.Engine.Core;
using R3;

namespace Inkblade.Engine.Reactive;

/// <summary>Frame-driven streams and timers on one loop's phases and clocks; R3's process-wide defaults are never used.</summary>
public static class LoopStreamExtensions
{
    extension(GameLoop loop)
    {
        public Observable<Unit> EveryUpdate() => Observable.EveryUpdate(loop.UpdateFrames);
        public Observable<Unit> EveryFixedUpdate() => Observable.EveryUpdate(loop.FixedFrames);
        public Observable<Unit> EveryLateUpdate() => Observable.EveryUpdate(loop.LateFrames);

        /// <summary>Fires once, in the update phase of the next frame.</summary>
        public Observable<Unit> NextFrame() => Observable.NextFrame(loop.UpdateFrames);

        /// <summary>Fires once, <paramref name="frames"/> update phases from now.</summary>
        public Observable<Unit> TimerFrame(int frames) => Observable.TimerFrame(frames, loop.UpdateFrames);

        /// <summary>Fires once after <paramref name="seconds"/> of the chosen clock.</summary>
        public Observable<Unit> Timer(float seconds, ClockKind clock = ClockKind.Scaled) =>
            Observable.Timer(TimeSpan.FromSeconds(Math.Max(0f, seconds)), loop.Clock(clock));

        /// <summary>Fires every <paramref name="seconds"/> of the chosen clock.</summary>
        public Observable<Unit> Interval(float seconds, ClockKind clock = ClockKind.Scaled)
        {
            var period = TimeSpan.FromSeconds(Math.Max(1e-4f, seconds));
            return Observable.Timer(period, period, loop.Clock(clock));
        }

        public TimeProvider Clock(ClockKind clock) => clock == ClockKind.Unscaled ? loop.UnscaledClock : loop.ScaledClock;
    }
}
