using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Physics2D;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the tower stacking: a toy-brick tower on a plinth under a pastel sky; bricks drift down from the
/// top one at a time and the player steers each onto the top. The camera climbs with the tower.
/// </summary>
public static class TowerStacking
{
    public const string Key = "TowerStacking";
    public static readonly Vector2 BlocSize = new(0.36f, 0.14f);
    public const float BaseY = -0.78f;
    public const float SpawnY = 0.85f;
    public const float KillY = -1.05f;

    /// <summary>Steering per frame at 60 a second: 0.24 a second sideways, 0.48 down; a push down only helps so much.</summary>
    public const float MoveSpeed = 0.004f;

    public static readonly Color[] Colours =
    [
        ArcadeArt.Hex("#FF8FB1"), ArcadeArt.Hex("#5FD3BE"), ArcadeArt.Hex("#FFD645"), ArcadeArt.Hex("#8B6CF2"), ArcadeArt.Hex("#6FA8FF"),
    ];

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini, typeof(TowerGame));
        var cam = ArcadeArt.GameCamera(root.transform, ArcadeArt.Hex("#CDEBFF"));
        // The sky rides with the camera as it climbs; the plinth stays on the ground.
        ArcadeArt.SpriteObject(cam.transform, "Sky", Sky(), new Vector3(0f, 0f, 5f), 0);
        ArcadeArt.SpriteObject(root.transform, "Plinth", PlinthSprite(), new Vector3(0f, BaseY - BlocSize.Y / 2f, 0f), 2);

        // The tower's base: a still brick whose top takes the first block.
        var baseBloc = ArcadeArt.SpriteObject(root.transform, "Base", BlocSprite(), new Vector3(0f, BaseY, 0f), 10);
        baseBloc.color = ArcadeArt.Hex("#B9B3E8");
        ArcadeKit.Box2D(baseBloc.sceneObject, BlocSize);
        baseBloc.sceneObject.AddComponent<Snaper>();

        var game = root.GetComponent<TowerGame>()!;
        game._moveSpeed = MoveSpeed;
        game.blocObject = Bloc();
        game.blocColors.AddRange(Colours);
        // Spawn and kill lines ride with the camera, so the next brick always comes in at the top of the view.
        var spawn = new SceneObject("SpawnPos", cam.transform);
        spawn.transform.localPosition = new Vector3(0f, SpawnY, 5f);
        game.spawnPos = spawn.transform;
        var kill = new SceneObject("KillPos", cam.transform);
        kill.transform.localPosition = new Vector3(0f, KillY, 5f);
        game.killPos = kill.transform;

        var popAnchor = new SceneObject("PopAnchor", cam.transform);
        popAnchor.transform.localPosition = new Vector3(0.45f, 0.2f, 5f);
        ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        MiniGameTable.BindVerbs(entry, mini, game);
        return root;
    }

    /// <summary>A brick: a dynamic box whose gravity the game draws when it is created.</summary>
    public static SceneObject Bloc()
    {
        var o = new SceneObject("Bloc", typeof(SpriteRenderer));
        var r = o.GetComponent<SpriteRenderer>()!;
        r.sprite = BlocSprite();
        r.sortingOrder = 10;
        ArcadeKit.Body2D(o, RigidbodyType2D.Dynamic, 0f);
        ArcadeKit.Box2D(o, BlocSize);
        return o;
    }

    private static Sprite Sky() => ArcadeKit.Backdrop("Tower sky", ArcadeArt.Hex("#9ED8FF"), ArcadeArt.Hex("#FFE7F0"), default, 0f, (p, w) =>
        ArcadeKit.Clouds(p, (50, 200, 1f), (w - 70, 170, 0.9f), (w * 0.5f, 232, 0.7f), (w * 0.3f, 90, 0.6f)));

    // White so the drawn colour tints it; a studded toy brick.
    private static Sprite BlocSprite() => ArcadeArt.Paint("Bloc", 112, 52, 300f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 2.5f);
        d.RoundRect(3, 3, 106, 40, 8, Color.white);
        d.RoundRect(18, 40, 20, 9, 3, Color.white).RoundRect(74, 40, 20, 9, 3, Color.white);
        d.Flush();
        p.FillRoundedRect(8, 30, 96, 6, 3, new Color(1f, 1f, 1f, 0.6f));
        p.FillRoundedRect(8, 6, 96, 6, 3, new Color(0f, 0f, 0f, 0.12f));
    });

    private static Sprite PlinthSprite() => ArcadeArt.Paint("Plinth", 256, 96, 128f, new Vector2(0.5f, 1f), p =>
    {
        p.FillRoundedRect(40, 40, 176, 56, 14, ArcadeArt.Hex("#6A58B8"));
        p.FillRoundedRect(48, 82, 160, 8, 4, ArcadeArt.Hex("#8E7BD8"));
        p.FillRect(0, 0, 256, 44, ArcadeArt.Hex("#7ED67A"));
        p.FillRect(0, 40, 256, 5, ArcadeArt.Hex("#A6E8A0"));
    });
}
