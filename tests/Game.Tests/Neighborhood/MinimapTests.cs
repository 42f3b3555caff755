/*
 * Builds a minimap by hand over a small square town and checks its pins, labels, player arrow and
 * drawn picture. The constructor wires the layers and pin templates and gives the game's map a
 * layout with known bounds, so a world position turns into an easily worked fraction of the map.
 * Tests of placement or drawing call `Display` and then step frames, because markers and picture
 * are brought up to date as frames run. Registering pins works without `Display`, and the material
 * rules are called directly on `NeighborhoodMapRenderer`.
 */
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane.Tests.Play;

namespace Orvane.Tests.Neighborhood;

public sealed class MinimapTests : PlayTest
{
    /// <summary>
    /// Three ranks that differ only in red, so a pin's colour shows which index was used and the
    /// valid range is 0 to 2.
    /// </summary>
    private static readonly Color[] Ranks = [Color.FromBytes(10, 0, 0), Color.FromBytes(20, 0, 0), Color.FromBytes(30, 0, 0)];
    private readonly Minimap minimap;
    private readonly NeighborhoodMapLayout layout;
    private readonly SceneObject town;

    /// <summary>
    /// The minimap object is left inactive at the end, so a test that needs it running has to call
    /// `Display` itself.
    /// </summary>
    public MinimapTests()
    {
        var o = new SceneObject("Minimap", typeof(RectTransform));
        o.SetActive(false);
        minimap = o.AddComponent<Minimap>();
        minimap.rivalRankColors = Ranks;
        minimap.indicatorsParent = Layer("Rivals", o);
        minimap.championsParent = Layer("Champions", o);
        minimap.hintsParent = Layer("Candies", o);
        minimap.secretsParent = Layer("Secrets", o);
        minimap.championsHiding = Layer("Cover", o).sceneObject;
        minimap.challengerTemplate = Pin("Rival pin", o, rival: true);
        minimap.candyTemplate = Pin("Candy pin", o, rival: false);
        minimap.secretTemplate = Pin("Secret pin", o, rival: false);
        minimap.playerMarker = Layer("Arrow", o);
        minimap.schoolLabel = Layer("School", o);
        var filter = new SceneObject("Filter", o.transform, typeof(RectTransform), typeof(Toggle));
        minimap.candyFilter = filter.GetComponent<Toggle>();
        minimap.candyFilter!.isOn = true;
        var picture = new SceneObject("City", o.transform, typeof(RectTransform), typeof(RawImage), typeof(NeighborhoodMapRenderer));
        ((RectTransform)picture.transform).sizeDelta = new Vector2(700f, 700f);
        minimap.iCity = picture.GetComponent<RawImage>();
        minimap.mapRenderer = picture.GetComponent<NeighborhoodMapRenderer>();

        layout = game.map!.sceneObject.AddComponent<NeighborhoodMapLayout>();
        // The town runs from -100 to 100 on both axes, so a place on the map is (x + 100) / 200
        // across and (z + 100) / 200 up. The school at (50, 0) therefore belongs at (0.75, 0.5).
        layout.bounds = new Rect(-100f, -100f, 200f, 200f);
        town = new SceneObject("Environment", game.map.transform);
        layout.environment = town.transform;
        var school = new SceneObject("School", game.map.transform);
        school.transform.position = new Vector3(50f, 0f, 0f);
        layout.school = new NeighborhoodMapLayout.Landmark(school.transform, Vector3.Zero);
        // Uses the school's transform with an offset of 50 in Z, which puts the champions at (50,
        // 50) in the world and (0.75, 0.75) on the map.
        layout.champions = new NeighborhoodMapLayout.Landmark(school.transform, new Vector3(0f, 0f, 50f));
    }

    /// <summary>
    /// The anchors start around the middle of the parent, so a label nobody has placed reads as
    /// (0.5, 0.5). No expected place in these tests has that value, so a missed update shows up.
    /// </summary>
    private static RectTransform Layer(string name, SceneObject parent)
    {
        var rt = (RectTransform)new SceneObject(name, parent.transform, typeof(RectTransform)).transform;
        rt.anchorMin = new Vector2(0.49f, 0.49f);
        rt.anchorMax = new Vector2(0.51f, 0.51f);
        return rt;
    }

    /// <summary>
    /// Templates are inactive so that they do not show as pins themselves. A rival pin's `fill`
    /// points at its own image, which is why `PinColor` can read the rank colour from that image.
    /// </summary>
    private static SceneObject Pin(string name, SceneObject parent, bool rival)
    {
        var pin = new SceneObject(name, parent.transform, typeof(RectTransform), typeof(Image));
        if (rival) pin.AddComponent<MinimapRivalPin>().fill = pin.GetComponent<Image>();
        pin.SetActive(false);
        return pin;
    }

    private Color PinColor(Transform rival, bool champion = false) =>
        (champion ? minimap.champions : minimap.challengers)[rival].GetComponent<Image>()!.color;

    [Fact]
    public void Registering_a_rival_again_leaves_one_pin_with_the_new_rank_clamped_to_the_colours()
    {
        var node = new SceneObject("Rival").transform;
        // The same transform is registered each time, so it acts as the key and a new entry
        // replaces the old pin. With three colours, rank 9 is clamped to index 2 and rank -4 to
        // index 0.
        minimap.AddToChallengers(node, 1, false);
        var first = minimap.challengers[node];
        minimap.AddToChallengers(node, 9, false);
        // A frame passes before the old pin is checked, so that its removal can take effect.
        Step();
        Assert.False(first.IsAlive);
        Assert.Single(minimap.challengers);
        Assert.Equal(Ranks[2], PinColor(node));
        minimap.AddToChallengers(node, -4, false);
        Assert.Equal(Ranks[0], PinColor(node));
        Assert.Same(minimap.indicatorsParent, minimap.challengers[node].transform.parent);
        minimap.AddToChallengers(node, 1, true);
        Assert.Same(minimap.championsParent, minimap.champions[node].transform.parent);
    }

    [Fact]
    public void Without_rank_colours_a_pin_keeps_its_colour_and_the_fault_is_said_once()
    {
        minimap.rivalRankColors = [];
        var own = minimap.challengerTemplate!.GetComponent<Image>()!.color;
        // Two rivals are added but one error is expected, so the report must not repeat for each
        // pin. Both pins must still be made, with the colour of the template.
        ExpectErrors(1);
        minimap.AddToChallengers(new SceneObject("A").transform, 2, false);
        minimap.AddToChallengers(new SceneObject("B").transform, 0, false);
        Assert.All(minimap.challengers.Values, pin => Assert.Equal(own, pin.GetComponent<Image>()!.color));
        Assert.Equal(2, minimap.challengers.Count);
    }

    [Theory]
    [InlineData(49, false)]
    [InlineData(50, true)]
    public void Champions_show_from_level_fifty_and_their_cover_stands_in_before(int level, bool shown)
    {
        // The level is stored before `Display`, and 49 and 50 are the two sides of the limit. The
        // champions' layer and its cover must always be in opposite states.
        Hearthkit.ADataManager.SetInt(DataManager.LEVEL, level);
        minimap.Display();
        Step();
        Assert.Equal(shown, minimap.championsParent!.sceneObject.activeSelf);
        Assert.Equal(!shown, minimap.championsHiding!.activeSelf);
        if (!shown) Assert.Equal(new Vector2(0.75f, 0.75f), Centre((RectTransform)minimap.championsHiding.transform));
    }

    /// <summary>
    /// Gives the middle of the anchors as a fraction of the parent, which can be compared directly
    /// with a map place: 0.49 and 0.51 give 0.5.
    /// </summary>
    private static Vector2 Centre(RectTransform rt) => (rt.anchorMin + rt.anchorMax) * 0.5f;

    [Fact]
    public void Unticking_candies_hides_their_pins_while_secret_pins_still_follow()
    {
        var candy = new SceneObject("Candy");
        var cartridge = new SceneObject("Cartridge");
        // Both kinds of pin are kept in `hints`, keyed by their object; the second argument of
        // `AddToHints` marks the cartridge as a secret.
        minimap.AddToHints(candy, false);
        minimap.AddToHints(cartridge, true);
        minimap.Display();
        Step();
        // Changing the toggle must act at once, as no frame runs before the candy layer is
        // checked. The cartridge then moves to x -50, which is (-50 + 100) / 200 = 0.25 across.
        minimap.candyFilter!.isOn = false;
        Assert.False(minimap.hintsParent!.sceneObject.activeSelf);
        cartridge.transform.position = new Vector3(-50f, 0f, 0f);
        Step();
        Assert.Equal(new Vector2(0.25f, 0.5f), Centre((RectTransform)minimap.hints[cartridge].transform));

        minimap.RemoveFromHints(cartridge);
        minimap.RemoveFromHints(cartridge); // a second time: ignored
        Assert.Single(minimap.hints);
        minimap.ClearMapEntities();
        Assert.Empty(minimap.hints);
    }

    [Fact]
    public void Labels_and_the_player_arrow_sit_at_their_map_places()
    {
        // Position (0, -50) maps to (0.5, 0.25). A heading of 90 degrees is clockwise seen from
        // above while a positive Z rotation in the UI is anticlockwise, so the arrow turns by -90,
        // read back as 270.
        character.transform.SetPositionAndRotation(new Vector3(0f, 0f, -50f), Handheld.Engine.Mathematics.Rotation.Euler(0f, 90f, 0f));
        minimap.Display();
        Step();
        Assert.Equal(new Vector2(0.75f, 0.5f), Centre(minimap.schoolLabel!));
        Assert.Equal(new Vector2(0.5f, 0.25f), Centre(minimap.playerMarker!));
        Assert.Equal(270f, minimap.playerMarker!.localEulerAngles.Z, 1); // facing east turns the arrow right
        // Looking straight down leaves the forward direction with no horizontal part and so no
        // heading, and the arrow has to keep its last angle.
        character.transform.rotation = Handheld.Engine.Mathematics.Rotation.Euler(90f, 0f, 0f); // facing straight down
        Step();
        Assert.Equal(270f, minimap.playerMarker.localEulerAngles.Z, 1);
    }

    /// <summary>
    /// The rows show that "Sky" counts in the middle of a name too, while "Cover" counts at the
    /// start but not at the end.
    /// </summary>
    [Theory]
    [InlineData("SkyDome", true)]
    [InlineData("BlueSkyLine", true)]
    [InlineData("CoverArt", true)]
    [InlineData("MyCover", false)]
    [InlineData("WarmLightBulb", true)]
    [InlineData("sky", false)] // case-sensitive
    [InlineData("Paving", false)]
    public void Materials_that_make_no_sense_on_a_flat_map_are_ignored(string name, bool ignored)
    {
        Assert.Equal(ignored, NeighborhoodMapRenderer.Ignore(name));
    }

    [Fact]
    public void Palette_names_are_exact_and_other_materials_are_warmed_a_little()
    {
        var m = new Material(Shader.Find("Toon/Lit")) { name = "Leaf" };
        Assert.Equal(Color.FromBytes(133, 166, 86), NeighborhoodMapRenderer.Palette(m));
        // The lower-case name misses the palette, so the material's own colour is blended 15
        // percent towards a warm tint. Starting from black, only the tint's share is left: 0.15 in
        // red and 221 / 255 × 0.15, about 0.13, in green.
        m.name = "leaf";
        m.SetColor("_Color", new Color(0f, 0f, 0f, 1f));
        var c = NeighborhoodMapRenderer.Palette(m);
        Assert.Equal(0.15f, c.r, 3);
        Assert.Equal(221f / 255f * 0.15f, c.g, 3);
        Assert.Equal(1f, c.a, 3);
    }

    [Fact]
    public void A_still_town_is_drawn_once_and_again_only_when_a_piece_moves_or_goes()
    {
        var piece = new SceneObject("Piece", town.transform, typeof(MeshFilter), typeof(MeshRenderer));
        piece.GetComponent<MeshFilter>()!.sharedMesh = new Mesh { name = "Block", vertices = new Vector3[3], triangles = [0, 1, 2] };
        piece.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Toon/Lit")) { name = "Paving" };
        var sky = new SceneObject("Dome", town.transform, typeof(MeshFilter), typeof(MeshRenderer));
        sky.GetComponent<MeshFilter>()!.sharedMesh = new Mesh { name = "Dome" };
        // It is the material's name that leaves this piece out; the object and its mesh are both
        // called "Dome", which the renderer is not asked to ignore.
        sky.GetComponent<MeshRenderer>()!.sharedMaterial = new Material(Shader.Find("Toon/Lit")) { name = "Sky" };
        minimap.Display();
        Step(10);
        var renderer = minimap.mapRenderer!;
        Assert.Single(renderer.surfaces); // the sky is never drawn
        Assert.Equal(NeighborhoodMapRenderer.Resolution, renderer.texture!.width);
        Assert.Same(renderer.texture, minimap.iCity!.texture);
        // The count is taken after ten frames with nothing moving, as a base. Three frames after
        // the move it may be only one higher, so the picture settles again after a single redraw.
        int draws = renderer.drawCount;
        piece.transform.position = new Vector3(3f, 0f, 0f);
        Step(3);
        Assert.Equal(draws + 1, renderer.drawCount);
        piece.SetActive(false);
        Step();
        Assert.Equal(draws + 2, renderer.drawCount);

        // Hiding must let go of the texture, the collected surfaces and the current map, so
        // nothing of the town is held while the minimap is closed.
        minimap.Hide();
        Assert.Null(renderer.texture);
        Assert.Empty(renderer.surfaces);
        Assert.Null(minimap.currentMap);
    }

    [Fact]
    public void A_layout_without_its_environment_says_so_and_the_picture_stays_empty()
    {
        layout.environment = null;
        // One error is allowed over `Display` and three frames, so the missing environment must
        // not be reported again each frame.
        ExpectErrors(1);
        minimap.Display();
        Step(3);
        Assert.Null(minimap.mapRenderer!.texture);
        Assert.True(minimap.schoolLabel!.sceneObject.activeSelf); // the labels still show
    }
}
