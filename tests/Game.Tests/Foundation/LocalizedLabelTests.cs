/*
 * Checks that localized text follows language changes: GameLocalizedLabel against
 * GameLocalization, and I18nElement and LangSelector against Hub.i18nManager. Every test boots
 * with OVBootstrapper.ExecuteOVManager(), builds its scene objects, changes the language and reads
 * the text back. The two systems are switched separately, so a label test calls
 * GameLocalization.SetLanguage and a platform test Hub.i18nManager.SetLanguage. RecordingText
 * takes the place of an engine text where writes must be counted or a second kind of text element
 * is needed.
 */
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane.Tests.Foundation;

/// <summary>A text element that counts how often it is written.</summary>
internal sealed class RecordingText : Behaviour, ITextElement
{
    private string value = "";
    /// <summary>
    /// Goes up on every set of text, even when the new value equals the old one, so a redundant
    /// refresh shows up as an extra write.
    /// </summary>
    public int writes;

    public string text
    {
        get => value;
        set { this.value = value; writes++; }
    }
}

public sealed class LocalizedLabelTests : GameTest
{
    /// <summary>
    /// Puts both components on one scene object, which is how the label finds the text it writes.
    /// The null-forgiving operators hold because both types are passed to the constructor.
    /// </summary>
    private static (GameLocalizedLabel label, RecordingText text) NewLabel(string name = "Label")
    {
        var so = new SceneObject(name, typeof(RecordingText), typeof(GameLocalizedLabel));
        return (so.GetComponent<GameLocalizedLabel>()!, so.GetComponent<RecordingText>()!);
    }

    [Fact]
    public void A_label_shows_its_key_in_the_current_language_and_follows_every_change()
    {
        OVBootstrapper.ExecuteOVManager();
        var (label, text) = NewLabel();
        label.Bind("Album.Go");
        Assert.Equal("GO!", text.text);

        // No second Bind follows: the change of language alone must push the new text into the
        // label.
        GameLocalization.SetLanguage("DE");
        Assert.Equal("LOS!", text.text);
        GameLocalization.SetLanguage("ES");
        Assert.Equal("¡YA!", text.text);
        Assert.Equal("Album.Go", label.key);
    }

    [Fact]
    public void Arguments_are_kept_and_reformatted_in_the_new_language()
    {
        OVBootstrapper.ExecuteOVManager();
        var (label, text) = NewLabel();
        // The number is passed raw, not as finished text. English prints 1500.5 and Italian
        // 1500,5, so the label has to keep the argument and format it again with the rules of the
        // new language.
        label.Bind("Album.Best", 1500.5f);
        Assert.Equal("Best: 1500.5", text.text);
        GameLocalization.SetLanguage("IT");
        Assert.Equal("Record: 1500,5", text.text);
    }

    [Fact]
    public void A_disabled_label_waits_and_refreshes_at_once_when_enabled_again()
    {
        OVBootstrapper.ExecuteOVManager();
        var (label, text) = NewLabel();
        label.Bind("Album.Won");
        label.enabled = false;
        GameLocalization.SetLanguage("FR");
        // Still the English text from Bind, because a disabled label ignores the change to FR
        // until it is enabled.
        Assert.Equal("You won!", text.text);
        label.enabled = true;
        Assert.Equal("Gagné\u00a0!", text.text);
    }

    [Fact]
    public void Re_enabling_subscribes_once()
    {
        OVBootstrapper.ExecuteOVManager();
        var (label, text) = NewLabel();
        label.Bind("Album.Lost");
        // If enabling subscribed without a matching unsubscribe on disabling, these three rounds
        // would pile up listeners and one language change would write the text several times.
        for (int i = 0; i < 3; i++)
        {
            label.enabled = false;
            label.enabled = true;
        }
        // Read after the loop, so that writes made by enabling the label are left out and only the
        // change to TR is measured.
        int before = text.writes;
        GameLocalization.SetLanguage("TR");
        Assert.Equal(before + 1, text.writes);
        Assert.Equal("Kaybettin!", text.text);
    }

    [Fact]
    public void Showing_and_hiding_a_label_allocates_nothing_once_it_has_been_shown()
    {
        // HUD buttons come and go with every rival in sight.
        OVBootstrapper.ExecuteOVManager();
        var (label, _) = NewLabel();
        // Binding stays outside the measured delegate, so what the first display allocates is not
        // counted. The 20 hide and show pairs together must then allocate zero bytes.
        label.Bind("Album.Lost");
        Assert.Equal(0, FewestAllocatedBytes(() =>
        {
            for (int i = 0; i < 20; i++) { label.sceneObject.SetActive(false); label.sceneObject.SetActive(true); }
        }));
    }

    [Fact]
    public void A_label_that_outlives_a_localization_reset_follows_the_language_again_once_enabled()
    {
        OVBootstrapper.ExecuteOVManager();
        var (label, text) = NewLabel();
        label.Bind("Album.Won");
        label.enabled = false;
        // The reset falls while the label is disabled, so only the enabling that follows can
        // attach it again. A label that relied on a subscription made before the reset would miss
        // the change to FR.
        GameLocalization.Reset();
        label.enabled = true;
        GameLocalization.SetLanguage("FR");
        Assert.Equal("Gagn\u00e9\u00a0!", text.text);
    }

    [Fact]
    public void An_empty_key_detaches_the_label_and_leaves_the_text_to_its_owner()
    {
        OVBootstrapper.ExecuteOVManager();
        var (label, text) = NewLabel();
        label.Bind("Album.Won");
        // An empty key ends the link to the localization. The "+1" written next by the owner must
        // survive the change to PT.
        label.Bind("");
        text.text = "+1";
        GameLocalization.SetLanguage("PT");
        Assert.Equal("+1", text.text);
    }

    [Fact]
    public void A_destroyed_label_stops_listening()
    {
        OVBootstrapper.ExecuteOVManager();
        var (label, text) = NewLabel();
        label.Bind("Album.Won");
        // Destroys the label component only; the text beside it lives on and can still be read to
        // prove that nothing wrote to it.
        EngineObject.DestroyImmediate(label);
        GameLocalization.SetLanguage("FR");
        Assert.Equal("You won!", text.text);
    }

    [Fact]
    public void A_label_in_a_template_copy_writes_the_interface_text_when_the_copy_starts()
    {
        OVBootstrapper.ExecuteOVManager();
        SceneObject template;
        using (Runtime.BeginTemplate())
        {
            template = new SceneObject("Title", typeof(RectTransform), typeof(Text), typeof(GameLocalizedLabel));
            // The key is set directly, without Bind, while the template is being built. The copy
            // carries the key over and looks it up when it starts, in the language current by then
            // (DE), not the one in force when the template was made.
            template.GetComponent<GameLocalizedLabel>()!.key = "Album.NewCartridge";
        }
        GameLocalization.SetLanguage("DE");
        var copy = EngineObject.Instantiate(template);
        var text = copy.GetComponent<Text>()!;
        Assert.Equal("Neue Kassette!", text.text);
        // legacy must point at the copy's own Text; a reference still leading to the template's
        // would leave the copy unchanged.
        Assert.Same(text, copy.GetComponent<GameLocalizedLabel>()!.legacy);
        GameLocalization.SetLanguage("TR");
        Assert.Equal("Yeni kartuş!", text.text);
    }

    [Fact]
    public void Platform_elements_take_their_text_as_key_and_follow_the_platform_language()
    {
        OVBootstrapper.ExecuteOVManager();
        var so = new SceneObject("Settings title", typeof(RectTransform), typeof(Text));
        var text = so.GetComponent<Text>()!;
        // Set before I18nElement is added, because the element takes the text it finds as its key.
        // "Settings" is thus both the key and the English wording.
        text.text = "Settings";
        so.AddComponent<I18nElement>();
        var rich = new SceneObject("Music label", typeof(RecordingText));
        rich.GetComponent<RecordingText>()!.text = "Music";
        rich.AddComponent<I18nElement>();
        Assert.Equal("Settings", text.text);

        Hub.i18nManager.SetLanguage("FR");
        Assert.Equal("Paramètres", text.text);
        Assert.Equal("Musique", rich.GetComponent<RecordingText>()!.text);
        Assert.True(rich.GetComponent<I18nElement>()!._isRichText);
        // Elements are listed in the order they were added, so the order of the two AddComponent
        // calls above matters here.
        Assert.Equal(new[] { so.GetComponent<I18nElement>()!, rich.GetComponent<I18nElement>()! }, Hub.i18nManager.elements);

        EngineObject.DestroyImmediate(so);
        Assert.Single(Hub.i18nManager.elements);
    }

    [Fact]
    public void A_language_button_shows_its_flag_and_selects_its_language()
    {
        OVBootstrapper.ExecuteOVManager();
        var so = new SceneObject("Lang", typeof(RectTransform), typeof(Image), typeof(Button), typeof(LangSelector));
        var selector = so.GetComponent<LangSelector>()!;
        selector.bLang = so.GetComponent<Button>()!;
        selector.icon = so.GetComponent<Image>()!;
        int chosen = 0;
        selector.Init("ES", () => chosen++);
        // If the handlers of both set-ups stayed attached, the single click below would raise
        // chosen to 2 instead of 1.
        selector.Init("TR", () => chosen++); // a second set-up replaces the first
        Assert.Same(Hub.i18nManager.GetLangSprite("TR"), selector.icon.sprite);
        // Needed beside the check above, which would also pass if both sprites were null.
        Assert.NotNull(selector.icon.sprite);

        selector.bLang.onClick.Invoke();
        Assert.Equal(1, chosen);
        Assert.Equal("TR", Hub.i18nManager.GetLanguage());
        Assert.Same(Hub.i18nManager.GetLangSprite("TR"), Hub.i18nManager.GetCurrentSprite());
    }

    [Fact]
    public void A_platform_element_without_a_text_logs_and_registers_nothing()
    {
        OVBootstrapper.ExecuteOVManager();
        // Announced before the object is built, because the element logs its error while it is
        // being added.
        ExpectErrors(1);
        new SceneObject("Bare", typeof(I18nElement));
        Assert.Equal("Text component not found for translation", Log.Recent[^1].Message);
        Assert.Empty(Hub.i18nManager.elements);
    }
}
