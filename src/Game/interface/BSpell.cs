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

    public override void Start()
    {
        bSpell ??= sceneObject.GetComponent<Button>();
        tSpellCount ??= sceneObject.GetComponentInChildren<Text>(true);
        ShowCount();
        if (bSpell) bSpell!.onClick.AddListener(Cast);
    }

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
        if (tSpellCount && DATAMANAGER) tSpellCount!.text = DATAMANAGER.GetSpellNumber(spellId).ToString(CultureInfo.InvariantCulture);
    }
}
