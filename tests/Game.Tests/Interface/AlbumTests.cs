/*
 * Checks the album-styled pieces of the interface: font choice, caption centring, button motion
 * and sound, panel fade, surface colours and score formatting. The tests build the scene objects
 * they need in place, and the two centring tests share Caption, which returns a text together with
 * the mesh it generated so that vertex positions can be read. Those that need the hub or a set
 * language call StartGame first; the others work on bare components. Frames pass only through Step
 * and StepSeconds, so values that change with time are read at known moments.
 */
using Handheld.Engine.Mathematics;
using Handheld.Engine.UI;
using Orvane.Hearthkit;
using Orvane.Tests.Play;

namespace Orvane.Tests.Interface;

public sealed class AlbumTests : GameTest
{
    /// <summary>
    /// The rows separate the two reasons for the wide face. KO, JA and ZH take it whatever the
    /// text, even an empty one, while for FR, TR and EN the characters decide: one 中 in a French
    /// line is enough, but accents, Turkish letters and a run of spaces stay on the heading face.
    /// </summary>
    [Theory]
    [InlineData("FR", "Élan d'été", false)]
    [InlineData("TR", "Güçlü ŞİMŞEK", false)]
    [InlineData("FR", "Le 中 du jeu", true)]
    [InlineData("EN", "     ", false)]
    [InlineData("KO", "Plain", true)]
    [InlineData("JA", "", true)]
    [InlineData("ZH", "Abc", true)]
    public void The_wide_face_is_taken_for_cjk_languages_and_for_characters_the_heading_face_lacks(string language, string text, bool unicode)
    {
        Assert.Equal(unicode, AlbumTypography.NeedsUnicode(language, text, Font.Fixed));
        var wide = Font.Default;
        Assert.Same(unicode ? wide : Font.Fixed, AlbumTypography.ChooseFont(language, text, Font.Fixed, wide, null));
    }

    [Fact]
    public void Without_a_language_manager_a_label_counts_as_english_and_shows_its_key()
    {
        var label = new SceneObject("Label", typeof(RectTransform), typeof(Text), typeof(AlbumTypography));
        var typography = label.GetComponent<AlbumTypography>()!;
        typography.Bind("Hud.Fight", []);
        Assert.Null(typography.manager);
        // The expected text is asked of GameLocalization.Get instead of being written out, so the
        // label only has to agree with the lookup made without a manager.
        Assert.Equal(GameLocalization.Get("Hud.Fight"), label.GetComponent<Text>()!.text);
        Assert.Same(AlbumTheme.Heading, label.GetComponent<Text>()!.font);
    }

    /// <summary>
    /// The alignment starts at UpperCenter, so a MiddleCenter found later must come from
    /// AlbumTextCenter.Apply. Apply runs before GetMesh because the mesh has to include its effect.
    /// The caller owns the returned VertexHelper and disposes it.
    /// </summary>
    private static (Text text, VertexHelper mesh) Caption(string value, bool centred)
    {
        var o = new SceneObject("Caption", typeof(RectTransform), typeof(Text));
        var rect = (RectTransform)o.transform;
        rect.sizeDelta = new Vector2(300f, 120f);
        var text = o.GetComponent<Text>()!;
        text.font = Font.Fixed;
        text.fontSize = 40;
        text.alignment = TextAnchor.UpperCenter;
        text.text = value;
        if (centred) AlbumTextCenter.Apply(text);
        var vh = new VertexHelper();
        text.GetMesh(vh);
        return (text, vh);
    }

    [Fact]
    public void A_centred_caption_has_its_ink_in_the_middle_of_its_rectangle()
    {
        var (text, vh) = Caption("AB", centred: true);
        Assert.Equal(TextAnchor.MiddleCenter, text.alignment);
        Assert.Equal(FontStyle.Bold, text.fontStyle);
        // Both extremes start at the opposite limit so that the first vertex replaces them. An
        // empty mesh would leave (MinValue + MaxValue) / 2 = 0, which could pass for a centre,
        // hence the check on the vertex count below.
        float top = float.MinValue, bottom = float.MaxValue;
        var v = new UIVertex();
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            top = MathF.Max(top, v.position.Y);
            bottom = MathF.Min(bottom, v.position.Y);
        }
        Assert.True(vh.currentVertCount > 0);
        Assert.Equal(text.rectTransform.rect.center.Y, (top + bottom) / 2f, 2);
        vh.Dispose();
    }

    [Fact]
    public void A_caption_of_spaces_is_left_unmoved()
    {
        var (_, plain) = Caption("   ", centred: false);
        var (text, centred) = Caption("   ", centred: true);
        text.alignment = TextAnchor.MiddleCenter;
        // The counts are compared first because the loop below indexes both meshes with the count
        // of the plain one.
        Assert.Equal(plain.currentVertCount, centred.currentVertCount);
        var a = new UIVertex();
        var b = new UIVertex();
        for (int i = 0; i < plain.currentVertCount; i++)
        {
            plain.PopulateUIVertex(ref a, i);
            centred.PopulateUIVertex(ref b, i);
            Assert.Equal(a.position.Y, b.position.Y, 3);
        }
        plain.Dispose();
        centred.Dispose();
    }

    [Fact]
    public void An_attention_button_does_not_pulse_in_its_first_second_nor_while_disabled()
    {
        var o = new SceneObject("Button", typeof(RectTransform), typeof(Button), typeof(AlbumMotion));
        var motion = o.GetComponent<AlbumMotion>()!;
        motion.attention = true;
        // Factor is given its moment as an argument, so no frames need to run: 0.9 falls inside
        // the quiet first second, 1.5 after it.
        Assert.Equal(1f, motion.Factor(0.9f));
        Assert.NotEqual(1f, motion.Factor(1.5f));
        o.GetComponent<Button>()!.interactable = false;
        Assert.Equal(1f, motion.Factor(1.5f));
        motion.pressed = true;
        Assert.Equal(1f, motion.Factor(1.5f)); // a disabled button does not press either
        o.GetComponent<Button>()!.interactable = true;
        // Pressed is still true from above. At 0.2 the attention pulse has not begun, so
        // PressedScale must come back unmixed.
        Assert.Equal(AlbumMotion.PressedScale, motion.Factor(0.2f));
    }

    [Fact]
    public void A_panel_fades_in_over_a_fifth_of_a_second_of_real_time()
    {
        var o = new SceneObject("Panel", typeof(RectTransform));
        // The component is added while the panel is inactive, so it is first enabled after the
        // clock has been frozen. The fade must then advance on real time alone.
        o.SetActive(false);
        var reveal = o.AddComponent<AlbumReveal>();
        Time.Freeze(this);
        o.SetActive(true);
        Assert.Equal(0f, reveal.group!.alpha);
        Step(7);
        // Seven frames land part-way through the fade, so a range is accepted instead of one exact
        // alpha.
        Assert.InRange(reveal.group.alpha, 0.3f, 0.8f);
        StepSeconds(0.3f);
        Assert.Equal(1f, reveal.group.alpha);
        Time.Unfreeze(this);
    }

    [Theory]
    [InlineData("Apricot")]
    [InlineData("Mint")]
    [InlineData("Rose")]
    [InlineData("Cream")]
    public void A_surface_takes_the_themes_sprite_and_its_kinds_colour(string kind)
    {
        var theme = CasualUITheme.Current!;
        var image = new SceneObject("Surface", typeof(RectTransform), typeof(Image)).GetComponent<Image>()!;
        AlbumTheme.Surface(image, kind);
        Assert.Same(theme.surface, image.sprite);
        Assert.Equal(Image.Type.Sliced, image.type);
        // Cream has no arm of its own and falls through to the panel colour. The colours are read
        // from the current theme, so the test survives a change of palette.
        var expected = kind switch { "Apricot" => theme.primary, "Mint" => theme.mint, "Rose" => theme.rival, _ => theme.panel };
        Assert.Equal(expected, image.color);
    }

    [Fact]
    public void Scores_follow_the_players_number_format()
    {
        StartGame();
        GameLocalization.SetLanguage("DE");
        Assert.Equal("12.345", AlbumDuelPresentation.Score(12345, 0, null, true));
        GameLocalization.SetLanguage("EN");
        Assert.Equal("12,345", AlbumDuelPresentation.Score(12345, 0, null, true));
    }

    [Fact]
    public void The_button_pop_plays_for_a_live_button_only()
    {
        StartGame();
        var sound = new SceneObject("RecordingSound", Hub.transform, typeof(RecordingSound)).GetComponent<RecordingSound>()!;
        // The recorder takes the place of the hub's sound manager before any press, so the pop
        // ends up in its played list.
        Hub.soundManager = sound;
        var o = new SceneObject("Button", typeof(RectTransform), typeof(Button), typeof(AlbumButtonSound));
        var pop = o.GetComponent<AlbumButtonSound>()!;
        var press = new PointerEventData(null) { button = PointerEventData.InputButton.Left };
        pop.OnPointerDown(press);
        Assert.Equal(1, sound.Count(AlbumButtonSound.Sound));
        Assert.InRange(sound.played[^1].pitch, 0.9f, 1.1f);
        Assert.Equal(0.75f, sound.played[^1].volume);
        // Neither a right-button press on the live button nor a submit on the disabled one may add
        // a sound, so the count stays at the 1 left by the first press.
        pop.OnPointerDown(new PointerEventData(null) { button = PointerEventData.InputButton.Right });
        o.GetComponent<Button>()!.interactable = false;
        pop.OnSubmit(new BaseEventData(null));
        Assert.Equal(1, sound.Count(AlbumButtonSound.Sound));
    }
}
