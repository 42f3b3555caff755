/*
 * Checks the layout and drawing of 3D text: anchoring, alignment, scaling, colours and the
 * properties sent with the draw. MakeText builds a label in the fixed font, so that every expected
 * size can be worked out by hand. Bounds and line counts are read straight after the setters,
 * whereas geometry and draws are inspected after Step.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Handheld.Engine.Tests.Rendering2;

/// <summary>3D text, measured with the fixed stand-in font: half an em per character, one em per line.</summary>
public sealed class TextMeshRendererTests : EffectsTest
{
    private static TextMeshRenderer MakeText(string text, TextAnchor anchor = TextAnchor.UpperLeft)
    {
        var t = new SceneObject("label", typeof(TextMeshRenderer)).GetComponent<TextMeshRenderer>()!;
        t.font = Font.Fixed;
        t.text = text;
        t.anchor = anchor;
        return t;
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, -2f)]
    [InlineData(TextAnchor.UpperRight, -1.5f, -2f)]
    [InlineData(TextAnchor.MiddleCenter, -0.75f, -1f)]
    [InlineData(TextAnchor.LowerLeft, 0f, 0f)]
    [InlineData(TextAnchor.LowerCenter, -0.75f, 0f)]
    public void The_anchor_puts_that_point_of_the_block_on_the_origin(TextAnchor anchor, float xMin, float yMin)
    {
        // Three characters by two lines: 1.5 x 2 units at the default size.
        var t = MakeText("ABC\nD", anchor);
        // The block is as wide as its longest line. Its y axis points up, so upper anchors hang
        // the text from 0 down to -2, and MiddleCenter shifts it by half its size to (-0.75, -1).
        var b = t.textBounds;
        Assert.Equal(xMin, b.xMin, 1e-4f);
        Assert.Equal(yMin, b.yMin, 1e-4f);
        Assert.Equal(1.5f, b.width, 1e-4f);
        Assert.Equal(2f, b.height, 1e-4f);
        Assert.Equal(2, t.lineCount);
        Step();
        var draw = Assert.Single(DrawsOf(t));
        // The line break adds no glyph.
        Assert.Equal(16, draw.mesh!.vertexCount);   // four glyphs, four corners each
        Assert.Equal(TextMeshRenderer.DefaultShaderName, draw.material!.shader.name);
    }

    [Theory]
    [InlineData(TextAlignment.Left, 0f)]
    [InlineData(TextAlignment.Center, 0.75f)]
    [InlineData(TextAlignment.Right, 1.5f)]
    public void Alignment_lines_up_shorter_lines_inside_the_block(TextAlignment alignment, float secondLineStart)
    {
        // The first line is 4 x 0.5 = 2 units wide and the second 0.5, leaving 1.5 units of slack:
        // Center moves the second line by half of it, Right by all of it.
        var t = MakeText("ABCD\nE");
        t.alignment = alignment;
        Step();
        // Each glyph has four vertices in text order, so E, the fifth, owns 16 to 19.
        var v = t.Geometry!.LivePositions;
        // The second line's single glyph: its quad's centre sits a quarter em past the pen.
        var centre = (v[16] + v[17] + v[18] + v[19]) * 0.25f;
        Assert.Equal(secondLineStart + 0.25f, centre.X, 1e-3f);
        Assert.True(centre.Y < -1f);
        // The first glyph faces a camera looking down +Z (clockwise seen from -Z).
        var idx = t.Geometry.LiveIndices;
        Assert.True(Vector3.Cross(v[idx[1]] - v[idx[0]], v[idx[2]] - v[idx[0]]).Z < 0f);
    }

    [Theory]
    [InlineData(1f, 0, 1f)]
    [InlineData(2f, 0, 2f)]
    [InlineData(1f, 20, 2f)]
    [InlineData(0.5f, 40, 2f)]
    public void Character_size_and_font_size_scale_the_text(float characterSize, int fontSize, float em)
    {
        var t = MakeText("AB");
        t.characterSize = characterSize;
        t.fontSize = fontSize;
        // A font size of 0 stands for the default em of 1 unit. Otherwise the em is fontSize / 10
        // times characterSize: 40 at 0.5 gives 2.
        Assert.Equal(em, t.textBounds.width, 1e-4f);   // two half-em characters
        Assert.Equal(em, t.textBounds.height, 1e-4f);
    }

    [Fact]
    public void Colour_and_rich_text_colour_the_vertices_and_the_mesh_only_changes_with_the_text()
    {
        var t = MakeText("A<color=#FF0000>B</color>");
        t.color = new Color(0, 0, 1, 0.5f);
        Step();
        var g = t.Geometry!;
        // The tags themselves make no glyphs. The tag replaces red, green and blue, while the
        // alpha of 0.5 still comes from the label's colour.
        Assert.Equal(8, g.vertexCount);
        Near(new Color(0, 0, 1, 0.5f), g.LiveColors[0], 0.01f);
        Near(new Color(1, 0, 0, 0.5f), g.LiveColors[4], 0.01f);

        // Assigning equal text and colour must not rebuild the mesh; new text must, and empty text
        // leaves nothing to draw.
        int version = g.mesh.version;
        t.text = "A<color=#FF0000>B</color>";
        t.color = new Color(0, 0, 1, 0.5f);
        Step(3);
        Assert.Equal(version, g.mesh.version);
        t.text = "ABC";
        Step();
        Assert.Equal(12, g.vertexCount);
        Assert.True(g.mesh.version > version);
        t.text = "";
        Step();
        Assert.Empty(DrawsOf(t));
    }

    [Fact]
    public void The_atlas_slot_joins_the_renderers_own_property_block()
    {
        var t = MakeText("Hi");
        // The block sets only _Color, so the _MainTex found in the draw was added by the renderer.
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.red);
        t.SetPropertyBlock(block);
        Step();
        var props = Assert.Single(DrawsOf(t)).properties!;
        Assert.Equal(Color.red, props.GetColor("_Color"));
        // Headless there is no atlas: the glyphs sample a clear texture and draw nothing visible.
        var tex = Assert.IsType<Texture2D>(props.GetTexture("_MainTex"));
        Assert.Equal(0, tex.GetPixel(0, 0).a);
    }
}
