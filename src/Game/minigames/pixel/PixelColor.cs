namespace Orvane;

/// <summary>Colour helpers of the pixel canvases (hex strings and 0xRRGGBB ints, always opaque).</summary>
public static class PixelColor
{
    /// <summary>Six hex digits (red, green, blue) without "#"; anything else gives transparent black.</summary>
    public static Color32 Hex(string? text)
    {
        if (text is null || text.Length != 6) return default;
        int v = 0;
        foreach (char ch in text)
        {
            int d = HexDigit(ch);
            if (d < 0) return default;
            v = (v << 4) | d;
        }
        return Rgb(v);
    }

    public static Color32 Rgb(int rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, 255);

    private static int HexDigit(char c) => c switch
    {
        >= '0' and <= '9' => c - '0',
        >= 'a' and <= 'f' => c - 'a' + 10,
        >= 'A' and <= 'F' => c - 'A' + 10,
        _ => -1,
    };
}
