using R3;

namespace Engine.Reactive;

/// <summary>A stream without a stored value that carries an argument: executing it notifies every current subscriber with it, in subscription order.</summary>
public sealed class Signal<T> : Observable<T>, IDisposable
{
    private readonly Subject<T> subject = new();

    public void Execute(T value) => subject.OnNext(value);

    public void Dispose() => subject.Dispose();

    protected override IDisposable SubscribeCore(Observer<T> observer) => subject.Subscribe(observer.Wrap());
}
