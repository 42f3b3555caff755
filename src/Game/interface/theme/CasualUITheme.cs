using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The casual interface's one look: sprites, fonts, colours, the button shadow and press settings, the HUD
/// motion timings and the named icons. Authored content ("GameUI/CasualUITheme"), shared through <see cref="Current"/>.
/// Sizes are in design units (<see cref="CasualUIReference.DesignUnits"/>).
/// </summary>
public class CasualUITheme : EngineObject
{
    public const string Path = "GameUI/CasualUITheme";

    /// <summary>One named icon of the theme.</summary>
    [Serializable]
    public sealed class IconEntry
    {
        public string name = "";
        public Sprite? sprite;

        public IconEntry() { }

        public IconEntry(string name, Sprite? sprite)
        {
            this.name = name;
            this.sprite = sprite;
        }
    }

    public Sprite? surface;
    public Sprite? button;
    public Sprite? primaryButton;
    public Sprite? bluePanel;
    public Font? heading;
    public Font? body;
    public Color ink = Rgb(54, 48, 105);
    public Color panel = Rgb(207, 241, 255);
    public Color primary = Rgb(255, 214, 69);
    public Color mint = Rgb(157, 233, 218);
    public Color rival = Rgb(255, 185, 163);
    public Material? buttonShadowMaterial;
    public Color buttonShadowColor = new(0.2f, 0.15f, 0.34f, 0.25f);
    public Vector2 buttonShadowOffset = new(0f, -7f);
    public Vector2 pressedShadowOffset = new(0f, -2f);
    public float buttonShadowSoftness = 10f;
    public float pressedShadowSoftness = 5f;
    public float buttonShadowRadius = 26f;
    public float buttonShadowSpread = 1f;
    public Vector2 buttonPressOffset = new(0f, -3f);
    public float buttonPressedScale = 0.98f;
    public float buttonFeedbackSpeed = 24f;
    public float hudShowSeconds = 0.3f;
    public float hudHideSeconds = 0.16f;
    public float hudStaggerSeconds = 0.045f;
    public float hudSlideDistance = 24f;
    public float hudHiddenScale = 0.94f;
    public float hudCueSeconds = 0.52f;
    public float hudCueIconLift = 0.2f;
    public Color hudCueOutline = new(119f / 255f, 64f / 255f, 28f / 255f, 195f / 255f);
    public IconEntry[] icons = [];

    private static CasualUITheme? cached;
    private static bool missingReported;

    private static Color Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    /// <summary>
    /// The theme in use: the cached asset, loaded again when none is cached or the cached one was destroyed.
    /// None when the content lacks it (logged once; shadows and cues then switch off).
    /// </summary>
    public static CasualUITheme? Current
    {
        get
        {
            if (cached.IsAlive()) return cached;
            cached = Resources.Load<CasualUITheme>(Path);
            if (cached is null && !missingReported)
            {
                missingReported = true;
                Log.Error("Missing casual interface theme \"" + Path + "\".");
            }
            return cached;
        }
    }

    /// <summary>Start-up reset hook: forgets the cached theme.</summary>
    public static void ResetCache()
    {
        cached = null;
        missingReported = false;
    }

    /// <summary>The sprite of the first icon entry named exactly <paramref name="name"/>.</summary>
    public Sprite? Icon(string name)
    {
        foreach (var entry in icons)
            if (entry is not null && string.Equals(entry.name, name, StringComparison.Ordinal)) return entry.sprite;
        throw new ArgumentException("Unknown casual UI icon: " + name, "icon");
    }
}
