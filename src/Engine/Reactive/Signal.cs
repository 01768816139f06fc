using R3;

namespace Engine.Reactive;

/// <summary>A stream without a stored value: executing it notifies every current subscriber, synchronously, in subscription order.</summary>
public sealed class Signal : Observable<Unit>, IDisposable
{
    private readonly Subject<Unit> subject = new();

    public void Execute() => subject.OnNext(Unit.Default);

    public void Dispose() => subject.Dispose();

    protected override IDisposable SubscribeCore(Observer<Unit> observer) => subject.Subscribe(observer.Wrap());
}
