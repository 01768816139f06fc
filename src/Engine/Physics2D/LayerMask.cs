namespace Engine.Physics2D;

/// <summary>A set of layers: bit <c>n</c> stands for layer <c>n</c> (0..31). Queries and the collision matrix take one.</summary>
public readonly record struct LayerMask(int Value)
{
    public static LayerMask Everything => new(-1);

    public static LayerMask Nothing => new(0);

    public static LayerMask Of(int layer) => new(1 << Layers.Require(layer));

    public bool Contains(int layer) => (Value & (1 << layer)) != 0;

    public LayerMask With(int layer) => new(Value | (1 << Layers.Require(layer)));

    public LayerMask Without(int layer) => new(Value & ~(1 << Layers.Require(layer)));

    public static implicit operator int(LayerMask mask) => mask.Value;

    public static implicit operator LayerMask(int value) => new(value);
}
