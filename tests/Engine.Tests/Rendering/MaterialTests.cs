/*
 * Checks how materials, property blocks, shaders and textures hold their values and who shares
 * them. Tests on drawing build a small scene through the RenderingTest helpers, call Step to
 * render it, and look up what the backend recorded for a given renderer. The others work on the
 * objects directly, with no frame rendered. Much of it is about copies: a change made through one
 * owner must not show up in another that was meant to be separate.
 */
using System.Numerics;
using Handheld.Engine.Rendering;

namespace Handheld.Engine.Tests.Rendering;

public sealed class MaterialTests : RenderingTest
{
    [Fact]
    public void A_property_block_overrides_a_shared_material_for_one_renderer_without_touching_it()
    {
        var cam = MakeCamera("cam", new Vector3(0, 0, -10), Vector3.Zero);
        var shared = Lit("shared", Color.white);
        var plain = MakeRenderer("plain", new Vector3(-1, 0, 0), shared);
        var flashing = MakeRenderer("flashing", new Vector3(1, 0, 0), shared);
        // One block, filled once, is handed to one of two renderers that share a material, so a
        // difference between their draws can come from the block alone.
        var block = new MaterialPropertyBlock();
        block.SetColor("_Color", Color.red);
        block.SetFloat("_Flash", 0.5f);
        flashing.SetPropertyBlock(block);
        block.SetFloat("_Flash", 1f); // the renderer keeps the values it was given
        Step();

        var a = backend.Draws.Single(d => d.renderer == plain);
        var b = backend.Draws.Single(d => d.renderer == flashing);
        Assert.Same(shared, a.material);
        Assert.Same(shared, b.material);
        // A renderer without a block hands the backend null and not an empty block, so the backend
        // must accept a draw with no properties.
        Assert.Null(a.properties);
        Assert.Equal(Color.red, b.properties!.GetColor("_Color"));
        Assert.Equal(0.5f, b.properties.GetFloat("_Flash"));
        Assert.Equal(Color.white, shared.color);
        Assert.False(shared.HasProperty("_Flash"));

        var read = new MaterialPropertyBlock();
        // Put in beforehand to show that GetPropertyBlock replaces what the block held and does
        // not merge into it.
        read.SetFloat("_Stale", 3f);
        flashing.GetPropertyBlock(read);
        Assert.False(read.HasProperty("_Stale"));
        Assert.Equal(0.5f, read.GetFloat("_Flash"));
        // Editing the block that was read back changes nothing on the renderer until it is set
        // again, so the edit and the SetPropertyBlock call belong together.
        read.SetFloat("_Flash", 0.25f);
        flashing.SetPropertyBlock(read);
        Step();
        Assert.Equal(0.25f, backend.Draws.Single(d => d.renderer == flashing).properties!.GetFloat("_Flash"));

        // Passing null takes the block off, after which draws go back to the material's own
        // values.
        flashing.SetPropertyBlock(null);
        Step();
        Assert.Null(backend.Draws.Single(d => d.renderer == flashing).properties);
        Assert.False(flashing.HasPropertyBlock());
    }

    [Fact]
    public void Material_access_copies_the_shared_material_once_per_renderer()
    {
        MakeCamera("cam", new Vector3(0, 0, -10), Vector3.Zero);
        var shared = Lit("Paint", Color.white);
        var a = MakeRenderer("a", new Vector3(-1, 0, 0), shared);
        var b = MakeRenderer("b", new Vector3(1, 0, 0), shared);

        Assert.Same(shared, a.sharedMaterial);
        // The first read of material makes the copy and puts it in the renderer's slot. From then
        // on both material and sharedMaterial return that copy, while the other renderer keeps the
        // shared one.
        var own = a.material!;
        Assert.NotSame(shared, own);
        Assert.Equal("Paint (Instance)", own.name);
        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        own.color = Color.red;
        Assert.Equal(Color.white, shared.color);
        Assert.Same(shared, b.sharedMaterial);
        Step();
        Assert.Same(own, backend.Draws.Single(d => d.renderer == a).material);
        Assert.Same(shared, backend.Draws.Single(d => d.renderer == b).material);

        // Assigning a new shared material and asking again makes a fresh copy of that one.
        var other = Lit("Other");
        // Assigning replaces the earlier copy, so the next read of material has to copy again,
        // this time from the newly assigned one.
        a.sharedMaterial = other;
        Assert.NotSame(other, a.material);
        Assert.NotSame(own, a.material);

        var multi = MakeRenderer("multi", Vector3.Zero);
        multi.sharedMaterials = [shared, other];
        var copies = multi.materials;
        Assert.Equal(2, copies.Length);
        Assert.DoesNotContain(shared, copies);
        Assert.DoesNotContain(other, copies);
        // Arrays are compared element by element here, so the second read must return the same
        // copies, though the array itself may be a new one.
        Assert.Equal(copies, multi.materials);
    }

    [Fact]
    public void A_clone_of_a_renderer_shares_materials_but_makes_its_own_instance_on_access()
    {
        var shared = Lit("Paint");
        var original = MakeRenderer("orig", Vector3.Zero, shared);
        // Reading material first gives the original its own instance, so the clone is made from a
        // renderer that no longer holds the plain shared material.
        var own = original.material!;
        var clone = EngineObject.Instantiate(original.sceneObject).GetComponent<MeshRenderer>()!;
        Assert.Same(own, clone.sharedMaterial);
        // The clone starts out pointing at the original's instance but does not count it as its
        // own, so its first access copies once more. Without that, recolouring the clone would
        // recolour the original.
        Assert.NotSame(own, clone.material);
        Assert.Same(CubeMesh, clone.GetComponent<MeshFilter>()!.sharedMesh);
        Assert.True(clone.isActiveAndEnabled);
    }

    [Fact]
    public void Unset_properties_read_the_shaders_declared_defaults()
    {
        var m = new Material(Shader.Find("Toon/Lit"));
        Assert.Equal(Color.white, m.color);
        // The 3 comes from the shader's declaration, as nothing has been set on the material. A
        // name the shader does not declare reads as 0 and raises no error, so a misspelt name goes
        // unnoticed.
        Assert.Equal(3f, m.GetFloat("_Bands"));
        Assert.Equal(Vector2.One, m.mainTextureScale);
        Assert.Equal(0f, m.GetFloat("_NotDeclared"));
        Assert.True(m.HasProperty("_Color"));
        Assert.True(m.HasProperty("_RimPower"));
        Assert.False(m.HasProperty("_BaseColor"));
        m.SetFloat("_Bands", 2f);
        Assert.Equal(2f, m.GetFloat("_Bands"));
        m.mainTextureOffset = new Vector2(0.5f, 0.25f);
        // Scale and offset share one vector, scale in X and Y and offset in Z and W. The untouched
        // scale of (1, 1) and the offset (0.5, 0.25) give (1, 1, 0.5, 0.25).
        Assert.Equal(new Vector4(1, 1, 0.5f, 0.25f), m.GetVector("_MainTex_ST"));
    }

    [Fact]
    public void A_material_copy_is_independent_and_keeps_values_keywords_and_queue()
    {
        var source = Lit("Satin", Color.blue);
        source.SetFloat("_Fill", 0.72f);
        source.EnableKeyword("_SKY_LOW_COST");
        source.renderQueue = 2100;
        // The initializer runs after the copy constructor, so the new name lands on the copy and
        // the source is still called Satin.
        var copy = new Material(source) { name = "Satin (draw only)" };
        Assert.Equal(Color.blue, copy.color);
        Assert.Equal(0.72f, copy.GetFloat("_Fill"));
        Assert.True(copy.IsKeywordEnabled("_SKY_LOW_COST"));
        Assert.Equal(2100, copy.renderQueue);
        // Changes the copy after its values were checked, to show that properties and keywords are
        // not held in storage shared with the source.
        copy.SetFloat("_Fill", 0.1f);
        copy.DisableKeyword("_SKY_LOW_COST");
        Assert.Equal(0.72f, source.GetFloat("_Fill"));
        Assert.True(source.IsKeywordEnabled("_SKY_LOW_COST"));
        Assert.Equal("Satin", source.name);
    }

    [Fact]
    public void Property_ids_are_stable_and_names_and_ids_address_the_same_value()
    {
        int id = Shader.PropertyToID("_RevealFlash");
        // Asking twice gives the same number, which lets callers look an id up once and keep it.
        // Names are case-sensitive: the lower-case spelling gets another id.
        Assert.Equal(id, Shader.PropertyToID("_RevealFlash"));
        Assert.NotEqual(id, Shader.PropertyToID("_revealflash"));
        Assert.Equal("_RevealFlash", Shader.IdToName(id));
        var m = Lit("m");
        // Written by id and read by name, then the other way round for the block below, so both
        // routes must lead to one slot.
        m.SetFloat(id, 0.6f);
        Assert.Equal(0.6f, m.GetFloat("_RevealFlash"));
        var block = new MaterialPropertyBlock();
        block.SetVector("_UvRect", new Vector4(0, 0, 1, 1));
        Assert.Equal(new Vector4(0, 0, 1, 1), block.GetVector(Shader.PropertyToID("_UvRect")));
        Assert.False(block.isEmpty);
        block.Clear();
        Assert.True(block.isEmpty);
    }

    [Fact]
    public void Registered_shaders_expose_the_uniforms_their_GLSL_reads_and_globals_reset_with_the_runtime()
    {
        // The source carries traps for the uniform scan: a uniform followed by a line comment must
        // be found, and one inside a block comment must not.
        var shader = Shader.Register("Test/PowerOn", null, """
            #include "Lighting"
            in vec2 vUv;
            uniform sampler2D _MainTex;
            uniform vec4 _UvRect; // comment
            /* uniform float _Hidden; */
            uniform float _Progress;
            out vec4 finalColor;
            void main() { finalColor = texture(_MainTex, vUv) * _Progress; }
            """, ShaderProperty.Float("_Progress", 0.25f));
        Assert.Same(shader, Shader.Find("Test/PowerOn"));
        Assert.Null(Shader.Find("Test/Missing"));
        Assert.True(shader.HasProperty("_UvRect"));
        Assert.True(shader.HasProperty("_Progress"));
        Assert.False(shader.HasProperty("_Hidden"));
        // Names such as hh_Model are not reported as material properties, even for a shader that
        // includes the lighting code.
        Assert.False(shader.HasProperty("hh_Model"));
        // Neither of these two texts stands in the source above, so both must come from the
        // expansion of the fragment shader.
        Assert.StartsWith("#version 330", shader.GetPass(0).ExpandedFragment);
        Assert.Contains("hh_Shadow", shader.GetPass(0).ExpandedFragment);
        Assert.Equal(0.25f, new Material(shader).GetFloat("_Progress"));

        Shader.SetGlobalFloat("_NeighborhoodNight", 1f);
        Shader.EnableKeyword("_GLOBAL_KEY");
        Assert.Equal(1f, Shader.GetGlobalFloat("_NeighborhoodNight"));
        // Global values and keywords are frame-to-frame state and go back to their defaults, while
        // the registered shader stays and is found again as the same object.
        Runtime.Reset();
        Assert.Equal(0f, Shader.GetGlobalFloat("_NeighborhoodNight"));
        Assert.False(Shader.IsKeywordEnabled("_GLOBAL_KEY"));
        Assert.Same(shader, Shader.Find("Test/PowerOn"));
    }

    [Fact]
    public void An_unknown_include_is_reported()
    {
        // The include is resolved when ExpandedFragment is read and not in the constructor, which
        // is why the pass is built outside the checked call.
        var pass = new ShaderPass(null, "#include \"Nope\"\nvoid main() {}");
        Assert.Throws<ArgumentException>(() => pass.ExpandedFragment);
    }

    [Theory]
    [InlineData("Toon/Lit", RenderQueue.Geometry)]
    [InlineData("Unlit/Color", RenderQueue.Geometry)]
    [InlineData("Unlit/Texture", RenderQueue.Geometry)]
    [InlineData("Sprites/Default", RenderQueue.Transparent)]
    [InlineData("UI/Default", RenderQueue.Transparent)]
    public void Built_in_shaders_are_registered_by_name(string name, int queue)
    {
        // Looks each shader up by its exact name. The queue in the case is the one a material
        // takes from the shader unless it sets its own.
        var shader = Shader.Find(name);
        Assert.NotNull(shader);
        Assert.Equal(queue, shader.renderQueue);
        Assert.True(shader.HasProperty("_Color"));
        Assert.True(shader.HasProperty("_MainTex"));
    }

    [Fact]
    public void Temporary_render_textures_are_reused_after_release()
    {
        var a = RenderTexture.GetTemporary(135, 292);
        var b = RenderTexture.GetTemporary(135, 292);
        Assert.NotSame(a, b);
        RenderTexture.ReleaseTemporary(a);
        // The released texture itself comes back because width and height match exactly; one pixel
        // more, 136 against 135, gets a different texture.
        Assert.Same(a, RenderTexture.GetTemporary(135, 292));
        Assert.NotSame(a, RenderTexture.GetTemporary(136, 292));
        var released = new RenderTexture(8, 8);
        Assert.False(released.IsCreated());
        Assert.True(released.Create());
        released.Release();
        Assert.False(released.IsCreated());
        // The count of 1 belongs to the explicit Release call. Handing a temporary texture back
        // does not free it on the backend, or it could not be reused cheaply.
        Assert.Equal(1, backend.ReleasedTargets);
    }

    [Fact]
    public void Changing_texture_sampling_or_pixels_bumps_what_the_backend_watches()
    {
        var t = new Texture2D(4, 4);
        int version = t.version, sampler = t.samplerVersion;
        t.filterMode = FilterMode.Point;
        Assert.NotEqual(sampler, t.samplerVersion);
        t.filterMode = FilterMode.Point;
        t.wrapMode = TextureWrapMode.Repeat;
        // Three assignments move the version by two: setting the filter to the value it already
        // has is no change, so the backend is not made to update its sampler for nothing.
        Assert.Equal(sampler + 2, t.samplerVersion);
        t.SetPixel(1, 1, Color.red);
        // Pixel edits are checked after Apply and through a version separate from the sampler's,
        // so either kind of change can be picked up alone.
        t.Apply();
        Assert.NotEqual(version, t.version);
    }
}
