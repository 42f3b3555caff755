/*
 * Drives the 3D bag through BagManager and checks its pages, page buttons, hinge angles, pop-out,
 * camera framing and covers. The constructor lays out the hands, camera, animator and page
 * buttons; a test then calls Build, which adds the owned games, creates the album and initialises
 * the manager, and goes on to OpenBag, TurnPage and CloseBag. Hinges, album scale and field of
 * view move over time, so the clock is stepped before they are read, while the page index and the
 * buttons already follow when a call returns. The framing and cover tests call FieldOfView and
 * SetCover directly and need no Build.
 */
using Handheld.Content.Avatar;
using Handheld.Engine.Animation;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane.Tests.Play;

namespace Orvane.Tests.Interface.Collection;

/// <summary>The 3D bag: its pages of owned cartridges, the page buttons, the hinges, the framing camera and the covers.</summary>
public class BagTests : PlayTest
{
    private readonly SceneObject hand;
    private readonly Camera camera;
    private readonly Animator animator;
    private readonly Button previous, next;
    /// <summary>
    /// Null until Build has run, so Album, Shown and the bag calls all depend on Build coming
    /// first.
    /// </summary>
    private BagManager bag = null!;

    public BagTests()
    {
        scene.resourcesManager._gameSprite = new Sprite?[GameCount];
        hand = new SceneObject("Hands", character.transform);
        // The hand starts in the closed pose, the same one it must have returned to after closing.
        hand.transform.localEulerAngles = BagManager.ClosedHandEuler;
        var rig = new SceneObject("Rig", character.transform);
        rig.transform.localPosition = new Vector3(0f, 3.4f, -7.2f);
        // The object's name matters: the manager finds its camera by CameraName, and under another
        // name collectionCamera stays null. The 55 degrees set next are the resting view that the
        // tests compare with.
        camera = new SceneObject(BagManager.CameraName, rig.transform, typeof(Camera)).GetComponent<Camera>()!;
        camera.fieldOfView = 55f;
        camera.transform.localEulerAngles = new Vector3(12f, 0f, 0f);
        animator = character.sceneObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = BagContent.PlayerController();
        previous = new SceneObject("PagePrevious", hud.transform, typeof(RectTransform), typeof(Button)).GetComponent<Button>()!;
        next = new SceneObject("PageNext", hud.transform, typeof(RectTransform), typeof(Button)).GetComponent<Button>()!;
        // The names are easy to mix up: bTurnPage is the button back to the previous page,
        // bTurnDownPage the one to the next.
        hud.bTurnPage = previous;
        hud.bTurnDownPage = next;
    }

    /// <summary>
    /// Ids start at 1 because a save already owns game 0, so owned includes it: 9 adds ids 1 to 8.
    /// The games and the album are in place before Init runs, and a test that renames the camera
    /// does so before calling this.
    /// </summary>
    private void Build(int miniGames, int owned)
    {
        for (int id = 1; id < owned; id++) scene.dataManager.AddGames(id, false);
        BagContent.Album(character.transform, BagContent.PagesFor(miniGames));
        bag = character.sceneObject.AddComponent<BagManager>();
        bag.Init(animator, hand);
    }

    private BagBehaviour Album => bag.bag!;

    private int Shown(int page) => Album.pages[page].slots.Count(s => s.cartridge!.activeSelf);

    /// <summary>
    /// Compares rotations and not Euler angles, which can describe one rotation in several ways.
    /// The absolute value is needed because q and -q are the same rotation. The dot product is the
    /// cosine of half the angle between them, so 0.99995 allows a difference of about 1.1 degrees.
    /// </summary>
    private static void AssertHinge(float degrees, Page page) =>
        Assert.True(MathF.Abs(Quaternion.Dot(Rotation.Euler(degrees, 0f, 0f), BagBehaviour.Hinge(page)!.localRotation)) > 0.99995f,
            $"hinge at {BagBehaviour.Hinge(page)!.localEulerAngles}, expected {degrees} degrees");

    /// <summary>
    /// The number of mini-games sets the page count and the number owned sets how they fill. With
    /// 40 games at eight a page there are 5 pages, and 17 owned fill them 8, 8, 1, 0, 0; a ninth
    /// mini-game already needs a second page.
    /// </summary>
    [Theory]
    [InlineData(9, 9, 2, new[] { 8, 1 })]
    [InlineData(40, 9, 5, new[] { 8, 1, 0, 0, 0 })]
    [InlineData(40, 17, 5, new[] { 8, 8, 1, 0, 0 })]
    [InlineData(8, 3, 1, new[] { 3 })]
    public void Each_page_shows_the_next_eight_owned_games_and_the_rest_of_its_slots_empty(int miniGames, int owned, int pages, int[] perPage)
    {
        Build(miniGames, owned);
        Assert.Equal(pages, Album.pages.Length);
        Assert.All(Album.pages, p => Assert.Equal(Page.GAMES_PER_PAGE, p.slots.Length));
        bag.OpenBag();
        for (int p = 0; p < pages; p++)
        {
            // OpenBag already shows page 0, so a turn comes before every page except the first.
            if (p > 0) bag.TurnPage(1);
            Assert.Equal(perPage[p], Shown(p));
            Assert.Equal(p, bag.pageIndex);
            Assert.Equal(p < pages - 1, next.interactable);
            Assert.Equal(p > 0, previous.interactable);
        }
        var games = scene.dataManager.GetGames();
        var cover = Album.pages[0].slots[0].iGame!;
        Assert.Same(scene.resourcesManager.GetGameSprite(games[0]), cover.sprite);
    }

    // Turns past either end leave the page where it is.
    [Theory]
    [InlineData(new[] { 2 }, 0)]
    [InlineData(new[] { 2, 2, 1 }, 1)]
    [InlineData(new[] { 1, 1, 1 }, 1)]
    [InlineData(new[] { 1, 1, 2, 2, 2 }, 0)]
    public void A_turn_past_either_end_is_ignored(int[] turns, int page)
    {
        // Nine games make two pages, and a turn of 1 goes forward, 2 back. For 1, 1, 2, 2, 2 the
        // page goes 0 to 1, stays at 1, returns to 0 and stays there twice. Page 1 holds only the
        // ninth game.
        Build(9, 9);
        bag.OpenBag();
        foreach (int d in turns) bag.TurnPage(d);
        Step();
        Assert.Equal(page, bag.pageIndex);
        Assert.Equal(page < 1, next.interactable);
        Assert.Equal(page > 0, previous.interactable);
        Assert.Equal(page == 1 ? 1 : 8, Shown(page));
    }

    [Fact]
    public void Opening_again_after_closing_on_the_last_page_offers_next_again()
    {
        Build(40, 20);
        bag.OpenBag();
        // Forty games make five pages, so four turns from page 0 reach the last one and next is
        // switched off. Opening again must undo that as well as the page index.
        for (int i = 0; i < 4; i++) bag.TurnPage(1);
        Assert.False(next.interactable);
        bag.CloseBag();
        StepSeconds(1.5f);
        bag.OpenBag();
        Assert.Equal(0, bag.pageIndex);
        Assert.True(next.interactable);
        Assert.False(previous.interactable);
    }

    [Fact]
    public void The_pages_stand_up_in_turn_and_fold_back_into_a_fan()
    {
        Build(40, 20);
        bag.OpenBag();
        // Each wait is long enough for the hinges in motion to come to rest. A turned page lies at
        // TurnedAngle while its successor stands at OpenAngle; turning back stands the first up
        // again and lays the second down to 0.
        StepSeconds(1.7f);
        AssertHinge(BagBehaviour.OpenAngle, Album.pages[0]);
        bag.TurnPage(1);
        StepSeconds(0.7f);
        AssertHinge(BagBehaviour.TurnedAngle, Album.pages[0]);
        AssertHinge(BagBehaviour.OpenAngle, Album.pages[1]);
        bag.TurnPage(2);
        StepSeconds(0.8f);
        AssertHinge(BagBehaviour.OpenAngle, Album.pages[0]);
        AssertHinge(0f, Album.pages[1]);
        bag.CloseBag();
        StepSeconds(0.9f);
        // Closed pages rest one degree apart, page p at p degrees, which for five pages makes a
        // fan from 0 to 4.
        for (int p = 0; p < Album.pages.Length; p++) AssertHinge(p, Album.pages[p]);
    }

    [Fact]
    public void The_animator_pops_the_album_out_and_tucks_it_away()
    {
        Build(9, 9);
        var album = Album.transform;
        Step();
        Assert.False(Album.sceneObject.activeSelf);
        bag.OpenBag();
        Assert.True(Album.sceneObject.activeSelf);
        // The Page parameter is already set when OpenBag returns; the scale only follows as the
        // animation plays, so it is read after a wait.
        Assert.Equal(1f, animator.GetFloat("Page"));
        StepSeconds(0.6f);
        Assert.Equal(1f, album.localScale.X, 2);
        bag.TurnPage(1);
        StepSeconds(0.6f);
        Assert.Equal(1f, album.localScale.X, 2);
        bag.CloseBag();
        StepSeconds(1.4f);
        Assert.Equal(0f, album.localScale.X, 2);
        Assert.False(Album.sceneObject.activeSelf);   // put away whole once closed
    }

    [Fact]
    public void While_open_the_camera_frames_the_album_and_closing_gives_back_its_view_and_the_fight()
    {
        Build(9, 9);
        var rest = camera.transform.localRotation;
        // Cleared beforehand, so that the true found after closing has to have been set along the
        // way.
        player.canFight = false;
        bag.OpenBag();
        StepSeconds(1f);
        var centre = Album.transform.position;
        var forward = camera.transform.forward;
        var toward = Vector3.Normalize(bag.albumRenderers[0].bounds.center - camera.transform.position);
        // A dot product above 0.99 keeps the view direction within about 8 degrees of the centre
        // of the album's bounds.
        Assert.True(Vector3.Dot(forward, toward) > 0.99f);
        Assert.InRange(camera.fieldOfView, BagManager.MinFieldOfView, BagManager.MaxFieldOfView);
        Assert.NotEqual(55f, camera.fieldOfView);

        bool done = false;
        bag.CloseBag(() => done = true);
        // Half a second after closing the camera is back at rest but the callback is still
        // waiting, so callers must not take the restored view as the end of the close.
        StepSeconds(0.5f);
        Assert.Equal(55f, camera.fieldOfView, 2);
        Assert.True(Quaternion.Dot(rest, camera.transform.localRotation) > 0.9999f);
        Assert.False(done);
        StepSeconds(1f);
        Assert.True(done);
        Assert.True(player.canFight);
        Assert.Equal(BagManager.ClosedHandEuler.X, hand.transform.localEulerAngles.X, 1);
    }

    // (album box size, distance in front of the camera, aspect) -> the clamp that holds, or none
    [Theory]
    [InlineData(0.05f, 20f, 0.46f, BagManager.MinFieldOfView)]
    [InlineData(30f, 2f, 0.46f, BagManager.MaxFieldOfView)]
    [InlineData(1.2f, 3f, 0.46f, -1f)]
    [InlineData(1.2f, 3f, 2f, -1f)]
    public void The_framing_fits_the_album_within_35_and_100_degrees(float size, float distance, float aspect, float clamp)
    {
        var view = new SceneObject("View").transform;
        var bounds = new Bounds(new Vector3(0f, 0f, distance), new Vector3(size));
        float fov = BagManager.FieldOfView(bounds, view, aspect, 0.3f);
        // A clamp of -1 marks the rows where neither limit applies; these are checked by
        // projecting the box again below.
        if (clamp > 0f) Assert.Equal(clamp, fov);
        else
        {
            Assert.InRange(fov, BagManager.MinFieldOfView + 0.01f, BagManager.MaxFieldOfView - 0.01f);
            // The nearest corners fill exactly the share allowed on the tighter axis.
            float half = MathF.Tan(fov * MathF.PI / 360f);
            float z = distance - size / 2f;
            float fill = MathF.Max(size / 2f / (z * half * aspect * BagManager.WidthShare), size / 2f / (z * half * BagManager.HeightShare));
            Assert.Equal(1f, fill, 3);
        }
    }

    [Fact]
    public void Corners_behind_the_near_plane_are_left_out_of_the_framing()
    {
        var view = new SceneObject("View").transform;
        // This box spans z from -5.5 to -4.5, wholly behind the view. With no corner left to fit,
        // the result falls to the minimum.
        var behind = new Bounds(new Vector3(0f, 0f, -5f), new Vector3(1f));
        Assert.Equal(BagManager.MinFieldOfView, BagManager.FieldOfView(behind, view, 0.5f, 0.3f));
    }

    /// <summary>
    /// The cover square is 0.64 units wide. At 100 pixels per unit, 256 pixels are 2.56 units and
    /// 0.64 / 2.56 gives k = 0.25; 64 pixels at 100, or 256 at 400, are 0.64 already and keep k =
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(256, 192, 100f, 0.25f)]   // wider: the width fits 0.64
    [InlineData(192, 256, 100f, 0.25f)]   // taller: the height fits
    [InlineData(64, 64, 100f, 1f)]
    [InlineData(256, 192, 400f, 1f)]
    public void A_cover_is_mirrored_and_fitted_into_the_cover_square(int width, int height, float pixelsPerUnit, float k)
    {
        var slot = new SceneObject("Slot", typeof(BagSlot)).GetComponent<BagSlot>()!;
        slot.iGame = new SceneObject("Cover", slot.transform, typeof(SpriteRenderer)).GetComponent<SpriteRenderer>();
        var sprite = Sprite.Create(new Texture2D(width, height), pixelsPerUnit);
        slot.SetCover(sprite);
        // The negative x does the mirroring. Clearing the cover below must leave this scale as it
        // was.
        Assert.Equal(new Vector3(-k, k, k), slot.iGame!.transform.localScale);
        Assert.Same(sprite, slot.iGame.sprite);
        slot.SetCover(null);
        Assert.Equal(new Vector3(-k, k, k), slot.iGame.transform.localScale);
    }

    [Fact]
    public void Without_its_camera_the_bag_still_opens_turns_and_closes()
    {
        camera.sceneObject.name = "Other";
        Build(9, 9);
        Assert.Null(bag.collectionCamera);
        bool done = false;
        bag.OpenBag();
        bag.TurnPage(1);
        StepSeconds(1f);
        // With no collectionCamera the manager leaves the renamed camera alone, yet turning,
        // closing and the callback must still work.
        Assert.Equal(55f, camera.fieldOfView);
        bag.CloseBag(() => done = true);
        StepSeconds(1.5f);
        Assert.True(done);
    }
}
