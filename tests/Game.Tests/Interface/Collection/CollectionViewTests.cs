/*
 * Exercises the album screen through CasualCollectionView: its cards, the progress count, the
 * detail panel and the request sent by its play button. The constructor cuts the presentation
 * catalogue to forty entries, sets numberMiniGames to match and builds the view and its detail on
 * a canvas. A test first sets ownership, unlocks and records in the data manager, then calls Show,
 * which hands over the list's Add as launch callback and runs one frame, and at last reads the
 * cards or invokes button events. Launches are judged by the ids that gather in the requests list.
 */
using Handheld.Content.Interface;
using Handheld.Engine.Assets;
using Handheld.Engine.UI;
using Orvane.Tests.Play;

namespace Orvane.Tests.Interface.Collection;

/// <summary>The album screen: its cards and progress, the detail with its best score, and the record run's one request.</summary>
public class CollectionViewTests : PlayTest
{
    private const int Games = 40;
    private readonly CasualCollectionView view;
    private readonly List<int> requests = new();

    public CollectionViewTests()
    {
        scene.resourcesManager.numberMiniGames = Games;
        UseCatalogueOf(Games);
        var canvas = new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas));
        hud.bCloseBag = new SceneObject("CloseBag", hud.transform, typeof(RectTransform), typeof(Button)).GetComponent<Button>();
        view = CollectionViews.AddTo((RectTransform)canvas.transform, hud);
        CollectionViews.AddDetail((RectTransform)canvas.transform, view);
    }

    private DataManager Data => scene.dataManager;

    /// <summary>The first <paramref name="count"/> entries of the shipped presentation catalogue.</summary>
    internal static void UseCatalogueOf(int count)
    {
        // The text is read before Register puts the shortened catalogue under the same path. Reset
        // comes last, so that the catalogue's next read finds the new asset.
        var shipped = Resources.Load<TextAsset>(MiniGamePresentationCatalog.AssetPath)!.text;
        var entries = System.Text.Json.Nodes.JsonNode.Parse(shipped)!.AsArray();
        // The entries are cloned because a JsonNode can have only one parent; putting a node of
        // the parsed array into a second array would throw.
        var first = new System.Text.Json.Nodes.JsonArray(entries.Take(count).Select(e => e!.DeepClone()).ToArray());
        string json = first.ToJsonString();
        Resources.Register(MiniGamePresentationCatalog.AssetPath, () => new TextAsset("MiniGamePresentation", json));
        MiniGamePresentationCatalog.Reset();
    }

    private void Own(int id, bool trial = false) => Data.AddGames(id, trial);

    private void Show()
    {
        view.Show(game, requests.Add);
        Step();
    }

    /// <summary>
    /// Hidden cards stay in the view's list, so the cards on show have to be picked out by their
    /// active flag.
    /// </summary>
    private List<CasualCollectionCard> Active => view.cards.Where(c => c.sceneObject.activeSelf).ToList();

    private static string Shown(GameLocalizedLabel label) => label.legacy!.text;

    /// <summary>
    /// Each row holds the owned ids, those of them on trial, and the expected count. Game 0 is
    /// counted without being listed: with 3, 7 and 12 owned and 7 and 12 on trial, games 0 and 3
    /// remain, which makes 2.
    /// </summary>
    public static TheoryData<int[], int[], int> Collections => new()
    {
        { [], [], 1 },              // a fresh save owns game 0
        { [3], [], 2 },
        { [3, 7], [7], 2 },         // a trial copy shows but does not count
        { [3, 7, 12], [7, 12], 2 },
    };

    [Theory]
    [MemberData(nameof(Collections))]
    public void Every_game_gets_a_card_owned_ones_their_picture_and_the_progress_counts_those_not_on_trial(int[] owned, int[] trials, int counted)
    {
        foreach (int id in owned) Own(id, trials.Contains(id));
        Show();
        Assert.Equal(Games, Active.Count);
        // Game 0 is added by hand because the save owns it without a call to Own.
        var mine = new HashSet<int>(owned) { 0 };
        for (int id = 0; id < Games; id++)
        {
            // Cards are indexed by game id, so card and id can share the loop variable. Picture
            // and mystery exclude each other, and an unowned card keeps its name back behind
            // UI.Discover.
            var card = view.cards[id];
            bool has = mine.Contains(id);
            Assert.Equal(has, card.picture!.sceneObject.activeSelf);
            Assert.Equal(!has, card.mystery!.activeSelf);
            Assert.Equal(has, card.state!.sceneObject.activeSelf);
            Assert.Equal(has, card.button!.interactable);
            Assert.Equal(has ? MiniGamePresentationCatalog.Get(id).nameKey : "UI.Discover", card.title!.key);
            if (has)
            {
                Assert.NotNull(card.picture.sprite);
                Assert.Equal(trials.Contains(id) ? "UI.Trial" : "UI.Owned", card.state.key);
            }
        }
        Assert.Equal(Games - mine.Count, Active.Count(c => c.mystery!.activeSelf));
        Assert.Equal("UI.CollectionCount", view.progress!.key);
        Assert.Equal([counted, Games], view.progress.arguments);
    }

    [Fact]
    public void Cards_are_made_once_and_those_past_the_catalogue_hide_when_it_shrinks()
    {
        Show();
        var first = view.cards[5];
        // Shrinking destroys no cards: all forty stay in the list, the same instances, and only
        // thirty are active. The 1 in the progress is game 0.
        scene.resourcesManager.numberMiniGames = 30;
        view.Refresh();
        Assert.Equal(Games, view.cards.Count);
        Assert.Same(first, view.cards[5]);
        Assert.Equal(30, Active.Count);
        Assert.Equal([1, 30], view.progress!.arguments);
    }

    [Fact]
    public void Nothing_is_built_before_the_screen_has_its_game()
    {
        // Refresh comes before any Show here, so the view has no game yet and must return without
        // making cards.
        view.Refresh();
        Assert.Empty(view.cards);
    }

    [Fact]
    public void The_card_of_an_owned_game_opens_its_detail_a_mystery_card_does_not()
    {
        Own(3);
        Show();
        // Game 4 is not owned. Invoking onClick raises the event itself, without a pointer press,
        // so the closed panel does not rest on the button being greyed out.
        view.cards[4].button!.onClick.Invoke();
        Assert.False(view.detailPanel!.activeSelf);
        view.cards[3].button!.onClick.Invoke();
        Assert.True(view.detailPanel.activeSelf);
        Assert.Equal(3, view.selected);
        Assert.Equal(MiniGamePresentationCatalog.Get(3).nameKey, view.detailTitle!.key);
        Assert.Equal(MiniGamePresentationCatalog.Get(3).instructionKey, view.detailInstruction!.key);
        Assert.Equal("UI.Owned", view.detailState!.key);
        Assert.NotNull(view.detailPicture!.sprite);
    }

    // (record mode unlocked, record or -1, trial) -> (best text, key or "", play interactable)
    public static TheoryData<bool, int, bool, string, bool> Details => new()
    {
        { false, -1, false, "Album.RecordLocked", false },
        { false, 250, false, "Album.RecordLocked", false },
        { true, -1, false, CasualCollectionView.NoRecord, true },
        { true, 0, false, "Album.Best", true },
        { true, 250, true, "Album.Best", true },
    };

    [Theory]
    [MemberData(nameof(Details))]
    public void The_detail_shows_the_best_score_a_dash_without_one_and_plays_only_with_records_unlocked(bool unlocked, int record, bool trial, string best, bool playable)
    {
        Own(3, trial);
        if (unlocked) Data.UnlockMinigameHighscore(3);
        if (record >= 0) Data.SetHighscore(3, record);
        Show();
        view.OpenDetail(3);
        Assert.Equal(trial ? "UI.Trial" : "UI.Owned", view.detailState!.key);
        // The dash is plain text under an empty key, so it is read from the label's text; a score
        // is a localised key with the record as its argument.
        if (best == CasualCollectionView.NoRecord)
        {
            Assert.Equal("", view.detailBest!.key);
            Assert.Equal(CasualCollectionView.NoRecord, Shown(view.detailBest));
        }
        else
        {
            Assert.Equal(best, view.detailBest!.key);
            if (best == "Album.Best") Assert.Equal([record], view.detailBest.arguments);
        }
        Assert.Equal(playable, view.play!.interactable);
        // The event is raised even when play is not interactable, so the view itself must hold the
        // request back.
        view.play.onClick.Invoke();
        Assert.Equal(playable ? [3] : [], requests);
    }

    [Fact]
    public void A_dash_stays_a_dash_after_a_language_change()
    {
        Own(3);
        Data.UnlockMinigameHighscore(3);
        Show();
        view.OpenDetail(3);
        // A language change rewrites labels from their keys; the dash has an empty one and must
        // keep the text it was given.
        GameLocalization.SetLanguage("FR");
        Assert.Equal(CasualCollectionView.NoRecord, Shown(view.detailBest!));
    }

    [Fact]
    public void Two_taps_on_play_send_one_request_and_the_detail_stays_until_the_screen_is_cleared()
    {
        Own(3);
        Data.UnlockMinigameHighscore(3);
        Show();
        view.OpenDetail(3);
        view.play!.onClick.Invoke();
        // The first tap puts the view into its launching state, in which a second tap, Back and
        // opening another game are all ignored. Only one id reaches the list.
        view.play.onClick.Invoke();
        Assert.Equal([3], requests);
        Assert.False(view.play.interactable);

        view.detailBack!.onClick.Invoke();   // ignored while launching
        Assert.True(view.detailPanel!.activeSelf);
        view.OpenDetail(0);
        Assert.Equal(3, view.selected);

        // Clear hides the screen and ends the launch; without that the second round below could
        // not send its own request.
        view.Clear();
        Assert.False(view.detailPanel.activeSelf);
        Assert.False(view.sceneObject.activeSelf);
        Show();
        view.OpenDetail(3);
        view.play.onClick.Invoke();
        Assert.Equal([3, 3], requests);
    }

    [Fact]
    public void Without_a_callback_play_is_never_offered_and_back_closes_the_detail()
    {
        Own(3);
        Data.UnlockMinigameHighscore(3);
        view.Show(game, null);
        Step();
        view.OpenDetail(3);
        Assert.False(view.play!.interactable);
        // PlaySelected is called directly to get past the disabled button. With no callback the
        // launching state must not begin, since it would block Back.
        view.PlaySelected();
        Assert.False(view.launching);
        view.detailBack!.onClick.Invoke();
        Assert.False(view.detailPanel!.activeSelf);
        Assert.Equal(-1, view.selected);
    }

    [Fact]
    public void Showing_again_starts_at_the_top_with_no_detail()
    {
        Own(3);
        Show();
        view.OpenDetail(3);
        // Position 0 is the bottom of the list and 1 the top, so the view has to scroll back up by
        // itself.
        view.scroll!.verticalNormalizedPosition = 0f;
        Show();
        Assert.False(view.detailPanel!.activeSelf);
        Assert.Equal(-1, view.selected);
        Assert.Equal(1f, view.scroll.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_game_won_while_the_album_is_hidden_shows_when_it_is_enabled_again()
    {
        Show();
        view.sceneObject.SetActive(false);
        // The game is won while the view is inactive and neither Show nor Refresh follows, so the
        // card can only be brought up to date by the enabling.
        Own(9);
        view.sceneObject.SetActive(true);
        Assert.True(view.cards[9].picture!.sceneObject.activeSelf);
    }

    [Fact]
    public void Scrolling_the_album_allocates_nothing_once_every_card_has_been_seen()
    {
        Own(3);
        Own(7, true);
        Show();
        var scroll = view.scroll!;
        int f = 0;
        // Down the list and back, a sweep every second.
        void Sweep(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                f++;
                // The phase runs from 0 to 2 over 60 frames. Frame 15 gives 0.5 and position 0.5,
                // frame 30 gives 1 and the bottom, frame 45 gives 1.5 and position 0.5 again, and
                // frame 60 wraps to 0, back at the top.
                float phase = (f % 60) / 30f;
                scroll.verticalNormalizedPosition = phase <= 1f ? 1f - phase : phase - 1f;
                Step();
            }
        }
        // Two full sweeps bring every card into view first, so one-time work is not measured. The
        // counter f carries on between calls, so the measured 60 frames again make one whole
        // sweep.
        Sweep(120);
        Assert.Equal(0, FewestAllocatedBytes(() => Sweep(60)));
    }
}
