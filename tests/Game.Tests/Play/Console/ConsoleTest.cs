using Handheld.Content.Consoles;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane.Hearthkit;
using Orvane.Tests.Play;

namespace Orvane.Tests.Consoles;

/// <summary>A haptics service that remembers the presets it was asked for.</summary>
internal sealed class RecordingVibration : VibrationManager
{
    public readonly List<string> played = new();

    public override void SoftImpact(float delta = 0.03f, string key = "") => played.Add("Soft " + key);
    public override void MediumImpact(float delta = 0.03f, string key = "") => played.Add("Medium " + key);
    public override void RigidImpact(float delta = 0.03f, string key = "") => played.Add("Rigid " + key);

    public int Count(string entry) => played.Count(p => p == entry);
}

/// <summary>
/// A playing game whose avatar holds a real console model: the console content, the rig with its touch
/// controls (drawn by a console camera) and the numbered cartridges, the console raised and ready.
/// </summary>
public abstract class ConsoleTest : PlayTest
{
    internal readonly ConsoleRigLayout rig;
    internal readonly ButtonManager controls;
    internal readonly Camera consoleCamera;
    internal readonly RecordingVibration haptics;

    protected ConsoleTest(int model = 0)
    {
        ConsoleContent.Register();
        haptics = new SceneObject("RecordingVibration", Hub.transform, typeof(RecordingVibration)).GetComponent<RecordingVibration>()!;
        var resources = scene.resourcesManager;
        resources.consoleFormat = ConsoleFormat.Vertical;
        resources.verticalControllers = ConsoleModels.Controllers();
        resources.numberCartObj = GameCount;
        resources._cartObj = new SceneObject?[GameCount];

        var cameraObject = new SceneObject("ConsoleCamera", typeof(Camera));
        consoleCamera = cameraObject.GetComponent<Camera>()!;
        consoleCamera.depth = 5f;
        // The console sits in front of its camera, looking along +z at the console's face.
        character.controllerParent!.position = new Vector3(0f, 0f, 6f);
        rig = ConsoleControls.Attach(character, consoleCamera);
        controls = rig.controls!;
        character.ChangeController(model);
        character.HideController(false, null);
        Step();
    }

    internal Controller Model => character.controllerParent!.GetComponentInChildren<Controller>(true)!;

    internal ConsolePresentation Presentation => Model.GetComponent<ConsolePresentation>()!;

    internal ConsoleCartridgeInsertion? Insertion => Model.GetComponent<ConsoleCartridgeInsertion>();

    internal PlugCart Port => character.plugCart!;

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected}, got {actual}");

    internal static void AssertNear(float expected, float actual, float tolerance = 1e-3f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"Expected {expected}, got {actual}");
}
