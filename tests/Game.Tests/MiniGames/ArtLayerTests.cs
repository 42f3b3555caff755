/*
 * Exercises three components that adjust renderers or transforms while a game runs: the skin
 * layer, the backdrop and the mesh figure. Each test builds its object under an inactive root,
 * fills the component's fields and only then activates the root, so that start-up sees the
 * complete setup. Afterwards it changes a sprite, kicks the camera or moves the figure and steps
 * frames, which shows that the component keeps its result up to date instead of applying it once.
 */
using Handheld.Engine.Rendering;
using Handheld.Tests;

namespace Orvane.Tests.MiniGames;

/// <summary>The skin layer's pairs and special sprite, panels following the camera's kicks, and figure transforms on mesh pieces.</summary>
public sealed class ArtLayerTests : EngineTest
{
    private static Sprite NewSprite() => Sprite.Create(new Texture2D(2, 2), 2f);

    private static SpriteRenderer Renderer(Transform parent, string name, Sprite? sprite)
    {
        var r = new SceneObject(name, parent, typeof(SpriteRenderer)).GetComponent<SpriteRenderer>()!;
        r.sprite = sprite;
        return r;
    }

    [Fact]
    public void The_skin_layer_replaces_pairs_and_its_special_sprite_with_their_materials()
    {
        Sprite a = NewSprite(), aArt = NewSprite(), b = NewSprite(), lone = NewSprite(), block = NewSprite(), blockArt = NewSprite();
        var pairMaterial = new Material(Shader.Find("Sprites/Default")) { name = "Pair" };
        var blockMaterial = new Material(Shader.Find("Sprites/Default")) { name = "Block" };
        var own = new Material(Shader.Find("Sprites/Default")) { name = "Own" };
        var root = new SceneObject("Game");
        root.SetActive(false);
        var skin = root.AddComponent<ApprovedSkin>();
        // The two lists are matched by index, and a pair needs both sides: a with aArt counts, b
        // with null and null with lone do not, which leaves one replacement.
        skin.originals.AddRange([a, b, null]);
        skin.artwork.AddRange([aArt, null, lone]); // b has no artwork, lone no original: neither counts
        skin.material = pairMaterial;
        skin.blockOriginal = block;
        skin.blockArtwork = blockArt;
        skin.blockMaterial = blockMaterial;
        var ra = Renderer(root.transform, "A", a);
        var rb = Renderer(root.transform, "B", b);
        var rBlock = Renderer(root.transform, "Block", block);
        var special = Renderer(root.transform, "Special", null);
        // The specialized lists are parallel as well: the renderer at an index gets the material
        // at the same index, even though it has no sprite.
        skin.specializedRenderers.Add(special);
        skin.specializedMaterials.Add(own);
        root.SetActive(true);
        Assert.Single(skin.replacements);
        Assert.Equal((aArt, pairMaterial), (ra.sprite, ra.sharedMaterial));
        // A sprite without artwork must stay as it was and not become null.
        Assert.Same(b, rb.sprite);
        Assert.Equal((blockArt, blockMaterial), (rBlock.sprite, rBlock.sharedMaterial));
        Assert.Same(own, special.sharedMaterial);
        ra.sprite = a; // set back by an animation: replaced again before drawing
        Step();
        Assert.Same(aArt, ra.sprite);
    }

    [Fact]
    public void Backdrop_panels_move_rigidly_with_the_camera_kicks_included()
    {
        var root = new SceneObject("Game");
        root.SetActive(false);
        var cam = new SceneObject("Cam", root.transform, typeof(Camera)).GetComponent<Camera>()!;
        cam.transform.position = new Vector3(0f, 0f, -5f);
        var panel = new SceneObject("Panel", root.transform);
        panel.transform.position = new Vector3(1f, 2f, 0f);
        var backdrop = root.AddComponent<ApprovedBackdrop>();
        backdrop.gameCamera = cam;
        backdrop.panels.Add(panel);
        var five = root.AddComponent<FivePresentation>();
        five.gameCamera = cam;
        cam.orthographic = true;
        cam.orthographicSize = 1f;
        root.SetActive(true);
        // The kick displaces the camera over the following frames, so the panel is compared after
        // each step and not just at the end.
        five.Impact();
        for (int i = 0; i < 5; i++)
        {
            Step();
            // Subtracting the camera's rest position leaves the kick alone; the panel must be off
            // its own rest position by exactly that vector, with no lag of a frame.
            var moved = cam.transform.position - new Vector3(0f, 0f, -5f);
            Assert.Equal(new Vector3(1f, 2f, 0f) + moved, panel.transform.position);
        }
    }

    [Fact]
    public void A_mesh_figure_gives_its_pieces_its_own_transform()
    {
        var root = new SceneObject("Figure");
        root.SetActive(false);
        var figure = root.AddComponent<FiveMeshFigure>();
        var piece = new SceneObject("Piece", root.transform, typeof(MeshRenderer)).GetComponent<MeshRenderer>()!;
        // The null entry checks that a missing piece is skipped without an error.
        figure.pieces.AddRange([piece, null]);
        root.SetActive(true);
        // Moving the root after activation means that a matrix stored only at start-up would be
        // out of date by the assertion.
        root.transform.position = new Vector3(2f, 1f, 0f);
        Step();
        var block = new MaterialPropertyBlock();
        piece.GetPropertyBlock(block);
        Assert.Equal(root.transform.localToWorldMatrix, block.GetMatrix(FiveMeshFigure.FigureToWorldId));
    }
}
