namespace Orvane.Hearthkit;

public static class OvArrayExtensions
{
    /// <summary>A shuffled copy; the source is untouched.</summary>
    public static T[] Random<T>(this T[] array) => ((T[])array.Clone()).RandomSelf();

    /// <summary>Shuffles in place (Fisher-Yates with a new time-seeded generator) and returns the same array.</summary>
    public static T[] RandomSelf<T>(this T[] array)
    {
        var rng = new System.Random();
        for (int n = array.Length; n > 1; n--)
        {
            int k = rng.Next(n);
            (array[n - 1], array[k]) = (array[k], array[n - 1]);
        }
        return array;
    }

    /// <summary>A new array one shorter, without the element at <paramref name="index"/>, the others in order.</summary>
    public static T[] RemoveAt<T>(this T[] array, int index)
    {
        if ((uint)index >= (uint)array.Length) throw new ArgumentOutOfRangeException(nameof(index));
        var result = new T[array.Length - 1];
        Array.Copy(array, 0, result, 0, index);
        Array.Copy(array, index + 1, result, index, array.Length - index - 1);
        return result;
    }

    /// <summary>A new array of the enabled components, in order.</summary>
    public static T[] RemoveDisable<T>(this T[] array) where T : Behaviour
    {
        var list = new List<T>(array.Length);
        foreach (var c in array)
            if (c && c.enabled) list.Add(c);
        return list.ToArray();
    }
}
