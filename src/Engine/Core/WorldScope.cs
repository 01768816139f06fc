namespace Engine.Core;

/// <summary>
/// A stretch of code in which a world is <see cref="World.Current"/>, from <see cref="World.Enter"/> to the end of
/// the <c>using</c> around it; the world current before comes back at its end.
/// </summary>
public readonly struct WorldScope : IDisposable
{
    private readonly World? previous;

    internal WorldScope(World? previous) => this.previous = previous;

    public void Dispose() => World.Restore(previous);
}
