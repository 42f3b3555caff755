using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>One cartridge slot of an album page: the cartridge and its cover picture.</summary>
public class BagSlot : OVBehaviour
{
    /// <summary>The square the cover is fitted into, in world units.</summary>
    public const float CoverSize = 0.64f;

    public SceneObject? cartridge;
    public SpriteRenderer? iGame;
    public SceneObject? placehodler;

    /// <summary>Shows <paramref name="sprite"/> on the cover, mirrored on x and fitted into the cover square.</summary>
    public void SetCover(Sprite? sprite)
    {
        if (!iGame) return;
        iGame!.sprite = sprite;
        if (sprite is null) return;
        var size = sprite.size;
        if (size.X <= 0f || size.Y <= 0f) return;
        float k = MathF.Min(CoverSize / size.X, CoverSize / size.Y);
        iGame.transform.localScale = new Vector3(-k, k, k);
    }
}
