using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The Pal, Friend or best-friend badge picture.</summary>
public class FriendBookEmblem : OVBehaviour
{
    public Image? image;
    public Sprite? pal;
    public Sprite? friend;
    public Sprite? bff;

    public RivalFriendshipStage Tier { get; private set; }

    public void Show(RivalFriendshipStage tier)
    {
        Tier = tier;
        if (!image) return;
        var picture = tier switch
        {
            RivalFriendshipStage.Bff => bff,
            RivalFriendshipStage.Friend => friend,
            RivalFriendshipStage.Pal => pal,
            _ => null,
        };
        image!.sprite = picture;
        image.enabled = picture is not null;
    }
}
