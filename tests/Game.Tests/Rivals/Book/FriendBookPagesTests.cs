/*
 * Renders the friend book's spreads and profile pages to textures and checks the widgets that each
 * Render call leaves bound. The constructor starts a game and instantiates the pages; tests build
 * rivals with Look, give them a history with Duel, then call Render. Its arguments after the
 * roster are the zero-based spread, the rival whose profile to show (null for the card grid),
 * whether the stamp has landed, and the texture now on show.
 */
using Handheld.Content.Foundation;
using Handheld.Content.Rivals.FriendBook;
using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;
using Orvane.Hearthkit;

namespace Orvane.Tests.Rivals;

public sealed class FriendBookPagesTests : FriendshipTest
{
    private readonly GameSceneObjects scene;
    private readonly FriendBookPages pages;

    public FriendBookPagesTests()
    {
        scene = StartGame();
        pages = EngineObject.Instantiate(Resources.Load<SceneObject>(FriendBookPagesContent.PagesPath)!.GetComponent<FriendBookPages>()!);
        pages.sceneObject.SetActive(true);
    }

    /// <summary>
    /// Key index 0 is skipped: seedIndex 0 takes key 1, so the portrait tests expect tile 1 for the
    /// starter and tile 2 plus an offset for the next look.
    /// </summary>
    private static Challenger Look(string identity, int seedIndex, int rank = 0, bool champion = false)
    {
        var rival = Rival(identity, rank, visualKey: FriendBookPortraits.Keys[1 + seedIndex]);
        rival.isChampion = champion;
        return rival;
    }

    /// <summary>
    /// Points are fractions of the spread. A hit returns the slot from 0 to 7, and a point between
    /// cards, such as the centre (0.5, 0.5), returns -1.
    /// </summary>
    [Theory]
    [InlineData(0.042f, 0.486f, 0)]
    [InlineData(0.25f, 0.6f, -1)]
    [InlineData(0.8f, 0.2f, 7)]
    [InlineData(0.3f, 0.5f, 1)]
    [InlineData(0.5f, 0.5f, -1)]
    [InlineData(0.542f, 0.104f, 6)]
    public void A_point_of_the_spread_picks_the_card_under_it(float u, float v, int slot) =>
        Assert.Equal(slot, FriendBookPages.PickCard(new Vector2(u, v)));

    [Fact]
    public void The_authored_cards_sit_exactly_at_the_card_rectangles()
    {
        for (int i = 0; i < FriendBookPages.CardsPerSpread; i++)
        {
            var rt = (Handheld.Engine.UI.RectTransform)pages.cards[i].root!.transform;
            var r = FriendBookPages.CardRect(i);
            // Anchors are fractions of the parent, so the lower corner is the rectangle's origin
            // and the upper one adds its size.
            Assert.Equal(new Vector2(r.x, r.y), rt.anchorMin);
            Assert.Equal(new Vector2(r.x + r.width, r.y + r.height), rt.anchorMax);
        }
        Assert.Equal(FriendBookPages.CompositionLayer, pages.canvas!.sceneObject.layer);
    }

    /// <summary>
    /// Both ends are reserved. 0.004 is 0.4 % but reads 1 because something has been done, and
    /// 0.995 is 99.5 % but reads 99 because something is left. In between, halves don't round up:
    /// 12.5 % reads 12. The fill image is switched off only at exactly 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.004f, 1)]
    [InlineData(0.125f, 12)]
    [InlineData(0.995f, 99)]
    [InlineData(1f, 100)]
    [InlineData(0.5f, 50)]
    public void The_gauge_never_reads_0_once_started_nor_100_before_the_end(float progress, int percent)
    {
        Assert.Equal(percent, FriendBookCompletionGauge.Percentage(progress));
        var gauge = pages.completionGauge!;
        gauge.Bind(progress);
        Assert.Equal(progress > 0f, gauge.fill!.enabled);
        Assert.Equal(percent + "%", gauge.value!.text);
    }

    [Fact]
    public void A_roster_of_17_shows_the_17th_rival_alone_on_spread_3()
    {
        // With 8 cards to a spread, 17 rivals fill two and leave one for the third, index 2. The
        // modulo keeps the look within the first ten seeds while identities stay distinct.
        var roster = Enumerable.Range(0, 17).Select(i => Look("r" + i.ToString("00"), i % 10)).ToList();
        var texture = pages.Render(scene.game, roster, 2, null, false, null);
        Assert.Equal("3/3", pages.pageNumber!.legacy!.text);
        Assert.True(pages.cards[0].root!.activeSelf);
        Assert.Equal("???", pages.cards[0].name!.text); // never met
        Assert.All(pages.cards.Skip(1), c => Assert.False(c.root!.activeSelf));
        Assert.True(pages.grid!.activeSelf);
        Assert.False(pages.profile!.activeSelf);
        Assert.Equal((1200, 900), (texture.width, texture.height));
        Assert.False(pages.canvas!.enabled); // only while rendering
    }

    /// <summary>
    /// Render draws into whichever buffer isn't the one passed last, so a caller must hand back the
    /// texture it is showing. Passing the second one returns the first again.
    /// </summary>
    [Fact]
    public void Two_buffers_alternate_so_the_shown_spread_is_never_drawn_over()
    {
        var roster = new List<Challenger> { Look(Starter, 0) };
        var first = pages.Render(scene.game, roster, 0, null, false, null);
        var second = pages.Render(scene.game, roster, 0, null, false, first);
        Assert.NotSame(first, second);
        Assert.Same(first, pages.Render(scene.game, roster, 0, null, false, second));
    }

    [Theory]
    [InlineData(49, true)]
    [InlineData(50, false)]
    public void A_champion_stays_a_mystery_until_level_50(int level, bool mystery)
    {
        ADataManager.SetInt(DataManager.LEVEL, level);
        var champion = Look(Starter, 0, rank: 6, champion: true);
        // Winning all three games of the starter's deck makes the champion a best friend, so only
        // the player's level can still hide it.
        foreach (int g in new[] { 0, 2, 3 }) Duel(champion, g, won: true);
        pages.Render(scene.game, [champion], 0, null, false, null);
        var card = pages.cards[0];
        var stage = mystery ? RivalFriendshipStage.Unknown : RivalFriendshipStage.Bff;
        Assert.Equal(mystery ? "???" : "Leo", card.name!.text);
        Assert.Equal(FriendBookPages.StageKey(stage), card.stage!.key);
        Assert.Equal(mystery ? "FriendBook.Stage.Unknown" : scene.resourcesManager.ranks[6], card.rank!.key);
        Assert.Equal(FriendBookPages.CardColors[(int)stage], card.paper!.color);
        Assert.Equal(mystery, card.portrait.question!.activeSelf);
        Assert.Equal(!mystery, card.portrait.foil!.activeSelf);
        // Black tints the portrait into a silhouette; white leaves its colours as they are.
        Assert.Equal(mystery ? new Color(0f, 0f, 0f, 1f) : Color.white, card.portrait.image!.color);
    }

    /// <summary>
    /// Index 6 is a valid rank, so 7 is the first one past the end, with -1 covering the other
    /// side. The lost duel matters: the rival has been met, so the unknown label comes from the
    /// rank and not from an unmet rival.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(7)]
    [InlineData(99)]
    public void A_rank_outside_the_tables_shows_the_unknown_rank(int rank)
    {
        var rival = Look(Starter, 0, rank: rank);
        Duel(rival, 0, won: false);
        pages.Render(scene.game, [rival], 0, null, false, null);
        Assert.Equal("FriendBook.Stage.Unknown", pages.cards[0].rank!.key);
        Assert.Equal(FriendBookPages.LockedInk, pages.cards[0].rankMark!.color);
    }

    /// <summary>
    /// The two Render calls differ only in the stamped flag, though all three wins are already
    /// recorded. Before the stamp the page holds back the foil, the stamp and traits two and three,
    /// so that the reveal happens when the stamp lands.
    /// </summary>
    [Fact]
    public void A_best_friend_page_shows_the_friend_look_before_the_stamp_and_everything_at_it()
    {
        var rival = Look(Starter, 0);
        foreach (int g in new[] { 0, 2, 3 }) Duel(rival, g, won: true);
        pages.Render(scene.game, [rival], 0, rival, false, null);
        Assert.False(pages.profilePortrait.foil!.activeSelf);
        Assert.False(pages.stamp!.activeSelf);
        Assert.Equal(["Rival.Fact.map0-rival-00.1", "FriendBook.TraitLocked", "FriendBook.TraitLocked"], pages.traits.Select(t => t.key));
        Assert.Equal(FriendBookPages.LockedInk, pages.traitDots[1].color);

        pages.Render(scene.game, [rival], 0, rival, true, null);
        Assert.True(pages.profilePortrait.foil.activeSelf);
        Assert.True(pages.stamp.activeSelf);
        Assert.Equal("FriendBook.Stage.Bff", pages.stampLabel!.key);
        Assert.Equal(["Rival.Fact.map0-rival-00.1", "Rival.Fact.map0-rival-00.2", "Rival.Fact.map0-rival-00.3"], pages.traits.Select(t => t.key));
        Assert.Equal(FriendBookPages.TraitColors, pages.traitDots.Select(d => d.color));
        Assert.Equal("Wins: 3", pages.winCount!.legacy!.text);
        Assert.Equal(RivalFriendshipStage.Bff, pages.sealEmblem!.Tier);
        Assert.True(pages.profilePortrait.image!.enabled);
        // The photo tile, not the pal's sketch.
        Assert.Equal(FriendBookPages.PortraitRect(1), pages.profilePortrait.image.uvRect);
    }

    /// <summary>
    /// Slots follow deck order 0, 2, 3: game 0 is unplayed and stays hidden, game 2 was lost and
    /// shows its picture without a star, game 3 was won and shows both.
    /// </summary>
    [Fact]
    public void Deck_games_show_their_picture_only_once_played_and_their_star_once_won()
    {
        var rival = Look(Starter, 0); // deck 0, 2, 3
        Duel(rival, 2, won: false);
        Duel(rival, 3, won: true);
        pages.Render(scene.game, [rival], 0, rival, true, null);
        var c = pages.cartridges;
        Assert.Equal([false, true, true], c.Select(s => s.illustration!.enabled));
        Assert.Equal([true, false, false], c.Select(s => s.hidden!.activeSelf));
        Assert.Equal([false, false, true], c.Select(s => s.won!.activeSelf));
        // A pal's portrait is the second tile of its look.
        var pal = Look("map0-rival-01", 1);
        // The game is read from this rival's own deck, since decks differ by identity. One loss is
        // enough to make the rival a pal.
        Duel(pal, RivalFriendshipProgress.Get(pal, Games).Deck[0], won: false);
        pages.Render(scene.game, [pal], 0, pal, true, null);
        // Second tiles come after one full run of first tiles, so the offset is the number of
        // keys: look 2 becomes 2 + Keys.Length.
        Assert.Equal(FriendBookPages.PortraitRect(2 + FriendBookPortraits.Keys.Length), pages.profilePortrait.image!.uvRect);
    }

    [Fact]
    public void A_missing_gauge_is_logged_and_the_page_number_keeps_its_place()
    {
        // Both resources must be replaced before the new instance is created, because the pages
        // built in the constructor already have their gauge and emblem.
        Resources.Register(FriendBookCompletionGauge.ResourcePath, () => null);
        Resources.Register(FriendBookPages.EmblemPath, () => null);
        ExpectErrors();
        var bare = EngineObject.Instantiate(Resources.Load<SceneObject>(FriendBookPagesContent.PagesPath)!.GetComponent<FriendBookPages>()!);
        bare.sceneObject.SetActive(true);
        Assert.Contains(Log.Recent, e => e.Message == FriendBookPages.MissingGaugeError);
        Assert.Null(bare.completionGauge);
        Assert.Null(bare.sealEmblem);
        var rt = (Handheld.Engine.UI.RectTransform)bare.pageNumber!.transform;
        Assert.Equal(0.87f, rt.anchorMin.X);
        // Neither the missing parts nor a null game may stop the grid from rendering.
        bare.Render(null, [Look(Starter, 0)], 0, null, false, null); // still renders
    }
}
