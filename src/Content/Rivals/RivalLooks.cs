namespace Handheld.Content.Rivals;

/// <summary>The look keys of the rivals: one per character look seed, shared by the club's catalogue and the book's portraits.</summary>
public static class RivalLooks
{
    public static string Key(int seed) => "look-" + seed.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
