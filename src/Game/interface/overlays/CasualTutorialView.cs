using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The tutorial card shown before a duel or record run: the mini-game's name, instruction and objective and the
/// pictures of the console controls it uses, kept above the handheld console on screen every frame.
/// </summary>
public class CasualTutorialView : OVBehaviour
{
    public const string TimedRecordKey = "UI.TutorialTimedRecord";
    public const string RecordKey = "UI.TutorialRecord";
    public const string DPad = "DPad";

    public Text? instruction;
    public Text? objective;

    /// <summary>The game's name; optional.</summary>
    public Text? title;

    /// <summary>The card's play button, bound by the tutorial pop-up.</summary>
    public Button? play;

    /// <summary>The rectangle placed above the console.</summary>
    public RectTransform? placement;

    /// <summary>One picture per console control, with its ids in <see cref="controlIds"/> ("|" between several).</summary>
    public SceneObject?[] controlHints = [];
    public string[] controlIds = [];

    public RectTransform? pointer;
    public Image? pointerIcon;
    public Canvas? canvas;

    [NonSerialized] public Controller? controller;
    [NonSerialized] public Camera? worldCamera;

    /// <summary>The game the card was last shown for; -1 before the first show.</summary>
    [NonSerialized] public int shownId = -1;

    /// <summary>Fills the card for mini-game <paramref name="id"/> and keeps it above <paramref name="console"/>.</summary>
    public virtual void Show(int id, MiniGame? game, Controller? console, Camera? camera)
    {
        shownId = id;
        MiniGamePresentationCatalog.Entry? entry = null;
        try { entry = MiniGamePresentationCatalog.Get(id); }
        catch (ArgumentOutOfRangeException)
        {
            // A game the catalogue does not know still gets its card, without texts.
        }
        if (entry is not null)
        {
            if (instruction) AlbumTheme.Bind(instruction, entry.instructionKey);
            if (title) AlbumTheme.Bind(title, entry.nameKey);
        }
        if (objective) BindObjective(entry, game, console);
        controller = console;
        worldCamera = camera;
        if (pointer) pointer!.sceneObject.SetActive(false);
        var controls = entry?.controls ?? [];
        for (int i = 0; i < controlHints.Length; i++)
        {
            var hint = controlHints[i];
            if (!hint) continue;
            string ids = i < controlIds.Length ? controlIds[i] ?? "" : "";
            hint!.SetActive(controls.Length > 0 && ids.Length > 0 && Matches(ids, controls));
        }
    }

    private void BindObjective(MiniGamePresentationCatalog.Entry? entry, MiniGame? game, Controller? console)
    {
        bool record = console && PLAYER && PLAYER.character && PLAYER.character.isHighscoring;
        if (record)
        {
            if (game && game!.isTimeBased) AlbumTheme.Bind(objective, TimedRecordKey, game.timeBeforeEnd);
            else AlbumTheme.Bind(objective, RecordKey);
            return;
        }
        if (entry is null || entry.objectiveKey.Length == 0) return;
        AlbumTheme.Bind(objective, entry.objectiveKey, game ? game!.scoreToBeat : 0);
    }

    /// <summary>Whether a hint of <paramref name="ids"/> ("|" between several) shows for a game using <paramref name="controls"/>.</summary>
    public static bool Matches(string ids, IReadOnlyList<string> controls)
    {
        foreach (var part in ids.Split('|'))
        {
            if (part.Length == 0) continue;
            foreach (var control in controls)
            {
                if (string.Equals(control, part, StringComparison.Ordinal)) return true;
                if (part == DPad && control.EndsWith("Arrow", StringComparison.Ordinal)) return true;
            }
        }
        return false;
    }

    public override void LateUpdate()
    {
        if (placement && canvas && controller && worldCamera)
            ConsoleResultBanner.PlaceAboveConsole(placement, canvas, controller, worldCamera);
    }
}
