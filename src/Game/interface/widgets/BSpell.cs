using System.Globalization;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>A HUD spell button: shows the player's stock of its spell and casts it while the stock lasts.</summary>
public class BSpell : OVBehaviour
{
    public int spellId;

    /// <summary>Its own button.</summary>
    public Button? bSpell;

    /// <summary>The stock; the first text below the button when not set.</summary>
    public Text? tSpellCount;

    // Bound as soon as the button first shows, so neither a tap in its first frame nor its count waits for Start.
    public override void Awake()
    {
        base.Awake();
        bSpell ??= sceneObject.GetComponent<Button>();
        tSpellCount ??= sceneObject.GetComponentInChildren<Text>(true);
        if (bSpell) bSpell!.onClick.AddListener(Cast);
    }

    // The stock may have changed while the button was away (a cast, a reward): it shows as it is now.
    public override void OnEnable() => ShowCount();

    public override void Start() => ShowCount();

    /// <summary>Casts the spell and takes one from the stock; nothing while the stock is empty.</summary>
    public void Cast()
    {
        if (!DATAMANAGER || DATAMANAGER.GetSpellNumber(spellId) <= 0) return;
        var character = PLAYER ? PLAYER.character : null;
        if (!character) return;
        character!.UseSpell(spellId);
        DATAMANAGER.AddSpellNumber(spellId, -1);
        ShowCount();
    }

    private void ShowCount()
    {
        if (!DATAMANAGER) return;
        // A button put together in code may get its text after it first showed.
        tSpellCount ??= sceneObject.GetComponentInChildren<Text>(true);
        int count = DATAMANAGER.GetSpellNumber(spellId);
        if (tSpellCount) tSpellCount!.text = count.ToString(CultureInfo.InvariantCulture);
        // An empty stock shows as a disabled button: its clicks do nothing.
        if (bSpell) bSpell!.interactable = count > 0;
    }
}
