using Handheld.Content.Toolkit;

namespace Handheld.Content.Characters;

/// <summary>The colours of one character: skin, hair, clothes, shoes, and the ink of its face.</summary>
public sealed record CharacterLook(Color skin, Color hair, Color shirt, Color pants, Color shoes, Color face)
{
    private static readonly Color[] Skins =
    [
        Color.FromBytes(255, 222, 196), Color.FromBytes(246, 204, 170), Color.FromBytes(226, 176, 136),
        Color.FromBytes(196, 140, 102), Color.FromBytes(150, 100, 72), Color.FromBytes(112, 74, 56),
    ];

    private static readonly Color[] Hairs =
    [
        Color.FromBytes(58, 40, 34), Color.FromBytes(110, 70, 40), Color.FromBytes(232, 190, 110),
        Color.FromBytes(200, 90, 60), Color.FromBytes(40, 36, 52), Color.FromBytes(150, 120, 220), Color.FromBytes(90, 170, 160),
    ];

    private static readonly Color[] Shirts =
    [
        Palette.Mint, Palette.Rose, Palette.Apricot, Color.FromBytes(150, 200, 255), Color.FromBytes(200, 170, 255),
        Color.FromBytes(255, 140, 150), Color.FromBytes(130, 220, 140), Color.FromBytes(255, 170, 90),
    ];

    private static readonly Color[] Pants =
    [
        Color.FromBytes(70, 90, 160), Color.FromBytes(60, 60, 80), Color.FromBytes(120, 90, 70),
        Color.FromBytes(90, 140, 120), Color.FromBytes(150, 110, 170),
    ];

    private static readonly Color[] Shoes =
    [
        Color.FromBytes(245, 245, 250), Color.FromBytes(60, 50, 70), Color.FromBytes(230, 90, 80), Color.FromBytes(90, 120, 230),
    ];

    /// <summary>A friendly default: light skin, brown hair, mint shirt.</summary>
    public static CharacterLook Default => new(Skins[1], Hairs[1], Palette.Mint, Pants[0], Shoes[0], Palette.Ink);

    /// <summary>A look picked from the palette by <paramref name="seed"/>: the same seed always gives the same look.</summary>
    public static CharacterLook FromSeed(int seed)
    {
        uint s = (uint)seed * 2654435761u + 0x9E3779B9u;
        uint Next()
        {
            // xorshift32: fixed across platforms and runtime versions.
            s ^= s << 13; s ^= s >> 17; s ^= s << 5;
            return s;
        }
        for (int i = 0; i < 3; i++) Next();
        var skin = Skins[Next() % (uint)Skins.Length];
        var hair = Hairs[Next() % (uint)Hairs.Length];
        var shirt = Shirts[Next() % (uint)Shirts.Length];
        var pants = Pants[Next() % (uint)Pants.Length];
        var shoes = Shoes[Next() % (uint)Shoes.Length];
        return new CharacterLook(skin, hair, shirt, pants, shoes, Palette.Ink);
    }
}
