using System.Text.Json;
using Handheld.Engine.Storage;

namespace Orvane.Hearthkit;

/// <summary>Reads and writes a bare top-level JSON array through a one-field wrapper object.</summary>
public static class JsonArrayWrapper
{
    [Serializable]
    public class ObjectJson<T>
    {
        public T[] data = [];
    }

    /// <summary>The JSON array text of <paramref name="array"/> (the wrapper's <c>{"data":</c> and closing brace cut off).</summary>
    public static string ToJson<T>(T[] array)
    {
        string wrapped = Json.Serialize(new ObjectJson<T> { data = array });
        return wrapped.Substring(8, wrapped.Length - 9);
    }

    public static T[] FromJson<T>(string str)
    {
        var wrapper = JsonSerializer.Deserialize<ObjectJson<T>>("{\"data\":" + str + "}", Json.Options);
        return wrapper?.data ?? [];
    }
}
