using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane;

namespace Handheld.Content.Consoles;

/// <summary>
/// The console's touch controls: a canvas carrying <see cref="ButtonManager"/> with the direction pad, A, B,
/// Start and Select. The pad and the action buttons are invisible touch areas that the console rig lays over the
/// model's 3D caps; Start and Select are small pills at the bottom of the canvas, shown for games that use them.
/// </summary>
public static class ConsoleControls
{
    public const string CanvasName = "ConsoleControls";

    /// <summary>Authored places of the five controls on the canvas (units of the canvas, centre origin).</summary>
    public static readonly Vector2 PadPosition = new(-190f, -330f);
    public static readonly Vector2 PadSize = new(220f, 220f);
    public static readonly Vector2 APosition = new(190f, -330f);
    public static readonly Vector2 BPosition = new(290f, -230f);
    public static readonly Vector2 ActionSize = new(130f, 130f);
    public static readonly Vector2 StartPosition = new(70f, -520f);
    public static readonly Vector2 SelectPosition = new(-70f, -520f);
    public static readonly Vector2 PillSize = new(110f, 44f);

    /// <summary>
    /// Builds the control canvas under <paramref name="parent"/>. With a camera the canvas is drawn by it in
    /// front of the console (the console camera); without one it is a screen overlay.
    /// </summary>
    public static ButtonManager Build(Transform? parent, IUiCamera? camera = null)
    {
        var root = new SceneObject(CanvasName, parent, typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
        root.SetActive(false);
        var canvas = root.GetComponent<Canvas>()!;
        if (camera is not null)
        {
            canvas.renderMode = RenderMode.ScreenSpaceCamera;
            canvas.worldCamera = camera;
            canvas.planeDistance = 1f;
        }
        canvas.sortingOrder = 5;

        var pad = Control(root.transform, "Joystick", PadPosition, PadSize, visible: false);
        var a = Control(root.transform, "A", APosition, ActionSize, visible: false);
        var b = Control(root.transform, "B", BPosition, ActionSize, visible: false);
        var start = Control(root.transform, "Start", StartPosition, PillSize, visible: true);
        var select = Control(root.transform, "Select", SelectPosition, PillSize, visible: true);

        var manager = root.AddComponent<ButtonManager>();
        manager.one = a;
        manager.two = b;
        manager.start = start;
        manager.select = select;
        manager.joystick = pad;
        var stick = pad.sceneObject.AddComponent<CustomJoystick>();
        stick.buttonManager = manager;
        root.SetActive(true);
        return manager;
    }

    /// <summary>
    /// Gives <paramref name="character"/> its console rig: the control canvas (drawn by <paramref name="consoleCamera"/>
    /// when given), the rig that lays it over the held model, the press feedback of A and B, and the jointed hands
    /// whose thumbs the rig moves onto the pressed caps.
    /// </summary>
    public static ConsoleRigLayout Attach(Character character, Camera? consoleCamera)
    {
        var controls = Build(null, consoleCamera);
        var rig = character.sceneObject.GetComponent<ConsoleRigLayout>() ?? character.sceneObject.AddComponent<ConsoleRigLayout>();
        rig.character = character;
        rig.controls = controls;
        Feedback(controls.one, rig, 1);
        Feedback(controls.two, rig, 2);
        Characters.ConsoleHands.Attach(rig);
        return rig;
    }

    private static void Feedback(Button? button, ConsoleRigLayout rig, int action)
    {
        if (!button) return;
        var feedback = button!.GetComponent<ConsolePressFeedback>() ?? button.sceneObject.AddComponent<ConsolePressFeedback>();
        feedback.rig = rig;
        feedback.action = action;
    }

    private static Button Control(Transform parent, string name, Vector2 position, Vector2 size, bool visible)
    {
        var o = new SceneObject(name, parent, typeof(RectTransform), typeof(Image), typeof(Button));
        var rt = (RectTransform)o.transform;
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
        var image = o.GetComponent<Image>()!;
        // The pad and action areas are drawn by the 3D caps; only the pills show themselves.
        image.color = visible ? new Color(0.21f, 0.19f, 0.41f, 0.55f) : new Color(1f, 1f, 1f, 0f);
        var button = o.GetComponent<Button>()!;
        button.targetGraphic = image;
        button.transition = Selectable.Transition.None;
        return button;
    }
}
