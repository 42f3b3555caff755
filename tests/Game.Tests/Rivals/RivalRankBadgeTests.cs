/*
 * Checks the badge that floats over a rival: how it fades, keeps its size, lays out its texts and
 * icons, sorts against other badges and switches off. A test builds a rival with BadgedRival or
 * Known, may give it a friendship through Befriend, then runs frames and reads the badge's fields,
 * since fading and layout happen while frames run. Step serves where the very next frame matters,
 * Settle where a fade has to finish first. The shared game, player, character and view come from
 * BadgeTest.
 */
using Handheld.Content.Rivals;
using Handheld.Engine.UI;

namespace Orvane.Tests.Rivals;

public sealed class RivalRankBadgeTests : BadgeTest
{
    /// <summary>
    /// Gives a settled badge for a rival already met. Zero wins makes the stage Pal and any other
    /// count makes it Friend, so Known(10f, won: 2) is a Friend with two wins.
    /// </summary>
    private RivalRankBadge Known(float distance, int won = 0, int rank = 2)
    {
        var badge = BadgedRival("known", rank, distance);
        Step();
        Befriend(badge, won == 0 ? RivalFriendshipStage.Pal : RivalFriendshipStage.Friend, won);
        Settle();
        return badge;
    }

    /// <summary>
    /// The fade runs on k = (distance - 28) / 12, held to 0..1. At 34 units k is 0.5 and alpha is 1
    /// - (0.75 - 0.25) = 0.5; at 80 units k stays at 1 and alpha at 0.
    /// </summary>
    [Theory]
    [InlineData(10f, 1f)]
    [InlineData(28f, 1f)]      // the fade starts here
    [InlineData(34f, 0.5f)]    // halfway through the band
    [InlineData(31f, 0.84375f)] // a quarter in: 1 - (3k² - 2k³) with k = 0.25
    [InlineData(39.5f, 0.00521f)]
    [InlineData(40f, 0f)]      // gone at the hide distance
    [InlineData(80f, 0f)]
    public void A_met_rivals_badge_fades_out_between_28_and_40_units(float distance, float alpha)
    {
        var badge = Known(distance);
        Assert.Equal(alpha, Alpha(badge), 3);
        // The canvas follows the alpha: still on at 39.5 units, where about 0.005 is left, and off
        // at 40.
        Assert.Equal(alpha > 0.001f, Shown(badge));
        // Past 40 units an unmet rival would get the exclamation; a met one must simply disappear.
        Assert.False(badge.displayingDiscovery);
    }

    /// <summary>
    /// For an unmet rival distance chooses the form, not the strength: alpha stays 1 from 10 to 120
    /// units. The rows at 27 and 40 lie on either side of the change and do not pin the exact
    /// distance where it happens.
    /// </summary>
    [Theory]
    [InlineData(10f, false, "???")]
    [InlineData(27f, false, "???")]
    [InlineData(40f, true, null)]
    [InlineData(120f, true, null)]
    public void An_unmet_rival_shows_question_marks_up_close_and_the_exclamation_from_afar(float distance, bool discovery, string? name)
    {
        var badge = BadgedRival("stranger", 1, distance);
        Settle();
        Assert.Equal(1f, Alpha(badge), 3);
        Assert.True(Shown(badge));
        Assert.Equal(discovery, badge.displayingDiscovery);
        var background = badge.badgeBackground!;
        if (discovery)
        {
            // The first check ties the image to the badge's shared sprite, the second ties that
            // sprite to the drawn art.
            Assert.Same(RivalRankBadge.discoverySprite, background.sprite);
            Assert.Same(RivalBadgeArt.Exclamation, background.sprite);
            Assert.Equal(Image.Type.Simple, background.type);
            Assert.False(badge.nameLabel!.sceneObject.activeSelf);
            Assert.False(badge.friendshipIcons!.sceneObject.activeSelf);
            Assert.Equal(96f, badge.rect!.sizeDelta.Y);
            // The height is fixed at 96 and the width follows the art's proportions, so the mark
            // is not stretched. Art half as wide as it is high would give 48.
            Assert.Equal(96f * RivalBadgeArt.ExclamationWidth / RivalBadgeArt.ExclamationHeight, badge.rect.sizeDelta.X, 3);
        }
        else
        {
            Assert.NotSame(RivalRankBadge.discoverySprite, background.sprite);
            // One background image serves both forms, so its type has to change along with its
            // sprite.
            Assert.Equal(Image.Type.Sliced, background.type);
            Assert.Equal(name, badge.nameLabel!.text);
            Assert.True(badge.unknownIcon!.activeSelf);
            Assert.Equal(RivalBadgeContent.Size.Y, badge.rect!.sizeDelta.Y);
        }
    }

    /// <summary>
    /// Walks one badge through three states: exclamation, hidden, and normal badge. It guards
    /// against leftovers of the exclamation form staying on the shared objects.
    /// </summary>
    [Fact]
    public void Once_played_the_exclamation_gives_way_and_the_badge_form_comes_back()
    {
        var badge = BadgedRival("met-later", 0, 60f);
        Settle();
        Assert.True(badge.displayingDiscovery);
        Befriend(badge, RivalFriendshipStage.Pal, 0);
        Settle();
        Assert.False(badge.displayingDiscovery);
        // At 60 units a met rival is beyond the 40 unit hide distance, so nothing replaces the
        // exclamation yet.
        Assert.False(Shown(badge));
        var rival = badge.owner!;
        // Coming inside 28 units brings the alpha back to 1. The checks below cover what the
        // exclamation had changed: image type, height and the hidden name.
        rival.transform.position = new Vector3(0f, 0f, 12f);
        Settle();
        Assert.True(Shown(badge));
        Assert.Equal(Image.Type.Sliced, badge.badgeBackground!.type);
        Assert.Equal(RivalBadgeContent.Size.Y, badge.rect!.sizeDelta.Y);
        Assert.True(badge.nameLabel!.sceneObject.activeSelf);
        Assert.NotEqual("???", badge.nameLabel.text);
    }

    /// <summary>
    /// The height in pixels is viewportHeight times the 1560 pixel screen, held between min and
    /// max: 0.0436 gives 68.016, 0.01 gives 15.6 and is raised to 56, 0.2 gives 312 and is cut to
    /// 72.
    /// </summary>
    [Theory]
    [InlineData(0.0436f, 56f, 72f, 68.016f)]
    [InlineData(0.01f, 56f, 72f, 56f)]   // too small: the lower clamp
    [InlineData(0.2f, 56f, 72f, 72f)]    // too large: the upper clamp
    public void The_badge_keeps_its_pixel_height_inside_the_clamps_at_any_distance(float viewportHeight, float min, float max, float pixels)
    {
        // Two distances with the same expected pixels show that the badge's scale grows with
        // depth. Both lie inside 28 units, so the fade plays no part.
        foreach (float distance in new[] { 6f, 25f })
        {
            var badge = BadgedRival("sized-" + distance, 3, distance);
            badge.viewportHeight = viewportHeight;
            badge.minPixelHeight = min;
            badge.maxPixelHeight = max;
            Step();
            Befriend(badge, RivalFriendshipStage.Pal, 0);
            Settle(0.1f);
            // NormalHeight is a share of the screen height, so 68.016 pixels reads back as 0.0436.
            Assert.Equal(pixels / 1560f, badge.NormalHeight, 5);
            // The badge's world height is that share of the view's height at its depth.
            float depth = badge.transform.position.Z - view.transform.position.Z;
            // A 60 degree vertical view spans 2 * depth * tan(30°). At depth 10 that is about
            // 11.55 units, of which a share of 0.0436 is about 0.50.
            float viewHeight = 2f * depth * MathF.Tan(30f * MathF.PI / 180f);
            float worldHeight = badge.rect!.rect.height * badge.transform.lossyScale.Y;
            Assert.Equal(pixels / 1560f * viewHeight, worldHeight, 3);
            // Upright toward the camera, just above the silhouette.
            Assert.Equal(view.transform.rotation, badge.transform.rotation);
            var p = view.WorldToViewportPoint(badge.transform.position);
            var crown = view.WorldToViewportPoint(badge.head!.transform.TransformPoint(new Vector3(0f, 0.25f, 0f)));
            // The badge's position is its middle, so it lies half its own height plus an 18 pixel
            // gap above the crown. For 68.016 pixels that is 52.008 / 1560, about 0.033 of the
            // screen.
            Assert.Equal(crown.Y + (pixels * 0.5f + 18f) / 1560f, p.Y, 4);
            // The first rival is removed so that the second distance is measured with its own
            // rival alone.
            EngineObject.Destroy(badge.owner!.sceneObject);
            Step();
        }
    }

    /// <summary>
    /// The index used for colour and title is held to 0..6, so 9 reads entry 6 and -2 reads entry
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(9, 6, "Legend")]
    [InlineData(6, 6, "Legend")]
    [InlineData(3, 3, "Pro")]
    [InlineData(0, 0, "Rookie")]
    [InlineData(-2, 0, "Rookie")]
    public void A_rank_outside_the_tables_takes_the_nearest_end(int rank, int used, string title)
    {
        var badge = BadgedRival("ranked", rank, 10f);
        Settle(0.05f);
        Assert.Equal(badge.rankColors[used], badge.marker!.color);
        Assert.Equal(title, badge.label!.text);
        // The rank is remembered as given, not as clamped: 9 stays 9 although entry 6 is drawn.
        Assert.Equal(rank, badge.displayedRank);
    }

    /// <summary>
    /// The scribbled text is a probe. Any rebuild would overwrite it, so its survival over three
    /// frames proves the label was left alone, and its loss after the rank change proves the
    /// rebuild.
    /// </summary>
    [Fact]
    public void A_rank_change_rebuilds_the_title_and_colour_but_steady_frames_do_not()
    {
        var badge = BadgedRival("promoted", 1, 10f);
        Settle(0.05f);
        badge.label!.text = "scribbled";
        Step(3);
        Assert.Equal("scribbled", badge.label.text); // nothing changed: no rebuild
        badge.owner!.rank = 4;
        Step();
        Assert.Equal("Expert", badge.label.text);
        Assert.Equal(badge.rankColors[4], badge.marker!.color);
    }

    /// <summary>
    /// The language is switched after the badge has been built, so the new title can only come from
    /// a rebuild set off by the language change.
    /// </summary>
    [Theory]
    [InlineData("FR", 0, "Débutant")]
    [InlineData("DE", 6, "Legende")]
    [InlineData("TR", 1, "Amatör")]
    public void A_language_change_rewrites_the_title_and_counter(string language, int rank, string title)
    {
        var badge = BadgedRival("polyglot", rank, 10f);
        Step();
        Befriend(badge, RivalFriendshipStage.Friend, 1);
        Step();
        GameLocalization.SetLanguage(language);
        Step();
        Assert.Equal(title, badge.label!.text);
        // The label is as wide as its text plus 3. A width left over from the English title would
        // fail here.
        Assert.Equal(badge.label.preferredWidth + 3f, badge.label.rectTransform.sizeDelta.X, 3); // laid out again
        Assert.Equal("Rival polyglot", badge.nameLabel!.text); // the name falls back to the English table
        Assert.Equal("1/3", badge.winCounter!.text);
    }

    /// <summary>
    /// The row is 36 wide per win but at least 42: none or one win gives 42, two give 72, three
    /// give 108.
    /// </summary>
    [Theory]
    [InlineData(RivalFriendshipStage.Unknown, 0, 42f, "")]
    [InlineData(RivalFriendshipStage.Pal, 0, 42f, "0/3")]
    [InlineData(RivalFriendshipStage.Friend, 1, 42f, "1/3")]
    [InlineData(RivalFriendshipStage.Friend, 2, 72f, "2/3")]
    [InlineData(RivalFriendshipStage.Bff, 3, 108f, "3/3")]
    public void The_friendship_row_grows_with_the_wins(RivalFriendshipStage stage, int won, float rowWidth, string counter)
    {
        var badge = BadgedRival("friend", 2, 10f);
        Step();
        Befriend(badge, stage, won);
        Step();
        bool unknown = stage == RivalFriendshipStage.Unknown;
        Assert.Equal(rowWidth, badge.friendshipIcons!.sizeDelta.X);
        // The row's centre is half its width plus a 14 margin from the left, so a row of 42 sits
        // at 35 and one of 108 at 68.
        Assert.Equal(new Vector2(rowWidth / 2f + 14f, 34f), badge.friendshipIcons.anchoredPosition);
        Assert.Equal(unknown, badge.unknownIcon!.activeSelf);
        // The pal icon stands in for the win icons while there are no wins yet. An unknown rival
        // shows neither, only the unknown icon.
        Assert.Equal(!unknown && won == 0, badge.palIcon!.activeSelf);
        Assert.Equal(won, badge.winIcons.Count(i => i.sceneObject.activeSelf));
        Assert.Equal(!unknown, badge.winCounter!.sceneObject.activeSelf);
        Assert.Equal(counter, badge.winCounter.text);
        // Shown icons sit 36 apart around the row's centre.
        for (int i = 0; i < won; i++) Assert.Equal((i - (won - 1) / 2f) * 36f, badge.winIcons[i].rectTransform.anchoredPosition.X, 3);

        // The name and counter start right of the row, the title right of the dot, all inside the badge.
        float width = badge.rect!.sizeDelta.X;
        // The text column starts after the 14 margin, the row and a 12 gap: a row of 108 puts it
        // at 134.
        float column = rowWidth + 26f;
        Assert.InRange(width, 144f, 384f);
        Assert.Equal(new Vector2(column, 46f), badge.nameLabel!.rectTransform.anchoredPosition);
        Assert.Equal(new Vector2(column + 4f, 19f), badge.marker!.rectTransform.anchoredPosition);
        Assert.Equal(new Vector2(column + 16f, 19f), badge.label!.rectTransform.anchoredPosition);
        float nameRight = column + badge.nameLabel.rectTransform.sizeDelta.X;
        // The counter follows the name after a gap of 10. An unknown rival has no counter, so the
        // name alone sets the right edge.
        if (!unknown) nameRight += 10f + badge.winCounter.rectTransform.sizeDelta.X;
        Assert.True(nameRight <= width - 14f + 0.01f);
        // The wider of the two text lines decides the width. The name line is the name plus 3, and
        // with a counter 10 more for the gap and the counter plus 3; the title line is the title
        // plus 3 after its offset of 16. The column goes before and a margin of 14 after.
        float expected = column + MathF.Max(badge.nameLabel.preferredWidth + 3f + (unknown ? 0f : badge.winCounter.preferredWidth + 13f),
            badge.label.preferredWidth + 19f) + 14f;
        Assert.Equal(Math.Clamp(expected, 144f, 384f), width, 3);
    }

    /// <summary>
    /// When the texts want more than 384, the badge stops growing and the name's box gives up the
    /// difference, while the counter keeps its full width.
    /// </summary>
    [Fact]
    public void A_long_name_stops_at_the_widest_badge_and_shrinks_inside_it()
    {
        var badge = BadgedRival("long", 2, 10f, name: "Bartholomew Maximilian Featherstonehaugh of the Seventh Street");
        Step();
        Befriend(badge, RivalFriendshipStage.Bff, 3);
        Step();
        Assert.True(badge.nameLabel!.preferredWidth > 384f);
        Assert.Equal(384f, badge.rect!.sizeDelta.X);
        // With three wins the row is 108, so 384 - 134 - 14 leaves 236 for the name, the gap and
        // the counter.
        float room = 384f - (108f + 26f) - 14f;
        float counter = badge.winCounter!.preferredWidth + 3f;
        Assert.Equal(room - (counter + 10f), badge.nameLabel.rectTransform.sizeDelta.X, 3);
    }

    /// <summary>
    /// With no row to stand beside, dot and title form one group centred on zero, and the widest
    /// badge is 320 instead of 384.
    /// </summary>
    [Fact]
    public void Without_a_friendship_row_the_compact_layout_centres_the_title()
    {
        var badge = BadgedRival("compact", 5, 10f);
        badge.friendshipIcons = null;
        badge.winCounter = null;
        // The labels are marked stale so that the next frame lays them out without the two removed
        // parts.
        badge.InvalidateLabels();
        Step();
        float lw = badge.label!.preferredWidth + 2f;
        // For a title 58 wide, lw is 60 and c is 76. The dot then sits at -34 and the title runs
        // from -22 to 38, the right end of a group spanning -38 to 38.
        float c = lw + 16f;
        Assert.Equal(new Vector2(16f - c / 2f, 19f), badge.label.rectTransform.anchoredPosition);
        Assert.Equal(lw, badge.label.rectTransform.sizeDelta.X);
        Assert.Equal(new Vector2(4f - c / 2f, 19f), badge.marker!.rectTransform.anchoredPosition);
        Assert.Equal(Math.Clamp(MathF.Max(badge.nameLabel!.preferredWidth + 36f, c + 36f), 144f, 320f), badge.rect!.sizeDelta.X, 3);
    }

    /// <summary>
    /// Four separate conditions must each be enough to hide a badge. It starts near and fully
    /// visible, so the switched condition is the only reason left for it to go.
    /// </summary>
    [Theory]
    [InlineData("not playing")]
    [InlineData("uncontrollable")]
    [InlineData("round")]
    [InlineData("profile")]
    public void Badges_switch_off_whenever_the_player_is_not_exploring(string why)
    {
        var badge = Known(10f);
        Assert.True(Shown(badge));
        switch (why)
        {
            case "not playing": game.state = Game.States.None; break;
            case "uncontrollable": player.IsControllable = false; break;
            case "round": character.isPlaying = true; break;
            case "profile": badge.SetSuppressedByProfile(true); break;
        }
        Step();
        // Not placed this frame: the canvas goes off at once while the alpha runs down behind it.
        Assert.False(Shown(badge));
        // One frame has taken off only part of the alpha, so the canvas cannot have been switched
        // off by the alpha reaching zero.
        Assert.InRange(Alpha(badge), 0.5f, 0.99f);
        Settle(0.2f);
        Assert.Equal(0f, Alpha(badge));
        Assert.False(Shown(badge));
    }

    /// <summary>
    /// The draw order follows the current distance, whatever the rank or friendship. Swapping the
    /// two rivals must swap the order within a single frame.
    /// </summary>
    [Fact]
    public void Nearer_badges_draw_over_farther_ones()
    {
        var far = BadgedRival("far-off", 3, 70f);
        var near = Known(12f);
        Settle();
        Assert.True(Shown(far) && Shown(near));
        Assert.True(near.badgeCanvas!.sortingOrder > far.badgeCanvas!.sortingOrder);
        // At 35 units this met rival is still inside the fade band, so both badges remain in play
        // for the comparison.
        near.owner!.transform.position = new Vector3(0f, 0f, 35f);
        far.owner!.transform.position = new Vector3(0f, 0f, 20f);
        Step();
        Assert.True(far.badgeCanvas.sortingOrder > near.badgeCanvas.sortingOrder);
    }

    /// <summary>
    /// The badge is placed from its silhouette points. The rival is met and only 10 units away, so
    /// the missing points are what keeps the alpha at 0.
    /// </summary>
    [Fact]
    public void A_badge_without_silhouette_points_never_shows()
    {
        var badge = BadgedRival("shapeless", 2, 10f, withSilhouette: false);
        Step();
        Befriend(badge, RivalFriendshipStage.Pal, 0);
        Settle();
        Assert.Equal(0f, Alpha(badge));
        Assert.False(Shown(badge));
    }

    /// <summary>
    /// Both rivals are unmet, and unmet badges do not fade with distance, so their place relative
    /// to the view is what hides them.
    /// </summary>
    [Fact]
    public void A_rival_behind_the_camera_or_off_to_the_side_is_not_shown()
    {
        var behind = BadgedRival("behind", 2, -10f);
        var aside = BadgedRival("aside", 2, 10f);
        aside.owner!.transform.position = new Vector3(30f, 0f, 10f);
        Settle();
        Assert.False(Shown(behind));
        Assert.False(Shown(aside));
    }

    /// <summary>
    /// PlaySecondWinPulse only leaves a request; the tween on the second win icon starts in a
    /// following frame.
    /// </summary>
    [Fact]
    public void The_second_win_pulse_plays_once_for_exactly_two_wins()
    {
        var badge = Known(10f, won: 2);
        var icon = badge.winIcons[1].transform;
        badge.PlaySecondWinPulse();
        Step();
        Assert.NotNull(badge.pulseTween);
        Step(3);
        Assert.NotEqual(Vector3.One, icon.localScale);
        Settle(0.4f);
        Assert.Null(badge.pulseTween);
        // The icon has to return to its exact scale, or it would stay enlarged after the pulse.
        Assert.Equal(Vector3.One, icon.localScale);
        Settle(0.4f);
        Assert.Null(badge.pulseTween); // one request, one pulse

        Befriend(badge, RivalFriendshipStage.Friend, 1);
        Step();
        badge.PlaySecondWinPulse();
        Step();
        Assert.Null(badge.pulseTween);
        // A negative pulseExpiresAt means that no request is waiting. With one win the request is
        // thrown away, not kept until the second win arrives.
        Assert.True(badge.pulseExpiresAt < 0f);
    }

    /// <summary>
    /// The request is made while the badge is hidden and runs out before the player regains
    /// control, so an old win is not celebrated late.
    /// </summary>
    [Fact]
    public void A_pulse_request_the_badge_cannot_show_in_time_is_dropped()
    {
        var badge = Known(10f, won: 2);
        player.IsControllable = false;
        Settle();
        badge.PlaySecondWinPulse();
        StepSeconds(1f); // longer than the request may wait
        player.IsControllable = true;
        Settle();
        Assert.Null(badge.pulseTween);
        Assert.Equal(Vector3.One, badge.winIcons[1].transform.localScale);
    }

    /// <summary>
    /// The badge compares the identity it is given with its own. Another rival's change leaves the
    /// one win in place, while its own makes it read the store.
    /// </summary>
    [Fact]
    public void A_friendship_change_of_this_rival_alone_reads_the_snapshot_again()
    {
        var badge = Known(10f, won: 1);
        badge.OnFriendshipChanged("someone-else");
        Step();
        Assert.Equal(1, badge.friendship.WonCount);
        badge.OnFriendshipChanged(badge.identity);
        Step();
        // The store has no entry for this rival: it is unknown again, and the texts follow.
        Assert.Equal(RivalFriendshipStage.Unknown, badge.friendship.Stage);
        Assert.Equal("???", badge.nameLabel!.text);
    }

    /// <summary>
    /// The checks come before any further frame, so disabling has to hide the badge itself instead
    /// of leaving that to the fade.
    /// </summary>
    [Fact]
    public void Disabling_hides_the_badge_and_forgets_its_requests()
    {
        var badge = Known(10f, won: 2);
        badge.SetSuppressedByProfile(true);
        badge.PlaySecondWinPulse();
        badge.enabled = false;
        Assert.Equal(0f, Alpha(badge));
        Assert.False(Shown(badge));
        Assert.False(badge.profileSuppressed);
        Assert.True(badge.pulseExpiresAt < 0f);
        badge.enabled = true;
        Settle();
        // The badge can only come back because disabling cleared the profile suppression; nothing
        // here lifts it again.
        Assert.True(Shown(badge));
    }

    /// <summary>
    /// The rival's title and arrow are the badge's own label and marker, so walking up from the
    /// title leads to the badge's canvas.
    /// </summary>
    [Fact]
    public void The_rival_and_the_duel_find_the_badge_through_the_rivals_title_and_dot()
    {
        var badge = BadgedRival("wired", 2, 10f);
        var rival = badge.owner!;
        Assert.Same(badge.label, rival.title);
        Assert.Same(badge.marker, rival.arrow);
        Assert.Same(badge.badgeCanvas, rival.title!.sceneObject.GetComponentInParent<Canvas>(true));
        Assert.Equal("Rival.Name.wired", badge.nameKey);
    }

    /// <summary>
    /// Covers three states at once: a met rival with wins, a stranger far off with the exclamation,
    /// and a met rival inside the fade band, at 33 units about 0.62 strong.
    /// </summary>
    [Fact]
    public void Steady_frames_with_badges_in_view_allocate_nothing()
    {
        var near = Known(12f, won: 2);
        var far = BadgedRival("far", 4, 90f);
        var fading = BadgedRival("fading", 1, 33f);
        Settle();
        Befriend(fading, RivalFriendshipStage.Pal, 0);
        // Fades and text rebuilding finish before the measurement, so only steady frames are
        // counted.
        Settle();
        Assert.True(Shown(near) && Shown(far) && Shown(fading));
        Assert.Equal(0, FewestAllocatedBytes(() => { Step(30); }));
    }
}
