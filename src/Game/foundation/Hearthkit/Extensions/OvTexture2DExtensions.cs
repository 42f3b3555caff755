using Handheld.Engine.Rendering;

namespace Orvane.Hearthkit;

public static class OvTexture2DExtensions
{
    /// <summary>A new texture of the same size holding a copy of the pixels (not yet applied).</summary>
    public static Texture2D Duplicate(this Texture2D texture)
    {
        var copy = new Texture2D(texture.width, texture.height);
        copy.SetPixels32(texture.Pixels);
        copy.filterMode = texture.filterMode;
        copy.wrapMode = texture.wrapMode;
        return copy;
    }

    /// <summary>Every pixel equal to <paramref name="color"/> becomes <paramref name="colorReplace"/> (written back, not applied).</summary>
    public static void ReplaceColor(this Texture2D texture, Color color, Color colorReplace)
    {
        Color32 replacement = colorReplace;
        var pixels = texture.Pixels;
        for (int i = 0; i < pixels.Length; i++)
        {
            Color p = pixels[i];
            float dr = p.r - color.r, dg = p.g - color.g, db = p.b - color.b, da = p.a - color.a;
            if (dr * dr + dg * dg + db * db + da * da < 1e-10f) pixels[i] = replacement;
        }
    }

    /// <summary>
    /// A readable copy of any texture: drawn into a temporary target of the same size, read back into a new
    /// texture and applied; the active target is restored and the temporary one released.
    /// </summary>
    public static Texture2D DuplicateReadable(this Texture texture)
    {
        var temporary = RenderTexture.GetTemporary(texture.width, texture.height, 0);
        var previous = RenderTexture.active;
        try
        {
            Graphics.Blit(texture, temporary);
            RenderTexture.active = temporary;
            var copy = new Texture2D(texture.width, texture.height);
            copy.ReadPixels(new Handheld.Engine.Mathematics.Rect(0, 0, texture.width, texture.height), 0, 0);
            copy.Apply();
            return copy;
        }
        finally
        {
            RenderTexture.active = previous;
            RenderTexture.ReleaseTemporary(temporary);
        }
    }
}
