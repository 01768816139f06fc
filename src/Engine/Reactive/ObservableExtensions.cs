using Engine.Core;
using R3;

namespace Engine.Reactive;

public static class ObservableExtensions
{
    /// <summary>Ties the subscription to <paramref name="owner"/>: it is released when the owner is destroyed.</summary>
    public static T AddTo<T>(this T subscription, Component owner) where T : IDisposable
    {
        owner.Own(subscription);
        return subscription;
    }

    /// <summary>Subscribes a handler that takes no argument to a stream of <see cref="Unit"/>.</summary>
    public static IDisposable Subscribe(this Observable<Unit> source, Action onNext) =>
        source.Subscribe(onNext, static (_, action) => action());
}
