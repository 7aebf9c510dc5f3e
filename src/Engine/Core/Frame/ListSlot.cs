namespace GameEngine;

/// <summary>Where an item sits in an <see cref="OrderedSlotList{T}"/>: the list that holds it and its index there.</summary>
internal struct ListSlot
{
    internal object? List;
    internal int Index;
}
