using R3;

namespace Engine.Reactive;

/// <summary>
/// Holds one value. Setting a value that differs from the current one notifies every subscriber, in subscription
/// order, synchronously inside the set; setting an equal value notifies nobody; a new subscriber is told the
/// current value at once. All of R3's operators apply (Skip, Where, Do, ...).
/// </summary>
public sealed class ObservableValue<T> : ReactiveProperty<T>
{
    public ObservableValue()
    {
    }

    public ObservableValue(T value) : base(value)
    {
    }
}
