/*
 * Checks what sprite renderers hand to the drawing backend: quad and nine-slice geometry, texture
 * and property block, vertex colours, draw order, flip-book frames and bounds. A typical test
 * builds a sprite from a generated texture, places it with MakeSprite, calls Step so that a frame
 * is drawn, and inspects the mesh and properties recorded for that renderer. The expected numbers
 * follow from pixel size divided by pixels per unit, shifted by the pivot. Bounds can be read
 * without a step, while draws exist only after one.
 */
using System.Numerics;
using Handheld.Engine.Animation;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;

namespace Handheld.Engine.Tests.Rendering2;

public sealed class SpriteRendererTests : EffectsTest
{
    /// <summary>
    /// The sprite may be null, as in the flip-book test, where the animation supplies the first
    /// picture.
    /// </summary>
    private static SpriteRenderer MakeSprite(string name, Sprite? sprite, Vector3 position = default)
    {
        var so = new SceneObject(name, typeof(SpriteRenderer));
        so.transform.position = position;
        var sr = so.GetComponent<SpriteRenderer>()!;
        sr.sprite = sprite;
        return sr;
    }

    /// <summary>
    /// Starts from an inverted box so that the first point replaces both corners; an empty span
    /// would return that inverted box, with min above max.
    /// </summary>
    private static (Vector3 min, Vector3 max) Extent(ReadOnlySpan<Vector3> v)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in v) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        return (min, max);
    }

    // A 32 x 16 pixel picture at (16, 8) in a 64 x 32 texture, 16 pixels per unit: 2 x 1 units, UVs 0.25..0.75.
    [Theory]
    [InlineData(0.5f, 0.5f, false, false, -1f, -0.5f, 1f, 0.5f, 0.25f, 0.25f)]
    [InlineData(0f, 0f, false, false, 0f, 0f, 2f, 1f, 0.25f, 0.25f)]
    [InlineData(0f, 0f, true, false, -2f, 0f, 0f, 1f, 0.75f, 0.25f)]
    [InlineData(1f, 0.25f, false, true, -2f, -0.75f, 0f, 0.25f, 0.25f, 0.75f)]
    [InlineData(0.25f, 0.5f, true, true, -1.5f, -0.5f, 0.5f, 0.5f, 0.75f, 0.75f)]
    public void The_quad_comes_from_the_rectangle_pixels_per_unit_and_pivot_and_flips_mirror_it_about_the_pivot(
        float pivotX, float pivotY, bool flipX, bool flipY, float minX, float minY, float maxX, float maxY, float uAtMin, float vAtMin)
    {
        var tex = MakeTexture(64, 32);
        // Flips mirror the quad about the pivot, not its centre. With pivot (1, 0.25) and flipY, y
        // runs from -0.25..0.75 to -0.75..0.25, and the drawn lower edge then shows the picture's
        // top, V 0.75.
        var sprite = Sprite.Create(tex, new Rect(16, 8, 32, 16), new Vector2(pivotX, pivotY), 16f);
        var sr = MakeSprite("s", sprite);
        sr.flipX = flipX;
        sr.flipY = flipY;
        Step();

        var draw = Assert.Single(DrawsOf(sr));
        var mesh = draw.mesh!;
        var (min, max) = Extent(mesh.VerticesSpan);
        Near(new Vector3(minX, minY, 0), min);
        Near(new Vector3(maxX, maxY, 0), max);
        // The picture's lower-left texel sits at the drawn lower-left corner unless a flip moved it.
        int corner = mesh.VerticesSpan.IndexOf(new Vector3(minX, minY, 0));
        // IndexOf needs an exact match and gives -1 when no vertex lies there, so this must hold
        // before the index is used.
        Assert.True(corner >= 0);
        Assert.Equal(new Vector2(uAtMin, vAtMin), mesh.UvSpan[corner]);
        // Every triangle still faces the viewer in front of it (clockwise seen from -Z), mirrored or not.
        var tris = mesh.GetTrianglesSpan(0);
        var v = mesh.VerticesSpan;
        // Mirroring one axis reverses the winding and mirroring both restores it, so the rows with
        // a single flip are the ones that need their triangles turned back.
        for (int i = 0; i < tris.Length; i += 3)
            Assert.True(Vector3.Cross(v[tris[i + 1]] - v[tris[i]], v[tris[i + 2]] - v[tris[i]]).Z < 0f);
        Assert.Equal(EffectShaders.SpriteName, draw.material!.shader.name);
        Assert.Same(tex, draw.properties!.GetTexture("_MainTex"));
    }

    [Theory]
    // 30 px square, 10 px borders, 10 px per unit: 1-unit borders.
    [InlineData(5f, 2f, new[] { -2.5f, -1.5f, 1.5f, 2.5f }, new[] { -1f, 0f, 0f, 1f })]
    // Smaller than both borders: they shrink together and meet in the middle.
    [InlineData(1f, 4f, new[] { -0.5f, 0f, 0f, 0.5f }, new[] { -2f, -1f, 1f, 2f })]
    public void Sliced_sprites_keep_their_borders_at_pixel_size(float width, float height, float[] xs, float[] ys)
    {
        // Ten-pixel borders at 10 pixels per unit are 1 unit wide. At height 2 they fill the panel
        // exactly and the middle row has no height; at width 1 each shrinks to 0.5.
        var sprite = Sprite.Create(MakeTexture(30, 30), 10f, new Vector4(10, 10, 10, 10));
        var sr = MakeSprite("panel", sprite);
        sr.drawMode = SpriteDrawMode.Sliced;
        sr.size = new Vector2(width, height);
        Step();

        var mesh = Assert.Single(DrawsOf(sr)).mesh!;
        // A 4 x 4 grid of vertices makes 9 cells of two triangles, 54 indices. Cells that collapse
        // to nothing are still present, so the counts do not depend on the size.
        Assert.Equal(16, mesh.vertexCount);
        Assert.Equal(54, mesh.GetIndexCount(0));
        var v = mesh.VerticesSpan;
        var uv = mesh.UvSpan;
        // Vertices run row by row from the bottom left. The UVs stay at thirds (10 of 30 pixels)
        // even where the borders have shrunk.
        for (int j = 0; j < 4; j++)
            for (int i = 0; i < 4; i++)
            {
                Near(new Vector3(xs[i], ys[j], 0), v[j * 4 + i]);
                Assert.Equal(i / 3f, uv[j * 4 + i].X, 1e-5f);
                Assert.Equal(j / 3f, uv[j * 4 + i].Y, 1e-5f);
            }
        Assert.Equal(new Vector2(width, height), sr.size);
    }

    [Fact]
    public void The_sprite_texture_joins_the_renderers_own_property_block_and_follows_later_changes()
    {
        var a = MakeTexture(8, 8, "a");
        var b = MakeTexture(8, 8, "b");
        var sr = MakeSprite("s", Sprite.Create(a));
        var block = new MaterialPropertyBlock();
        block.SetFloat("_Flash", 0.5f);
        // The block names a different texture on purpose: the sprite's own texture must win for
        // _MainTex, while _Flash passes through.
        block.SetTexture("_MainTex", b);
        sr.SetPropertyBlock(block);
        Step();
        var props = Assert.Single(DrawsOf(sr)).properties!;
        Assert.Same(a, props.GetTexture("_MainTex"));
        Assert.Equal(0.5f, props.GetFloat("_Flash"));

        // Both the block and the sprite change, so the merged properties have to be built again
        // and not kept from the first frame.
        block.SetFloat("_Flash", 1f);
        sr.SetPropertyBlock(block);
        sr.sprite = Sprite.Create(b);
        Step();
        props = Assert.Single(DrawsOf(sr)).properties!;
        Assert.Same(b, props.GetTexture("_MainTex"));
        Assert.Equal(1f, props.GetFloat("_Flash"));

        // The renderer's own block is untouched by the merge.
        var own = new MaterialPropertyBlock();
        sr.GetPropertyBlock(own);
        Assert.Equal(1f, own.GetFloat("_Flash"));
        Assert.Same(b, own.GetTexture("_MainTex"));
    }

    [Fact]
    public void Colour_goes_to_the_vertices_and_setting_the_same_values_every_frame_does_not_rebuild()
    {
        var sr = MakeSprite("s", Sprite.Create(MakeTexture(4, 4)));
        sr.color = new Color(1f, 0.5f, 0.25f, 0.5f);
        Step();
        var mesh = Assert.Single(DrawsOf(sr)).mesh!;
        Assert.All(mesh.ColorsSpan.ToArray(), c => Assert.Equal(new Color(1f, 0.5f, 0.25f, 0.5f), c));
        // The mesh version serves as the rebuild counter: assigning equal values for five frames
        // must leave it where it was.
        int version = mesh.version;
        var sprite = sr.sprite;
        for (int i = 0; i < 5; i++)
        {
            sr.sprite = sprite;
            sr.color = new Color(1f, 0.5f, 0.25f, 0.5f);
            sr.flipX = false;
            Step();
        }
        Assert.Equal(version, mesh.version);
    }

    [Fact]
    public void Transparent_renderers_draw_by_sorting_layer_then_order_then_far_to_near_after_opaque_ones()
    {
        var sprite = Sprite.Create(MakeTexture(4, 4));
        // The digit in each name is its sortingOrder. The z values make depth disagree with order,
        // so sorting by depth alone would fail: farther1 is behind far0 yet draws later.
        var near0 = MakeSprite("near0", sprite, new Vector3(0, 0, -5));
        var far0 = MakeSprite("far0", sprite, new Vector3(0, 0, 8));
        var farther1 = MakeSprite("farther1", sprite, new Vector3(0, 0, 12));
        var near1 = MakeSprite("near1", sprite, new Vector3(0, 0, -6));
        var layered = MakeSprite("layered", sprite, new Vector3(0, 0, 20));
        near1.sortingOrder = 1;
        farther1.sortingOrder = 1;
        // The layer outranks both order and depth: despite order -100 and being the farthest
        // sprite, this one draws last.
        layered.sortingLayerID = 1;
        layered.sortingOrder = -100;
        // A transparent mesh with default sorting values takes its place among the sprites by
        // depth, between far0 at z 8 and near0 at z -5.
        var glass = MakeRenderer("glass", new Vector3(0, 0, 2), new Material(Shader.Find(EffectShaders.AlphaBlendedName)));
        var wall = MakeRenderer("wall", new Vector3(0, 0, 30));
        Step();

        Assert.Equal("wall,far0,glass,near0,farther1,near1,layered", Names(backend.DrawnBy(camera)));
        Assert.NotNull(glass);
        Assert.NotNull(wall);
    }

    [Fact]
    public void A_flip_book_clip_shows_the_renderers_frames_in_turn()
    {
        var tex = MakeTexture(64, 16);
        var frames = Enumerable.Range(0, 4).Select(i => Sprite.Create(tex, new Rect(i * 16, 0, 16, 16), new Vector2(0.5f, 0.5f))).ToArray();
        var controller = new AnimatorController("blink");
        // Four frames at 10 a second last 0.1 s each and loop after 0.4 s.
        controller.LayerList[0].stateMachine.AddState("Blink", AnimationClip.FlipBook("blink", 4, 10f, loop: true));
        var sr = MakeSprite("eye", null);
        sr.frames = frames;
        var animator = sr.sceneObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;

        var shown = new List<int>();
        for (int i = 0; i < 9; i++)
        {
            // Steps are half a frame long. The first ends at 0.05 s on frame 0, the second at 0.1
            // s on frame 1, and the eighth at 0.4 s, back on frame 0.
            Step(1, 0.05f);
            shown.Add(Array.IndexOf(frames, sr.sprite));
        }
        Assert.Equal([0, 1, 1, 2, 2, 3, 3, 0, 0], shown);
        // The quad's UVs follow the frame shown.
        var uv = Assert.Single(DrawsOf(sr)).mesh!.UvSpan;
        // The run ends on frame 0, the first 16 of 64 pixels, hence U from 0 to 0.25.
        Assert.Equal(0f, uv.ToArray().Min(u => u.X), 1e-5f);
        Assert.Equal(0.25f, uv.ToArray().Max(u => u.X), 1e-5f);
    }

    [Fact]
    public void Sprite_bounds_sit_around_the_pivot()
    {
        // The sprite is 2 x 1 units. With the pivot a quarter along the bottom edge it spans x
        // -0.5..1.5 and y 0..1, so its centre is (0.5, 0.5); the renderer adds its position of 3.
        var sprite = Sprite.Create(MakeTexture(40, 20), new Rect(0, 0, 40, 20), new Vector2(0.25f, 0f), 20f);
        var b = sprite.bounds;
        Near(new Vector3(0.5f, 0.5f, 0f), b.center);
        Near(new Vector3(2f, 1f, 0f), b.size);
        var sr = MakeSprite("s", sprite, new Vector3(3, 0, 0));
        Near(new Vector3(3.5f, 0.5f, 0f), sr.bounds.center);
    }
}
