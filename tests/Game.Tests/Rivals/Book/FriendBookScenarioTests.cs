using Handheld.Content.Foundation;
using Handheld.Engine.Input;
using Handheld.Engine.Storage;
using Orvane.Hearthkit;
using Orvane.Tests.Play;

namespace Orvane.Tests.Rivals;

/// <summary>
/// The friend book on the real town, avatar and HUD: a deck win against the never-met starter rival, and back in
/// the neighbourhood the book rises by itself on the starter's spread, turns to the starter's page, stamps once
/// and closes; what reached the save is the friendship store's own form.
/// </summary>
public sealed class FriendBookScenarioTests : GameTest
{
    private const float Tick = 1f / 20f;
    private GameSceneObjects scene = null!;
    private TestAds ads = null!;

    public FriendBookScenarioTests() : base(withTown: true) { }

    private Game Game => scene.game;
    private static Player Player => OVBehaviour.PLAYER;
    private static Character Character => OVBehaviour.PLAYER.character;
    private FriendBookCoordinator Book => Game.menuGame.casualUI!.friendBook!;

    [Fact]
    public void A_deck_win_against_an_unknown_rival_is_stamped_in_the_book_once_back_in_town()
    {
        Random.InitState(7);
        scene = StartGame();
        ads = new SceneObject("TestAds", Hub.transform, typeof(TestAds)).GetComponent<TestAds>()!;
        ads.showInterstitials = true;
        Step();
        Game.menuHome.bPlay!.onClick.Invoke();
        ads.CloseInterstitial();
        Step();
        Assert.Equal(Game.States.Playing, Game.state);

        var starter = Rival(RivalCartridgeDeck.StarterIdentity);
        Assert.Equal(RivalFriendshipStage.Unknown, RivalFriendshipProgress.Get(starter, scene.resourcesManager.numberMiniGames).Stage);
        Aim(starter);
        Until(() => CartridgeDuel.For(Character).Drawing, 1f);
        Until(() => Game.menuGame.menuPopup!.sceneObject.activeInHierarchy, 10f);
        Game.menuGame.menuPopup!.view!.play!.onClick.Invoke();
        Until(() => Character.isPlaying, 4f);
        Assert.False(RivalFriendshipProgress.TryPeek(out _)); // the duel's attempt hides the queue
        var keys = new ScriptedInput();
        while (Character.isPlaying)
        {
            int before = Player.score;
            keys.Hold(Key.J, 1).Next();
            Step(2, Tick);
            if (Player.score == before) Player.AddPoint();
        }
        Assert.True(starter.isDefeat);
        Assert.False(Book.IsOpen); // not during the result screens

        // Result card, reward and candy; then exploring again, and the book rises by itself.
        var banner = Character.controllerParent!.sceneObject.GetComponentInChildren<ConsoleResultBanner>(true)!;
        Until(() => Active(banner.view!.victoryButton), 2f);
        banner.view!.victoryButton!.onClick.Invoke();
        CartridgeDuel.For(Character).ui!.continueButton!.onClick.Invoke();
        var earn = Game.menuGame.menuCoin.earnCoin!;
        Until(() => Active(earn.bTakeIt), 3f);
        earn.bTakeIt!.onClick.Invoke();
        ads.CloseInterstitial();
        int stamps = 0;
        Until(() => Book.IsCelebrating, 3f);
        Book.Stage!.Stamped += () => stamps++;
        Assert.Equal(0, Book.Spread);
        Assert.True(Book.Pages!.grid!.activeSelf); // it rises on the index spread that holds the rival's card
        Assert.Same(starter, Book.Detail);
        Until(() => Book.Pages!.profile!.activeSelf, 2f); // then turns to the rival's page
        Until(() => Book.StampVisible, 3f);
        Until(() => !Book.IsOpen, 5f);
        Assert.Equal(1, stamps);
        Assert.True(Player.IsControllable);
        Assert.False(RivalFriendshipProgress.TryPeek(out _));

        var s = RivalFriendshipProgress.Get(starter, scene.resourcesManager.numberMiniGames);
        Assert.Equal((RivalFriendshipStage.Friend, 1, 1), (s.Stage, s.WonCount, s.RevealedTraits));
        Assert.Equal("{\"version\":1,\"legacyImported\":true,\"rivals\":[{\"identity\":\"map0-rival-00\",\"played\":[0],\"won\":[0],\"traits\":1}],\"pending\":[]}",
            Preferences.GetString(ADataManager.GetKey(RivalFriendshipProgress.SaveKey)));
        var record = Assert.Single(SalonProgress.Read());
        Assert.Equal((RivalCartridgeDeck.StarterIdentity, 0, 0), (record.identity, record.gameId, record.rank));
        Assert.Equal(starter.GetComponent<SalonOpponent>()!.visualKey, record.visualKey);
        Assert.NotEmpty(record.visualKey);

        // Nothing celebrates twice.
        StepSeconds(2f, Tick);
        Assert.False(Book.IsOpen);
    }

    private void Aim(Challenger rival)
    {
        Until(() =>
        {
            var to = rival.transform.position - Character.transform.position;
            Character.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(to.X, to.Z));
            return Character.challengerTargeted == rival;
        }, 2f);
        Game.menuGame.bFight!.onClick.Invoke();
    }


    private static bool Active(Handheld.Engine.UI.Button? button) => button && button!.sceneObject.activeInHierarchy;

    private Challenger Rival(string identity) => MapRival(Game, identity);
}
