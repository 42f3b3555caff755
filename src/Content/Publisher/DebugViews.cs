/*
 * Builds the developer window as one dimmed full-screen root holding five centred cards: the code
 * prompt, the entry list, the value editor, the A/B chooser and its confirmation. Build creates
 * the cards from the PublisherKit controls and stores each part in a field of the
 * SettingsDebugWindow component on the root. Only layout and wording are set here; no press
 * handler is attached, so the behaviour belongs to that component. Later cards draw over earlier
 * ones, which makes the order of creation matter.
 */
using Handheld.Content.Avatar;
using Handheld.Content.Toolkit;
using Handheld.Engine.UI;
using Orvane.Hearthkit;
using static Handheld.Content.Publisher.PublisherKit;

namespace Handheld.Content.Publisher;

/// <summary>The developer window of test builds (English only): the lock, the entries, the value editor and the A/B chooser.</summary>
internal static class DebugViews
{
    public static SettingsDebugWindow Build(RectTransform screen)
    {
        // The root covers the whole screen with a 70% shadow tint, so the screen below stays
        // faintly visible around the card.
        var rootRect = HudKit.Stretch("DebugWindow", screen, typeof(Image));
        rootRect.sceneObject.GetComponent<Image>()!.color = Palette.Shadow.WithAlpha(0.7f);
        var debug = rootRect.sceneObject.AddComponent<SettingsDebugWindow>();

        // The lock.
        var lockCard = Card(rootRect, "PasswordPopup", new Vector2(600f, 460f), Palette.Cream);
        debug.pwdPopup = lockCard.sceneObject;
        PlainText("Title", lockCard, Top, new Vector2(0f, -70f), new Vector2(540f, 70f), 44, "Developer access");
        PlainText("Hint", lockCard, Top, new Vector2(0f, -130f), new Vector2(540f, 50f), 26, "Type this test build's code", FontStyle.Normal);
        debug.pwdInput = TextField("Code", lockCard, Middle, new Vector2(0f, 10f), new Vector2(500f, 90f), "code", InputField.ContentType.Password);
        // The Cancel and Ok pairs share one layout: 220 wide, centred 130 to each side, so they
        // span -240 to -20 and 20 to 240 with a gap of 40. Both edges stay inside a 600 wide card,
        // which reaches 300 to each side.
        debug.bPwdCancel = PlainButton("Cancel", lockCard, Bottom, new Vector2(-130f, 80f), new Vector2(220f, 90f), Palette.Rose, "Cancel");
        debug.bPwdOk = PlainButton("Ok", lockCard, Bottom, new Vector2(130f, 80f), new Vector2(220f, 90f), Palette.Mint, "Unlock");

        // The entries.
        var cheats = Card(rootRect, "CheatsWindow", new Vector2(640f, 1100f), Palette.Cream);
        debug.cheatsWindow = cheats.sceneObject;
        PlainText("Title", cheats, Top, new Vector2(0f, -70f), new Vector2(540f, 70f), 48, "Developer");
        debug.bClose = HudKit.Button("Close", cheats, TopRight, new Vector2(-54f, -54f), new Vector2(84f, 84f), Palette.Rose, null, Icon.Cross);
        var content = HudKit.Rect("Content", cheats, Top, new Vector2(0f, -150f), new Vector2(560f, 900f), typeof(VerticalLayoutGroup));
        // With the pivot on the top edge, the position marks where the list begins: 150 below the
        // card's top, ending at 1050 of its 1100. The position is set again after the pivot
        // because it is the pivot's position, and the list should hang down from that point.
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = new Vector2(0f, -150f);
        var layout = content.sceneObject.GetComponent<VerticalLayoutGroup>()!;
        // The group sets the rows' positions, which is why the buttons below pass zero. Height
        // control is off, so each row keeps its own 96 and takes 114 with the spacing. Eight rows
        // need 894 of the 900 units, and a ninth would run over.
        layout.spacing = 18f;
        layout.childForceExpandHeight = false;
        layout.childControlHeight = false;
        debug.cheatsContent = content;
        debug.bMediationDebugger = PlainButton("MediationDebugger", content, Top, Vector2.Zero, new Vector2(560f, 96f), Palette.Mint, "Mediation Debugger");
        debug.bChooseAB = PlainButton("ChooseAB", content, Top, Vector2.Zero, new Vector2(560f, 96f), Palette.Apricot, "Choose A/B sample");
        // Handed over switched off, so the row with its filler label is not seen and takes no room
        // in the layout group.
        debug.pfDebugButton = PlainButton("DebugEntry", content, Top, Vector2.Zero, new Vector2(560f, 96f), Palette.Cream, "Entry");
        debug.pfDebugButton.sceneObject.SetActive(false);

        // The value editor.
        var editor = Card(rootRect, "CustomInputWindow", new Vector2(600f, 480f), Palette.Cream);
        debug.customInputWindow = editor.sceneObject;
        PlainText("Title", editor, Top, new Vector2(0f, -70f), new Vector2(540f, 70f), 40, "New value");
        // The content type filters what can be typed, but the field can still be empty when Apply
        // is pressed.
        debug.customInput = TextField("Value", editor, Middle, new Vector2(0f, 30f), new Vector2(500f, 90f), "number", InputField.ContentType.DecimalNumber);
        // Starts empty and hidden; the window has to both fill and activate it to report a
        // rejected value.
        debug.tInputError = PlainText("Error", editor, Middle, new Vector2(0f, -50f), new Vector2(540f, 44f), 26, "", FontStyle.Normal, new Color(0.85f, 0.2f, 0.25f, 1f));
        debug.tInputError.sceneObject.SetActive(false);
        debug.bInputCancel = PlainButton("Cancel", editor, Bottom, new Vector2(-130f, 80f), new Vector2(220f, 90f), Palette.Rose, "Cancel");
        debug.bInputOk = PlainButton("Ok", editor, Bottom, new Vector2(130f, 80f), new Vector2(220f, 90f), Palette.Mint, "Apply");

        // The A/B chooser and its confirmation.
        var chooser = Card(rootRect, "ABInputWindow", new Vector2(600f, 520f), Palette.Cream);
        debug.abInputWindow = chooser.sceneObject;
        PlainText("Title", chooser, Top, new Vector2(0f, -70f), new Vector2(540f, 70f), 40, "A/B sample");
        debug.bAbCancel = PlainButton("Cancel", chooser, Bottom, new Vector2(-130f, 80f), new Vector2(220f, 90f), Palette.Rose, "Cancel");
        debug.bAbOk = PlainButton("Ok", chooser, Bottom, new Vector2(130f, 80f), new Vector2(220f, 90f), Palette.Mint, "Choose");
        // Last, so its open list covers the buttons under it.
        debug.abDropdown = DropDown("Samples", chooser, Middle, new Vector2(0f, 40f), new Vector2(500f, 90f));

        // Created after the chooser, so it draws on top of it. At 460 high against 520, it leaves
        // 30 units of the chooser visible above and below if both are active.
        var confirm = Card(rootRect, "ABConfirmWindow", new Vector2(600f, 460f), Palette.Rose);
        debug.abConfirmWindow = confirm.sceneObject;
        PlainText("Title", confirm, Top, new Vector2(0f, -80f), new Vector2(540f, 70f), 40, "Wipe all saved data?");
        // This is wording only. The handler behind the confirm button has to do what the sentence
        // promises, so change the two together.
        PlainText("Body", confirm, Middle, new Vector2(0f, 20f), new Vector2(540f, 120f), 28, "Every save is erased, the chosen sample is kept and the game quits.", FontStyle.Normal);
        debug.bAbConfirmCancel = PlainButton("Cancel", confirm, Bottom, new Vector2(-130f, 80f), new Vector2(220f, 90f), Palette.Cream, "Keep");
        debug.bAbConfirmOk = PlainButton("Ok", confirm, Bottom, new Vector2(130f, 80f), new Vector2(220f, 90f), Palette.Apricot, "Wipe & quit");

        // The root alone is switched off here. The cards below it keep their active state, so
        // choosing which one shows is left to the window component.
        rootRect.sceneObject.SetActive(false);
        return debug;
    }

    /// <summary>
    /// Cards share the middle anchor and so overlap; the parent's child order decides which one is
    /// in front.
    /// </summary>
    private static RectTransform Card(RectTransform parent, string name, Vector2 size, Color fill)
    {
        var card = HudKit.Rect(name, parent, Middle, Vector2.Zero, size, typeof(Image));
        HudKit.PanelImage(card, Look(fill, 40f, 18f));
        return card;
    }
}
