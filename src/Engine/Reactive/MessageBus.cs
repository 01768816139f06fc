using R3;

namespace Engine.Reactive;

/// <summary>
/// Carries message objects to receivers registered for their type, synchronously; nothing is kept for
/// receivers that register later. The game's one bus is <see cref="Default"/>, the running world's.
/// </summary>
public sealed class MessageBus
{
    private readonly Dictionary<Type, object> subjects = new();

    /// <summary>The bus of the world running on this thread.</summary>
    public static MessageBus Default => Core.World.Current.Messages;

    public void Publish<T>(T message)
    {
        if (subjects.TryGetValue(typeof(T), out var subject))
            ((Subject<T>)subject).OnNext(message);
    }

    public Observable<T> Receive<T>()
    {
        if (!subjects.TryGetValue(typeof(T), out var subject))
            subjects[typeof(T)] = subject = new Subject<T>();
        return (Subject<T>)subject;
    }
}
