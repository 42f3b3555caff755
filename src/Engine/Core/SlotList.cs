namespace Handheld.Engine;

/// <summary>Where an item keeps its index in one list (a struct, so the list calls it directly).</summary>
internal interface ISlot<T> where T : class
{
    ref int Index(T item);
}

/// <summary>Lists whose items know their own index, so removal is a swap with the last item.</summary>
internal static class SlotList
{
    public static void Add<T, TSlot>(List<T> list, T item) where T : class where TSlot : struct, ISlot<T>
    {
        default(TSlot).Index(item) = list.Count;
        list.Add(item);
    }

    /// <summary>Swaps the item out with the last one; an item not at its recorded index is only marked out.</summary>
    public static void Remove<T, TSlot>(List<T> list, T item) where T : class where TSlot : struct, ISlot<T>
    {
        ref int index = ref default(TSlot).Index(item);
        int i = index;
        index = -1;
        if (i < 0 || i >= list.Count || !ReferenceEquals(list[i], item)) return;
        int last = list.Count - 1;
        var moved = list[last];
        list[i] = moved;
        list.RemoveAt(last);
        if (!ReferenceEquals(moved, item)) default(TSlot).Index(moved) = i;
    }
}
