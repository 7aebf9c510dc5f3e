/// <summary>A bounded list append.</summary>
public static class CollectionExtension
{
    /// <summary>Appends <paramref name="item"/>, first dropping the oldest element when the list holds <paramref name="max"/> or more.</summary>
    public static void Add<T>(this List<T>? list, T item, int max)
    {
        if (list is null)
            return;
        if (list.Count >= max && list.Count > 0)
            list.RemoveAt(0);
        list.Add(item);
    }
}
