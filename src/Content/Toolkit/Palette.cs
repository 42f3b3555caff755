namespace Handheld.Content.Toolkit;

/// <summary>The shared colours of the game's look (interface palette and a few toy-plastic accents).</summary>
public static class Palette
{
    /// <summary>Text and outlines.</summary>
    public static Color Ink => Color.FromBytes(54, 48, 105);

    /// <summary>Panels.</summary>
    public static Color Cream => Color.FromBytes(242, 250, 255);

    public static Color Mint => Color.FromBytes(157, 233, 218);
    public static Color Rose => Color.FromBytes(255, 185, 163);

    /// <summary>Accents (highlights, rewards).</summary>
    public static Color Apricot => Color.FromBytes(255, 214, 69);

    /// <summary>Soft black for drop shadows (use with a low alpha).</summary>
    public static Color Shadow => Color.FromBytes(30, 26, 70);
}
