using Handheld.Engine.UI;
using Orvane.Tests.Explore;

namespace Orvane.Tests.Interface;

/// <summary>
/// An exploring game (see <see cref="ExploreTest"/>) with a casual interface over its HUD: the four groups, the
/// pause button and panel, the guide button and the objective, on a canvas scaled from the 720 × 1560 design.
/// </summary>
public abstract class CasualTest : ExploreTest
{
    internal readonly CasualUIController ui;
    internal readonly CasualMainBindings bindings;

    protected CasualTest()
    {
        var canvas = new SceneObject("Casual canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(720f, 1560f);
        var root = Node("CasualUI", canvas);
        root.SetActive(false);
        ui = root.AddComponent<CasualUIController>();
        bindings = root.AddComponent<CasualMainBindings>();
        ui.owner = game;
        ui.mainBindings = bindings;

        ui.header = Node("Header", root);
        ui.settings = ButtonOn("Settings", ui.header);
        bindings.currencyContainer = (RectTransform)Node("Currency", ui.header).transform;
        ui.home = Node("Home", root);
        bindings.play = ButtonOn("Play", ui.home);
        ui.exploration = Node("Exploration", root);
        var row = Node("Row", ui.exploration);
        bindings.collection = ButtonOn("Collection", row);
        bindings.map = ButtonOn("Map", row);
        bindings.shop = ButtonOn("Shop", row);
        ui.collectionTools = Node("CollectionTools", root);
        ui.pause = ButtonOn("Pause", root);
        ui.pausePanel = Node("PausePanel", root);
        ui.resume = ButtonOn("Resume", ui.pausePanel);
        ui.quit = ButtonOn("Quit", ui.pausePanel);
        TextOn("Label", ui.quit.sceneObject);
        ui.pausePanel.SetActive(false);
        ui.objective = TextOn("Objective", root);
        bindings.matchmaking = ButtonOn("Guide", root);
        bindings.fight = hud.bFight;
        root.SetActive(true);
        Step(); // the controller's first frame
        // Let every motion settle.
        StepSeconds(1f);
    }

    internal SceneObject Screen(string name)
    {
        var o = new SceneObject(name, typeof(RectTransform));
        return o;
    }
}
