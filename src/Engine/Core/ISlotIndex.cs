namespace Engine.Core;

/// <summary>
/// Where an item keeps its slot in one <see cref="SlotList{T, TSlot}"/>: a field of the item, −1 while it is in no
/// such list. A type that can be in several lists at once keeps a field, and names a slot type, for each.
/// </summary>
public interface ISlotIndex<in T>
{
    static abstract ref int Of(T item);
}
