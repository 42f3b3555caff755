using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane.Tests.Play;

namespace Orvane.Tests.Records;

/// <summary>
/// A game in <see cref="Game.States.Playing"/> (see <see cref="PlayTest"/>) with a records screen of every
/// mini-game built from a small row template, hidden as the HUD keeps it, and a slot that counts the plugs.
/// </summary>
public abstract class RecordsTest : PlayTest
{
    /// <summary>The mini-games with a template of their own.</summary>
    protected const int Games = 6;
    internal readonly MenuHighscore records;
    internal readonly TestSlot slot;

    protected RecordsTest()
    {
        for (int i = 0; i < Games; i++) Template(i, 100f, 100f, 3);
        PlainCartridgePictures(GameCount);
        EngineObject.DestroyImmediate(character.sceneObject.GetComponent<PlugCart>());
        slot = character.sceneObject.AddComponent<TestSlot>();
        character._plugCart = slot;

        var screen = new SceneObject("Records", hud.transform, typeof(RectTransform));
        screen.SetActive(false);
        records = screen.AddComponent<MenuHighscore>();
        records.content = new SceneObject("Content", screen.transform, typeof(RectTransform)).transform;
        records.emptyState = new SceneObject("Empty", screen.transform, typeof(RectTransform));
        records.bBack = new SceneObject("Back", screen.transform, typeof(RectTransform), typeof(Image), typeof(Button)).GetComponent<Button>();
        records.btMiniGameHighscore = RowTemplate();
        hud.menuHighscore = records;
    }

    private static BtMiniGameHighscore RowTemplate()
    {
        using var scope = Runtime.BeginTemplate();
        var o = new SceneObject("Row", typeof(RectTransform), typeof(BtMiniGameHighscore));
        var row = o.GetComponent<BtMiniGameHighscore>()!;
        row.iMG = new SceneObject("Picture", o.transform, typeof(RectTransform), typeof(Image)).GetComponent<Image>();
        row.locked = new SceneObject("Locked", o.transform, typeof(RectTransform));
        row.missing = new SceneObject("Missing", o.transform, typeof(RectTransform));
        row.tState = new SceneObject("State", o.transform, typeof(RectTransform), typeof(Text)).GetComponent<Text>();
        row.gameName = new SceneObject("Name", o.transform, typeof(RectTransform), typeof(Text)).GetComponent<Text>();
        row.bPlay = new SceneObject("Play", o.transform, typeof(RectTransform), typeof(Image), typeof(Button)).GetComponent<Button>();
        return row;
    }

    /// <summary>One small shared picture for every cartridge: painting them all for one list costs a second.</summary>
    internal static void PlainCartridgePictures(int count)
    {
        var picture = Sprite.Create(new Texture2D(4, 4), 100f);
        for (int i = 0; i < count; i++) Resources.Register(ResourcesManager.PATH_CARTSPRITE + ResourcesManager.CartSpriteName + i, () => picture);
    }

    internal DataManager Data => scene.dataManager;

    /// <summary>Owns exactly <paramref name="games"/>, in that order.</summary>
    internal void Own(params int[] games) => Data.SetGames(games.ToList());

    internal BtMiniGameHighscore Row(int id) => records._btMiniGameHighscores[id];
}
