using System.Numerics;
using Handheld.Engine;
using Handheld.Engine.Hosting;
using Handheld.Engine.Input;
using Handheld.Engine.Services;
using Orvane;

namespace Handheld.App.Scripting;

/// <summary>
/// A scripted player for the friend book, through the host's scripted input only: the duel script takes it from the
/// home screen to the starter rival's round; this one wins the round with quick A presses, clicks through the
/// result, the reward and the candy, watches the book rise on its own, turn to the rival's page and take its
/// stamp, then opens the book from the HUD and drags a page over to the next spread. It reads the game to know
/// where it is, never to change it.
/// </summary>
[WindowScript("friendbook", "home, Play, the starter duel won, the stamp celebration, the book from the HUD, a page dragged")]
internal sealed class FriendBookScript : ScriptBase<FriendBookScript.Stage>
{
    public enum Stage { Duel, Playing, Results, Celebration, Opening, Dragging, Closing, Done, Failed }

    public static readonly string[] ShotNames = ["home", "play", "duel", "won", "celebration", "stamp", "book", "drag", "next-spread"];

    public const string FinalShot = "next-spread";

    public const float StageTimeout = 40f;

    protected override IReadOnlyList<string> Shots => ShotNames;

    protected override string Final => FinalShot;

    private readonly DuelScript duel;
    private bool handedOver;
    private bool keyDown;
    private float nextKey;
    private Vector2 dragFrom;
    private int dragStep = -1;
    private bool celebrationSeen;
    private float stampedAt = -1f;

    public FriendBookScript(ScriptedInput input, Action<string>? capture, Action finish)
        : base(input, capture, finish, Stage.Duel, Stage.Done, Stage.Failed, "friend book")
    {
        // The duel script's pictures up to the round, under this script's names.
        duel = new DuelScript(input, name =>
        {
            if (name == "home") Shot("home");
            else if (name == "explore") Shot("play");
            else if (name == FailedShot) capture?.Invoke(name);
        }, () => handedOver = true) { handOverAtPlay = true };
    }

    // After the duel script, which plays the way to the round in the same frame.
    protected override int Order => 1001;

    public override void Attach()
    {
        duel.Attach();
        base.Attach();
    }

    public override void Stopped(string why = "the frame limit came first")
    {
        if (Over) return;
        if (!handedOver) duel.Stopped(why);
        base.Stopped(why);
    }

    protected override void LetGo()
    {
        ReleaseKey();
        if (fingerUpAt >= 0 || dragStep >= 0) input.PointerUp();
    }

    protected override void Step()
    {
        if (stage == Stage.Duel)
        {
            if (duel.Succeeded && handedOver) Enter(Stage.Playing);
            else if (duel.FailureReason is { } why) Fail("the way to the duel failed: " + why);
            return;
        }
        var game = OVBehaviour.GAME;
        var player = OVBehaviour.PLAYER;
        var character = player ? player.character : null;
        var ui = game && game.menuGame ? game.menuGame.casualUI : null;
        var book = ui ? ui!.friendBook : null;
        if (!game || !player || !character || !book)
        {
            Fail("the game, its avatar or the friend book is missing");
            return;
        }
        switch (stage)
        {
            case Stage.Playing: Playing(character!); break;
            case Stage.Results: Results(game, character!, book!); break;
            case Stage.Celebration: Celebration(book!); break;
            case Stage.Opening: Opening(book!); break;
            case Stage.Dragging: Dragging(book!); break;
            case Stage.Closing: Closing(book!); break;
        }
        GiveUpAfter(StageTimeout);
    }

    // Quick A presses: the starter's weight lifting pays a point for each.
    private void Playing(Character character)
    {
        if (!character.isPlaying)
        {
            ReleaseKey();
            Enter(Stage.Results);
            return;
        }
        if (stageTime >= 2f) Shot("duel");
        if (stageTime < nextKey) return;
        if (keyDown) ReleaseKey();
        else
        {
            input.Press(Key.J);
            keyDown = true;
        }
        nextKey = stageTime + (keyDown ? 0.06f : 0.05f);
    }

    private void ReleaseKey()
    {
        if (!keyDown) return;
        input.Release(Key.J);
        keyDown = false;
    }

    // The result card, the cartridge reward and the candy, each continued as it shows; an interstitial is closed with the back key.
    private void Results(Game game, Character character, FriendBookCoordinator book)
    {
        if (book.IsCelebrating)
        {
            Enter(Stage.Celebration);
            return;
        }
        if (stageTime >= 1.2f) Shot("won");
        if (ClosingAd()) return;
        if (stageTime < 1.5f || stageTime < nextRetry || fingerUpAt >= 0) return;
        var banner = character.controllerParent ? character.controllerParent!.sceneObject.GetComponentInChildren<ConsoleResultBanner>(true) : null;
        var reward = character.GetComponent<CartridgeDuel>();
        var earn = game.menuGame && game.menuGame.menuCoin ? game.menuGame.menuCoin.earnCoin : null;
        if ((banner && banner!.view && ScreenPoints.TryButton(banner.view!.victoryButton, out var at))
            || (reward && reward!.ui && ScreenPoints.TryButton(reward.ui!.continueButton, out at))
            || (earn && ScreenPoints.TryButton(earn!.bTakeIt, out at)))
        {
            Tap(at);
            nextRetry = stageTime + 1f;
        }
    }

    private void Celebration(FriendBookCoordinator book)
    {
        if (book.IsCelebrating)
        {
            celebrationSeen = true;
            if (stageTime >= 0.5f) Shot("celebration");
            // The stamp lifting off its fresh print, the ink and sparkles in the air.
            if (book.StampVisible && stampedAt < 0f) stampedAt = stageTime;
            if (stampedAt >= 0f && stageTime >= stampedAt + 0.3f) Shot("stamp");
            return;
        }
        if (celebrationSeen && !book.IsOpen && stageTime >= 0.5f)
        {
            if (!Taken.Contains("stamp")) Fail("the celebration closed without its stamp");
            else Enter(Stage.Opening);
        }
    }

    private void Opening(FriendBookCoordinator book)
    {
        if (book.IsSettled)
        {
            if (stageTime >= 0.4f)
            {
                Shot("book");
                Enter(Stage.Dragging);
            }
            return;
        }
        if (book.IsOpen || stageTime < 1f || stageTime < nextRetry) return;
        if (ScreenPoints.TryButton(book.Entry, out var at) && Tap(at)) nextRetry = stageTime + 2f;
    }

    // One finger on the right page, slid to the left over a second: the next spread is turned in under it.
    private void Dragging(FriendBookCoordinator book)
    {
        var stage = book.Stage;
        if (stage is null || !stage)
        {
            Fail("the book closed during the drag");
            return;
        }
        if (dragStep < 0)
        {
            if (!book.IsSettled || fingerUpAt >= 0) return;
            var cam = stage.PresentationCamera!;
            var p = cam.WorldToScreenPoint(stage.book!.TransformPoint(FriendBookStage.PaperPosition(new Vector2(0.86f, 0.45f))));
            dragFrom = new Vector2(p.X, Screen.height - p.Y);
            input.PointerDown(dragFrom);
            dragStep = 0;
            return;
        }
        const int Steps = 40;
        if (dragStep < Steps)
        {
            dragStep++;
            float reach = 0.7f * Screen.width;
            input.PointerMove(dragFrom + new Vector2(-reach * dragStep / Steps, 0f));
            if (dragStep == Steps / 4) Shot("drag"); // the leaf lifted and curling, before it stands on edge
            return;
        }
        if (dragStep == Steps)
        {
            input.PointerUp();
            dragStep++;
            return;
        }
        if (book.IsSettled && stageTime >= 0.5f)
        {
            if (book.Spread != 1) Fail($"the drag left the book on spread {book.Spread + 1}");
            else
            {
                Shot("next-spread");
                Enter(Stage.Closing);
            }
        }
    }

    private void Closing(FriendBookCoordinator book)
    {
        if (!book.IsOpen)
        {
            Finish();
            return;
        }
        if (stageTime < nextRetry || fingerUpAt >= 0) return;
        if (ScreenPoints.TryButton(book.close, out var at) && Tap(at)) nextRetry = stageTime + 2f;
    }
}
