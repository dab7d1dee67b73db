using Inkblade.Engine.Core;

namespace Inkblade.Engine.Reactive;

public static class SubscriptionExtensions
{
    /// <summary>Ties the subscription to the component: disposed when the component (or its node) is destroyed.</summary>
    public static T AddTo<T>(this T subscription, Component owner) where T : IDisposable
    {
        owner.Own(subscription);
        return subscription;
    }

    /// <summary>Adds the subscription to a group.</summary>
    public static T AddTo<T>(this T subscription, SubscriptionGroup group) where T : IDisposable
    {
        group.Add(subscription);
        return subscription;
    }
}
