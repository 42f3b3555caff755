using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Orvane.Hearthkit;

public static class OvSpriteExtensions
{
    /// <summary>A new sprite over a copy of the sprite's texture, covering all of it, pivot at the centre.</summary>
    public static Sprite Duplicate(this Sprite sprite)
    {
        if (sprite.texture is not Texture2D texture)
            throw new NotSupportedException("Only sprites over CPU textures can be duplicated.");
        var copy = texture.Duplicate();
        return Sprite.Create(copy, new Rect(0f, 0f, copy.width, copy.height), new Vector2(0.5f, 0.5f));
    }
}
