/*
 * Checks two small components through what a test can see of them. SalonLocalizedText is tested
 * twice over: its static ChooseFont directly, and then bound to real labels and world signs whose
 * value, font and size are read back. SalonDoorRivalBadge is tested on scenes from BadgeRival,
 * which wires a rival, a title and an arrow before adding the component; Step then runs the frames
 * in which it either turns the title into a number or leaves it alone. The current language is
 * static state shared by these tests, so a test that changes it also sets it back.
 */
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Handheld.Engine.Tests.UI;
using Orvane.Tests.Play;

namespace Orvane.Tests.Rivals.Club;

/// <summary>The club's small companions: the localized text with its fallback font and the compact rank badge.</summary>
public sealed class ClubWidgetTests : PlayTest
{
    // A font with a space, 'A', 'B' and '→' only.
    private static readonly Font Narrow = Font.CreateFromData("Narrow", TestFontFile.Build());

    /// <summary>
    /// Narrow holds both 'A' and 'B', so the KO, JA and ZH rows show that the language alone can
    /// decide. "AÉ" shows that one missing glyph moves the whole text to the other font, and two
    /// spaces stay because Narrow has a space.
    /// </summary>
    [Theory]
    [InlineData("AB A", "EN", "primary")]
    [InlineData("AÉ", "EN", "unicode")]
    [InlineData("  ", "FR", "primary")]
    [InlineData("AB", "KO", "unicode")]
    [InlineData("AB", "JA", "unicode")]
    [InlineData("AB", "ZH", "unicode")]
    public void The_unicode_font_draws_what_the_primary_font_lacks_and_every_cjk_text(string text, string language, string expected)
    {
        var chosen = SalonLocalizedText.ChooseFont(text, language, Narrow, Font.Fixed);
        Assert.Same(expected == "primary" ? Narrow : Font.Fixed, chosen);
    }

    /// <summary>
    /// Both reasons to switch, a missing glyph and a CJK language, must give way when there is no
    /// second font, so the result is the primary font and not null.
    /// </summary>
    [Fact]
    public void Without_a_unicode_font_the_primary_one_stays()
    {
        Assert.Same(Narrow, SalonLocalizedText.ChooseFont("AÉ", "EN", Narrow, null));
        Assert.Same(Narrow, SalonLocalizedText.ChooseFont("AB", "KO", Narrow, null));
    }

    [Fact]
    public void A_label_follows_the_language_and_switches_font_when_its_text_needs_it()
    {
        var o = new SceneObject("Label", typeof(RectTransform), typeof(Text), typeof(SalonLocalizedText));
        var text = o.GetComponent<SalonLocalizedText>()!;
        text.Bind("Club.Title", Narrow, Font.Fixed, null);
        Assert.Equal(GameLocalization.Get("Club.Title"), text.Value);
        Assert.Same(Font.Fixed, text.DisplayFont);
        // No second Bind follows: the bound label must pick up the new language by itself.
        GameLocalization.SetLanguage("FR");
        Assert.Equal("Inviter un rival", text.Value);
        EngineObject.Destroy(o);
        Step();
        GameLocalization.SetLanguage("EN");
    }

    /// <summary>
    /// The factor is six divided by the length: 6 / 12 = 0.5 takes the size from 0.2 to 0.1, while
    /// six characters give 1.
    /// </summary>
    [Theory]
    [InlineData("Club.Replay", 1f)] // "Replay": six characters keep their size
    [InlineData("Club.ChangeRival", 0.5f)] // "Change rival": twelve characters draw at half size
    public void A_world_text_longer_than_six_characters_shrinks_to_their_width(string key, float scale)
    {
        var o = new SceneObject("Sign", typeof(TextMeshRenderer), typeof(SalonLocalizedText));
        var mesh = o.GetComponent<TextMeshRenderer>()!;
        mesh.characterSize = 0.2f;
        var text = o.GetComponent<SalonLocalizedText>()!;
        text.Bind(key, Font.Fixed, null, null);
        // The second Bind must start from the same base size. Scaling the already shrunk text
        // again would take the twelve-character sign from 0.1 to 0.05.
        text.Bind(key, Font.Fixed, null, null);
        Assert.Equal(0.2f * scale, mesh.characterSize, 5);
    }

    private static (Challenger rival, Text title, Image arrow) BadgeRival(bool withRankBadge)
    {
        var rival = NewRival("door-" + withRankBadge, rank: 4);
        var canvas = new SceneObject("Badge canvas", rival.transform, typeof(RectTransform), typeof(Canvas));
        canvas.GetComponent<Canvas>()!.renderMode = RenderMode.WorldSpace;
        canvas.transform.localScale = new Vector3(0.01f);
        var title = new SceneObject("Title", canvas.transform, typeof(RectTransform), typeof(Text)).GetComponent<Text>()!;
        title.text = "Champion";
        title.fontSize = 30;
        ((RectTransform)title.transform).sizeDelta = new Vector2(300f, 60f);
        rival.title = title;
        rival.arrow = new SceneObject("Arrow", canvas.transform, typeof(RectTransform), typeof(Image)).GetComponent<Image>();
        // The badge object is inactive, so a search that skips inactive children would miss it and
        // the title would be replaced.
        if (withRankBadge) new SceneObject("Badge", rival.transform, typeof(RivalRankBadge)).SetActive(false);
        rival.sceneObject.AddComponent<SalonDoorRivalBadge>();
        return (rival, title, rival.arrow!);
    }

    [Fact]
    public void A_rival_without_a_rank_badge_gets_a_compact_numbered_badge_behind_its_title()
    {
        // Rank 4 is shown as "5" because ranks count from zero.
        var (rival, title, arrow) = BadgeRival(false);
        var world = title.transform.position;
        Step();
        Assert.Equal("5", title.text);
        Assert.Equal(64, title.fontSize);
        Assert.Equal(TextAnchor.MiddleCenter, title.alignment);
        Assert.False(arrow.sceneObject.activeSelf);
        Assert.Equal(world, title.transform.position);
        Assert.Equal(SalonDoorRivalBadge.WorldWidth, title.transform.lossyScale.X * SalonDoorRivalBadge.BadgeSize, 4);
        var badge = title.transform.parent!.Find(SalonDoorRivalBadge.BadgeName)!;
        // Siblings on a canvas draw in order, so the index just before the title puts the badge
        // behind the number.
        Assert.Equal(title.transform.GetSiblingIndex() - 1, badge.GetSiblingIndex());
        Assert.Equal(SalonDoorRivalBadge.BadgeColor, badge.sceneObject.GetComponent<Image>()!.color);
        // A later rank change must reach the title on the next frame, so the number cannot be
        // written only once.
        rival.rank = 0;
        Step();
        Assert.Equal("1", title.text);
    }

    [Fact]
    public void A_rival_with_a_rank_badge_keeps_its_title()
    {
        var (rival, title, arrow) = BadgeRival(true);
        Step(2);
        Assert.NotEqual("5", title.text);
        Assert.Equal(30, title.fontSize);
        Assert.True(arrow.sceneObject.activeSelf);
        Assert.False(rival.GetComponent<SalonDoorRivalBadge>()!.enabled);
        Assert.Null(title.transform.parent!.Find(SalonDoorRivalBadge.BadgeName));
    }
}
