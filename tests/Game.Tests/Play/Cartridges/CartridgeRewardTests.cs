/*
 * Tests the view that presents a won cartridge. Show clones the template into a studio of its own,
 * whose camera renders to a texture displayed in the interface, and about a second later the world
 * is captured and frozen behind it. Clear, or destroying the view, must undo all of this: the
 * freeze, the world cameras, the textures and the material copies. Other tests cover the picture
 * size, the obtained-cartridge view with its Continue button, and the mesh of the celebration
 * effect.
 */
using Handheld.Content.Consoles;
using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane.Tests.Play;

namespace Orvane.Tests.Consoles;

/// <summary>The cartridge reward: its picture size, its steps, the world freeze and the obtained-cartridge view.</summary>
public class CartridgeRewardTests : PlayTest
{
    private readonly Camera world;

    public CartridgeRewardTests()
    {
        ConsoleContent.Register();
        var resources = scene.resourcesManager;
        resources.numberCartObj = GameCount;
        // One empty slot for each game, matching numberCartObj.
        resources._cartObj = new SceneObject?[GameCount];
        world = new SceneObject("WorldCamera", typeof(Camera)).GetComponent<Camera>()!;
        // A camera below the world camera, there to show that the freeze switches child cameras
        // off and on as well.
        new SceneObject("WorldChildCamera", world.transform, typeof(Camera));
    }

    private CartridgeRewardPresentation NewView() =>
        EngineObject.Instantiate(Resources.Load<SceneObject>(CartridgeRewardPresentation.ViewPath)!).GetComponent<CartridgeRewardPresentation>()!;

    /// <summary>
    /// Returns the shared template itself, not an instance; Show makes the clone, as the name
    /// Cartridge3(Clone) tells.
    /// </summary>
    private SceneObject Template(int n) => scene.resourcesManager.GetCartObj(n)!;

    /// <summary>
    /// The cases fit one rule. The size times the scale is first resized in proportion to a height
    /// of 512 to 1024: 400 x 1400 becomes 293 x 1024. The width is then held between 256 and 1536
    /// without touching the height, so 2000 x 600 becomes 1536 x 600 and 200 x 513 becomes 256 x
    /// 513.
    /// </summary>
    [Theory]
    [InlineData(200f, 300f, 2f, 400, 600)]
    [InlineData(200f, 200f, 2f, 512, 512)]
    [InlineData(200f, 700f, 2f, 293, 1024)]
    [InlineData(1000f, 300f, 2f, 1536, 600)]
    [InlineData(330f, 396f, 1.5f, 495, 594)]
    [InlineData(100f, 256.5f, 2f, 256, 513)]
    public void The_picture_renders_at_its_on_screen_size_within_bounds(float w, float h, float scale, int width, int height)
    {
        Assert.Equal((width, height), CartridgeRewardPresentation.RenderSize(new Vector2(w, h), scale));
    }

    [Fact]
    public void Showing_puts_the_cartridge_in_the_studio_in_reward_materials_and_grows_it_in()
    {
        var p = NewView();
        p.Show(Template(3), world);
        Assert.Null(p.studio!.parent);
        Assert.Equal(CartridgeRewardPresentation.StudioPosition, p.studio.position);
        Assert.Equal(CartridgeRewardPresentation.CartridgeTextureName, p.cartridgeTexture!.name);
        Assert.Same(p.cartridgeTexture, p.cartridgeImage!.texture);
        // The studio camera draws into the same texture the interface image shows; if the two
        // differed, the picture would stay empty.
        Assert.Same(p.cartridgeTexture, p.studioCamera!.targetTexture);
        Assert.True(p.studioCamera.enabled);
        var cart = p.Cartridge!;
        Assert.Same(p.hero, cart.transform.parent);
        Assert.Equal(CartridgeRewardStudio.StudioLayer, cart.layer);
        var materials = cart.GetComponent<MeshRenderer>()!.sharedMaterials;
        Assert.All(materials, m => Assert.EndsWith(" (reward only)", m!.name));
        Assert.Equal(0.68f, materials[0]!.GetFloat("_Fill"), 4);
        Assert.Same(p.satinShader, materials[0]!.shader);
        // The template's own materials are untouched.
        Assert.DoesNotContain(" (reward only)", Template(3).GetComponent<MeshRenderer>()!.sharedMaterials[0]!.name);
        // The hero starts at 0.15 of its size and reaches full size within 0.85 s.
        Assert.Equal(0.15f, p.hero!.localScale.X, 3);
        Assert.True(p.celebration!.playing);
        Assert.Equal(1, Sound("8bit_Item"));
        StepSeconds(0.85f);
        Assert.Equal(1f, p.hero.localScale.X, 3);
    }

    private int Sound(string name) => sound.Count(name);

    [Fact]
    public void Showing_twice_keeps_the_first_cartridge()
    {
        var p = NewView();
        p.Show(Template(3), world);
        var first = p.Cartridge;
        // A second Show while a cartridge is on view changes nothing, even for another template.
        p.Show(Template(4), world);
        Assert.Same(first, p.Cartridge);
        Assert.Equal("Cartridge3(Clone)", first!.name);
    }

    [Fact]
    public void Clearing_before_the_capture_never_freezes_the_world()
    {
        var p = NewView();
        p.Show(Template(3), world);
        StepSeconds(1f);
        p.Clear();
        // The capture comes shortly after one second, so this wait runs past its moment. A capture
        // left pending by Clear would freeze the world here with no one to release it.
        StepSeconds(0.5f);
        Assert.False(p.worldFrozen);
        Assert.False(Time.IsFrozen);
        Assert.True(world.enabled);
        Assert.Null(p.worldTexture);
    }

    [Fact]
    public void After_a_second_the_world_freezes_behind_a_blurred_snapshot_and_clearing_brings_it_back()
    {
        var p = NewView();
        // Child 0 is the camera the constructor placed below the world camera.
        var child = world.transform.GetChild(0).GetComponent<Camera>()!;
        p.Show(Template(3), world);
        StepSeconds(1.1f);
        Assert.True(p.worldFrozen);
        Assert.Equal(0f, Time.timeScale);
        Assert.False(world.enabled);
        Assert.False(child.enabled);
        Assert.Same(p.worldTexture, p.worldImage!.texture);
        // The snapshot is shown without a material; Clear puts the blur material back, ready for
        // another showing.
        Assert.Null(p.worldImage.material);
        Assert.True(p.worldImage.enabled);
        // The world camera must not keep a render target after the capture, or it would go on
        // drawing into it once enabled again.
        Assert.Null(world.targetTexture);
        Assert.Equal(CartridgeRewardPresentation.DisplayCameraName, p.displayCamera!.name);
        // With the world cameras off, this camera serves the display. A culling mask of 0 means
        // that it draws no layer of the scene.
        Assert.Equal(0, p.displayCamera.cullingMask);
        // The motion runs on unscaled time while the world is stopped.
        var before = p.hero!.localRotation;
        StepSeconds(0.2f);
        Assert.NotEqual(before, p.hero.localRotation);
        p.Clear();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(world.enabled);
        Assert.True(child.enabled);
        Assert.Equal("Reward blur", p.worldImage.material!.name);
        Assert.False(p.worldImage.enabled);
    }

    // The reward used to save the time scale and write it back: a pause that began during the reward was undone
    // when it closed. It now holds a freeze of its own, so other holders keep theirs.
    [Fact]
    public void Clearing_after_the_freeze_leaves_a_pause_that_began_meanwhile_in_place()
    {
        var p = NewView();
        p.Show(Template(3), world);
        StepSeconds(1.1f);
        var pause = new object();
        // Each holder freezes time under its own key, and time runs again when the last one lets
        // go. Here the reward's hold goes with Clear and the pause's with Unfreeze, so the scale
        // stays 0 between the two.
        Time.Freeze(pause);
        p.Clear();
        Assert.True(Time.IsFrozen);
        Assert.Equal(0f, Time.timeScale);
        Time.Unfreeze(pause);
        Assert.Equal(1f, Time.timeScale);
    }

    [Fact]
    public void Clearing_frees_everything_it_made_and_may_run_again()
    {
        var p = NewView();
        p.Show(Template(3), world);
        StepSeconds(1.1f);
        var cart = p.Cartridge!;
        // The copies and the other objects are noted down before Clear, which empties the view's
        // own references to them.
        var copies = p.materials.ToList();
        var cartridgeTexture = p.cartridgeTexture!;
        var worldTexture = p.worldTexture!;
        var studio = p.studio!.sceneObject;
        p.Clear();
        // The second call finds nothing left to free and must pass without an error.
        p.Clear();
        Step();
        Assert.False(cart);
        Assert.All(copies, m => Assert.False(m));
        Assert.False(cartridgeTexture);
        Assert.False(worldTexture);
        Assert.False(studio);
        Assert.Null(p.cartridgeImage!.texture);
        Assert.Null(p.Cartridge);
    }

    [Fact]
    public void Destroying_the_view_while_the_world_is_frozen_starts_it_again()
    {
        var p = NewView();
        p.Show(Template(3), world);
        StepSeconds(1.1f);
        // Clear is not called here, so the view's own destruction has to release the freeze and
        // turn the world camera on.
        EngineObject.Destroy(p.sceneObject);
        Step();
        Assert.False(Time.IsFrozen);
        Assert.True(world.enabled);
    }

    [Fact]
    public void An_obtained_cartridge_view_continues_once_however_often_Continue_is_pressed()
    {
        int continued = 0;
        CartridgeRewardPresentation.ShowObtained(character, 7, () => continued++);
        var view = SceneObject.FindFirstObjectOfType<CasualSecondaryCartridgeView>()!;
        Assert.Equal("Album.NewCartridge", view.title!.key);
        Assert.Equal("Album.Added", view.subtitle!.key);
        Assert.True(view.backdrop!.sceneObject.activeSelf);
        Assert.False(view.picture!.sceneObject.activeSelf);
        var p = view.GetComponent<CartridgeRewardPresentation>()!;
        Assert.Equal("Cartridge7(Clone)", p.Cartridge!.name);
        view.continueButton!.onClick.Invoke();
        // The view is destroyed at the next step, so it still receives these clicks. The callback
        // must therefore be guarded by the view itself and can't rely on the object being gone.
        view.continueButton.onClick.Invoke();
        view.continueButton.onClick.Invoke();
        Step();
        Assert.Equal(1, continued);
        Assert.False(view);
    }

    [Fact]
    public void The_celebration_draws_nothing_when_stopped_and_only_ring_and_confetti_without_rays()
    {
        var o = new SceneObject("Celebration", typeof(RectTransform), typeof(CartridgeRewardCelebration));
        ((RectTransform)o.transform).sizeDelta = new Vector2(400f, 400f);
        var c = o.GetComponent<CartridgeRewardCelebration>()!;
        var mesh = new VertexHelper();
        c.GetMesh(mesh);
        Assert.Equal(0, mesh.currentVertCount);
        c.Play();
        c.rayCount = 0;
        // Fill adds to what the mesh already holds, so it is emptied before each count.
        mesh.Clear();
        c.Fill(mesh, ((RectTransform)o.transform).rect, 0.5f);
        // 64 ring quads; 16 stars of 4 quads and 32 strips of one.
        Assert.Equal((64 + 16 * 4 + 32) * 4, mesh.currentVertCount);
        c.rayCount = 12;
        mesh.Clear();
        c.Fill(mesh, ((RectTransform)o.transform).rect, 5f);
        // Each of the 12 rays adds one quad, which brings the count to 172 quads or 688 vertices.
        Assert.Equal((12 + 64 + 16 * 4 + 32) * 4, mesh.currentVertCount);
    }
}
