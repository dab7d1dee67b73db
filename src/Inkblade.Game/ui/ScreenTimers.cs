using Inkblade.Engine.Core;
using Inkblade.Engine.Reactive;
using MTweens;
using R3;

namespace CustomUI;

internal static class ScreenTimers
{
    /// <summary>Sets the animation to its beginning and plays it after a real-time delay; none when there is no animation.</summary>
    public static IDisposable? PlayAfter(Component owner, MTweenAnimation? animation, float delay)
    {
        if (!animation.IsAlive()) return null;
        animation.SetBeginState();
        return GameObservable.Timer(delay, ClockKind.Unscaled)
            .Subscribe(animation, static (_, a) => { if (a.IsAlive()) a.PlayForward(); })
            .AddTo(owner);
    }

    /// <summary>Cancels the pending play and runs the animation back from wherever it stands.</summary>
    public static void Rewind(ref IDisposable? timer, MTweenAnimation? animation)
    {
        if (!animation.IsAlive()) return;
        timer?.Dispose();
        timer = null;
        animation.PlayBackward();
    }
}
