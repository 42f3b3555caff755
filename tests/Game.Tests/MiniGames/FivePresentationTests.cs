/*
 * Checks the art layer by reading back what it hands to rendering: scale, flash and offset from
 * the renderers' property blocks, the camera's local position, and the sprites themselves. The
 * constructor builds a fresh scene for each test, wires the layer while its root is inactive, then
 * activates it and steps once. Tests trigger Action or Impact, advance time and compare against
 * rest, which is unit scale, zero flash and the camera at (0, 0, -5). Scale and Value share one
 * property block.
 */
using Handheld.Engine.Rendering;
using Handheld.Tests;

namespace Orvane.Tests.MiniGames;

/// <summary>The figure's art layer: squash, flash, lifted pieces, camera kick and sprite skins.</summary>
public sealed class FivePresentationTests : EngineTest
{
    private readonly FivePresentation layer;
    private readonly SpriteRenderer actor;
    private readonly SpriteRenderer piece;
    private readonly Camera cam;
    private readonly MaterialPropertyBlock read = new();
    private readonly Sprite placeholder = Sprite.Create(new Texture2D(4, 4), 4f);
    private readonly Sprite artwork = Sprite.Create(new Texture2D(4, 4), 4f);
    private readonly Sprite orphan = Sprite.Create(new Texture2D(4, 4), 4f);
    private readonly Material skinMaterial = new(Shader.Find("Sprites/Default")) { name = "Skin" };

    public FivePresentationTests()
    {
        var root = new SceneObject("Game");
        // The root stays inactive until the layer's references and sprite lists are filled, so
        // activation finds them complete.
        root.SetActive(false);
        layer = root.AddComponent<FivePresentation>();
        actor = new SceneObject("Actor", root.transform, typeof(SpriteRenderer)).GetComponent<SpriteRenderer>()!;
        piece = new SceneObject("Piece", root.transform, typeof(SpriteRenderer)).GetComponent<SpriteRenderer>()!;
        cam = new SceneObject("Cam", root.transform, typeof(Camera)).GetComponent<Camera>()!;
        cam.orthographic = true;
        cam.orthographicSize = 1f;
        cam.transform.localPosition = new Vector3(0, 0, -5);
        layer.actor = actor;
        layer.liftingPieces.Add(piece);
        layer.gameCamera = cam;
        // Pairs match by index: placeholder goes with artwork, orphan has no replacement and the
        // last replacement has no source. Only the first pair is complete.
        layer.sourceSprites.AddRange([placeholder, orphan, null]);
        layer.replacementSprites.AddRange([artwork, null, artwork]);
        layer.spriteMaterial = skinMaterial;
        root.SetActive(true);
        Step();
    }

    private Vector4 Scale(Renderer r)
    {
        // The shared block is overwritten by this call, so a value must be taken out before
        // another renderer is read.
        r.GetPropertyBlock(read);
        return read.GetVector(FivePresentation.VisualScaleId);
    }

    private float Value(Renderer r, int id)
    {
        r.GetPropertyBlock(read);
        return read.GetFloat(id);
    }

    [Fact]
    public void Before_any_action_the_figure_draws_at_rest_and_the_camera_stays_put()
    {
        Step(3);
        Assert.Equal(Vector4.One, Scale(actor));
        Assert.Equal(0f, Value(actor, FivePresentation.FlashId));
        Assert.Equal(0f, Value(piece, FivePresentation.OffsetYId));
        Assert.Equal(new Vector3(0, 0, -5), cam.transform.localPosition);
    }

    /// <summary>
    /// The expected scales are 1 plus or minus half a table amount, because the curve stands at
    /// 0.5. A press gives 1 - 0.055 * 0.5 = 0.9725 across, and a landing in game 2 gives 1 + 0.16 *
    /// 0.5 = 1.08.
    /// </summary>
    [Theory]
    [InlineData(0, false, 0.9725f, 1.0275f)] // a press: the figure narrows and stretches a little
    [InlineData(2, false, 0.95f, 1.05f)]     // the cowboy's take-off: narrower and taller
    [InlineData(2, true, 1.08f, 0.92f)]      // the cowboy's landing: wider and flatter
    public void An_action_squashes_the_figure_by_its_table_at_the_top_of_the_curve(int gameId, bool landing, float x, float y)
    {
        layer.gameId = gameId;
        layer.Action(landing);
        layer.actionAt = Time.time - 0.11f; // p = 0.5: a = 0.5
        Step();
        // The step moved the clock on, so the start is set back again and LateUpdate is called
        // directly. The sample then falls exactly 0.11 s into the action.
        layer.actionAt = Time.time - 0.11f;
        layer.LateUpdate();
        var s = Scale(actor);
        Assert.Equal(x, s.X, 3);
        Assert.Equal(y, s.Y, 3);
        Assert.Equal(-0.32f * 0.5f, Value(piece, FivePresentation.OffsetYId), 3);
        StepSeconds(0.3f);
        Assert.Equal(Vector4.One, Scale(actor));
    }

    [Fact]
    public void An_impact_flashes_the_figure_and_kicks_the_camera_briefly()
    {
        layer.Impact();
        Step();
        Assert.InRange(Value(actor, FivePresentation.FlashId), 0.05f, 0.35f);
        var kicked = false;
        // The offset can differ from frame to frame, so one displaced frame among the six is
        // enough.
        for (int i = 0; i < 6; i++)
        {
            kicked |= cam.transform.localPosition != new Vector3(0, 0, -5);
            Step();
        }
        Assert.True(kicked);
        StepSeconds(0.2f);
        Assert.Equal(0f, Value(actor, FivePresentation.FlashId));
        Assert.Equal(new Vector3(0, 0, -5), cam.transform.localPosition);
    }

    [Fact]
    public void Disabling_mid_kick_puts_the_camera_back_and_the_figure_at_rest()
    {
        layer.Impact();
        layer.Action(false);
        Step(2);
        layer.enabled = false;
        // No step comes between disabling and these checks, so the disabling itself must restore
        // the camera and the property blocks.
        Assert.Equal(new Vector3(0, 0, -5), cam.transform.localPosition);
        Assert.Equal(Vector4.One, Scale(actor));
        Assert.Equal(0f, Value(actor, FivePresentation.FlashId));
    }

    [Fact]
    public void Only_complete_pairs_are_skins_and_they_replace_sprites_below_the_layer_every_frame()
    {
        Assert.Single(layer.skins);
        // A hidden renderer must be skinned too, so the inactive object is expected to change
        // along with the visible ones.
        var inactive = new SceneObject("Hidden", layer.transform, typeof(SpriteRenderer)).GetComponent<SpriteRenderer>()!;
        inactive.sceneObject.SetActive(false);
        inactive.sprite = placeholder;
        // A tint that is neither white nor opaque proves that skinning resets the colour as well
        // as the sprite.
        inactive.color = new Color(1, 0, 0, 0.5f);
        piece.sprite = orphan;
        Step();
        Assert.Same(artwork, inactive.sprite);
        Assert.Equal(Color.white, inactive.color);
        Assert.Same(skinMaterial, inactive.sharedMaterial);
        Assert.Same(orphan, piece.sprite);
        // A sprite an animation set back this frame is replaced again before drawing.
        inactive.sprite = placeholder;
        Step();
        Assert.Same(artwork, inactive.sprite);
    }
}
