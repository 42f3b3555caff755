/*
 * Checks the small helpers that the rest of the game leans on: number and time text, JSON arrays,
 * array operations, easing curves, hierarchy lookups, transforms, colours, textures, UI rectangles
 * and materials. The tests share no objects; each builds its own input, calls the helper and
 * compares the result, often also checking that the source was left unchanged. Inputs are chosen
 * so that two similar operations give different answers, for example a moved and scaled parent to
 * tell local from world space. Helpers that log errors need ExpectErrors called first, and a fade
 * needs simulated time to pass.
 */
using System.Globalization;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane.Hearthkit;

namespace Orvane.Tests.Foundation;

public sealed class HelperTests : GameTest
{
    [Theory]
    [InlineData("de-DE")]
    [InlineData("fr-FR")]
    [InlineData("en-US")]
    public void Candy_counts_group_with_commas_on_every_device(string culture)
    {
        // The current culture outlives the test body, so it is put back in finally even when an
        // assertion fails.
        var saved = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo(culture);
            // German would group with dots and French with a space, so commas in all three
            // cultures show that the device setting is ignored.
            Assert.Equal("1,000,000", 1000000.ToDisplay());
            Assert.Equal("-1,500", (-1500).ToDisplay());
            Assert.Equal("0", 0.ToDisplay());
        }
        finally { CultureInfo.CurrentCulture = saved; }
    }

    /// <summary>
    /// The last two digits decide before the last one: 11, 12, 13 and 112 take "th", while 21 and
    /// 121 take "st".
    /// </summary>
    [Theory]
    [InlineData(1, "1st")]
    [InlineData(2, "2nd")]
    [InlineData(3, "3rd")]
    [InlineData(4, "4th")]
    [InlineData(11, "11th")]
    [InlineData(12, "12th")]
    [InlineData(13, "13th")]
    [InlineData(21, "21st")]
    [InlineData(112, "112th")]
    [InlineData(121, "121st")]
    public void Ordinals(int n, string text) => Assert.Equal(text, n.ToStringWithSuffix());

    /// <summary>
    /// Fractions of a second are cut off, not rounded: 125.7 is 2 minutes and 5.7 seconds, shown as
    /// 02:05. Minutes do not roll over into hours: 3725 = 62 × 60 + 5.
    /// </summary>
    [Theory]
    [InlineData(125.7f, "02:05")]
    [InlineData(3725f, "62:05")]
    [InlineData(0f, "00:00")]
    public void Times_in_minutes_and_seconds(float seconds, string text) => Assert.Equal(text, seconds.ToStringTime());

    [Fact]
    public void Json_arrays_round_trip_bare()
    {
        // The text is a plain JSON array with no object around it, and an empty array survives in
        // both directions.
        Assert.Equal("[]", JsonArrayWrapper.ToJson(Array.Empty<int>()));
        Assert.Empty(JsonArrayWrapper.FromJson<int>("[]"));
        Assert.Equal("[3,1,2]", JsonArrayWrapper.ToJson(new[] { 3, 1, 2 }));
        Assert.Equal(new[] { 3, 1, 2 }, JsonArrayWrapper.FromJson<int>("[3,1,2]"));
        // Elements that are objects go through the same two calls, and their members must come
        // back with their values.
        var shop = JsonArrayWrapper.FromJson<DataContainer>(JsonArrayWrapper.ToJson(new[] { new DataContainer { nbGame = 2, Reward = 5 } }));
        Assert.Equal(5, shop[0].Reward);
    }

    /// <summary>
    /// The rows remove the first, the last and a middle element, where an off-by-one copy would
    /// show.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "b", "c", "d" })]
    [InlineData(3, new[] { "a", "b", "c" })]
    [InlineData(1, new[] { "a", "c", "d" })]
    public void RemoveAt_copies_the_other_elements_in_order(int index, string[] expected)
    {
        var source = new[] { "a", "b", "c", "d" };
        Assert.Equal(expected, source.RemoveAt(index));
        // The result is a new array; the source keeps its length.
        Assert.Equal(4, source.Length);
    }

    [Fact]
    public void Shuffles_keep_the_elements_and_the_copy_leaves_its_source_alone()
    {
        // A shuffle may give any order, so the tests sort the result and compare it with 0 to 49,
        // which shows a lost or doubled element.
        var source = Enumerable.Range(0, 50).ToArray();
        var copy = source.Random();
        // Must be checked before RandomSelf runs, because that call shuffles this very array in
        // place.
        Assert.Equal(Enumerable.Range(0, 50), source);
        Assert.Equal(Enumerable.Range(0, 50), copy.OrderBy(i => i));
        var same = source.RandomSelf();
        Assert.Same(source, same);
        Assert.Equal(Enumerable.Range(0, 50), same.OrderBy(i => i));
    }

    [Fact]
    public void Only_enabled_components_are_kept()
    {
        var o = new SceneObject("o");
        var a = o.AddComponent<Shortcut>();
        var b = o.AddComponent<Shortcut>();
        // Both components have the same type and owner, so the enabled flag is the one thing that
        // can tell them apart.
        b.enabled = false;
        Assert.Equal(new[] { a }, new[] { a, b }.RemoveDisable());
    }

    /// <summary>
    /// The number is the value at 0.5. For a power n the In curve gives 0.5^n and the Out curve 1 -
    /// 0.5^n, so cubic gives 0.125 and 0.875; each InOut curve passes through 0.5.
    /// </summary>
    public static TheoryData<string, Func<float, float>, float> Eases => new()
    {
        { "InQuad", UtilsEase.InQuad, 0.25f }, { "OutQuad", UtilsEase.OutQuad, 0.75f }, { "InOutQuad", UtilsEase.InOutQuad, 0.5f },
        { "InCubic", UtilsEase.InCubic, 0.125f }, { "OutCubic", UtilsEase.OutCubic, 0.875f }, { "InOutCubic", UtilsEase.InOutCubic, 0.5f },
        { "InQuart", UtilsEase.InQuart, 0.0625f }, { "OutQuart", UtilsEase.OutQuart, 0.9375f }, { "InOutQuart", UtilsEase.InOutQuart, 0.5f },
        { "InQuint", UtilsEase.InQuint, 0.03125f }, { "OutQuint", UtilsEase.OutQuint, 0.96875f }, { "InOutQuint", UtilsEase.InOutQuint, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Eases))]
    public void Eases_run_from_0_to_1_through_their_midpoint(string name, Func<float, float> ease, float middle)
    {
        // The name is passed as the failure message, to tell which curve missed. The tolerance
        // absorbs float rounding.
        Assert.True(MathF.Abs(ease(0f)) < 1e-5f, name);
        Assert.True(MathF.Abs(ease(0.5f) - middle) < 1e-5f, name);
        Assert.True(MathF.Abs(ease(1f) - 1f) < 1e-5f, name);
    }

    [Fact]
    public void Child_lookups_by_name_search_where_they_say()
    {
        //   root
        //   ├─ a
        //   │  └─ deep (first in pre-order)
        //   └─ b
        //      └─ deep
        //   └─ deepish
        var root = new SceneObject("root");
        // Children keep the order in which they are created, so a comes before b and its "deep" is
        // met first.
        var a = new SceneObject("a", root.transform);
        var first = new SceneObject("deep", a.transform);
        var b = new SceneObject("b", root.transform);
        // Needs no variable: it is here to make the name ambiguous and to bring the count below to
        // 2.
        new SceneObject("deep", b.transform);
        var deepish = new SceneObject("deepish", root.transform);

        // Both "deep" objects are grandchildren, and this lookup sees direct children only.
        Assert.Null(root.GetChildObjectByName("deep"));
        Assert.Same(first, root.GetChildObjectByNameRec("deep"));
        Assert.Same(a, root.GetChildObjectByNameRec("a"));
        // Matches by prefix among direct children, so it passes over the two deeper objects and
        // finds "deepish".
        Assert.Same(deepish, root.GetChildObjectByNameStart("deep"));
        Assert.Equal(2, root.GetChildObjectsByNameRec("deep").Length);
        Assert.Null(root.GetChildObjectByNameRec("root")); // descendants only

        // Each of the next two calls logs one error and still returns null instead of throwing.
        ExpectErrors(2);
        Assert.Null(root.GetChildObjectByName("missing", assert: true));
        Assert.Null(root.GetComponentAssert<Shortcut>());
        Assert.Contains(Log.Recent, e => e.Message == "root do not have object missing");
        Assert.Contains(Log.Recent, e => e.Message == "root do not have object Shortcut");
    }

    [Fact]
    public void New_children_and_layers()
    {
        var root = new SceneObject("root");
        // Without a name argument the new object is called after its component type.
        var named = root.AddSceneObject<Shortcut>();
        Assert.Equal("Shortcut", named.name);
        Assert.Same(root.transform, named.transform.parent);
        Assert.Equal("x", root.AddSceneObject("x").name);
        root.SetLayerRec(5);
        // The search includes the root itself and, through the true argument, inactive objects, so
        // the whole tree must have changed.
        Assert.All(root.GetComponentsInChildren<Transform>(true), t => Assert.Equal(5, t.sceneObject.layer));
    }

    [Fact]
    public void Transforms_reset_locally_or_in_the_world()
    {
        var parent = new SceneObject("p");
        // The parent is moved and scaled so that resetting in local space and in world space lead
        // to different places.
        parent.transform.position = new Vector3(3, 4, 5);
        parent.transform.localScale = new Vector3(2, 2, 2);
        var child = new SceneObject("c", parent.transform);
        child.transform.localPosition = new Vector3(1, 1, 1);
        child.transform.localScale = new Vector3(3, 3, 3);

        child.transform.ResetWorldTransform();
        Assert.Equal(Vector3.Zero, child.transform.position);
        // It is the local scale that becomes one, not the world scale, which still carries the
        // parent's factor of 2.
        Assert.Equal(Vector3.One, child.transform.localScale);
        child.transform.ResetLocalTransform();
        Assert.Equal(Vector3.Zero, child.transform.localPosition);
        // A zero local position puts the child exactly on its parent.
        Assert.Equal(new Vector3(3, 4, 5), child.transform.position);
    }

    /// <summary>
    /// Six digits are opaque and a fourth pair sets alpha: hex 80 is 128 and hex 40 is 64. Names
    /// work too. Four digits, unknown words and empty text give all zeros instead of throwing.
    /// </summary>
    [Theory]
    [InlineData("#FF8000", 255, 128, 0, 255)]
    [InlineData("#FF800040", 255, 128, 0, 64)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("#FF80", 0, 0, 0, 0)]
    [InlineData("nonsense", 0, 0, 0, 0)]
    [InlineData("", 0, 0, 0, 0)]
    public void Html_colours(string text, byte r, byte g, byte b, byte a)
    {
        Color32 c = text.ToColor();
        Assert.Equal((r, g, b, a), (c.r, c.g, c.b, c.a));
    }

    /// <summary>
    /// Spaces go in before capitals, but text that already has them gains no second space. Camel
    /// case removes them again, and the sentence form keeps a capital at the start only.
    /// </summary>
    [Theory]
    [InlineData("FirstTimeLaunch", "First Time Launch", "firstTimeLaunch", "First time launch")]
    [InlineData("already spaced", "already spaced", "alreadySpaced", "Already spaced")]
    [InlineData("", "", "", "")]
    public void Sentence_helpers(string text, string spaced, string camel, string sentence)
    {
        Assert.Equal(spaced, text.AddSpacesToSentence());
        Assert.Equal(camel, text.ToCamelCase());
        Assert.Equal(sentence, text.EnumToString());
        // The cast gives null a type, so that the extension method can be called on it; the result
        // is empty text.
        Assert.Equal("", ((string?)null).ToCapitalize());
        Assert.Equal("Abc", "abc".ToCapitalize());
    }

    [Fact]
    public void Texture_copies_and_colour_replacement()
    {
        var tex = new Texture2D(2, 1);
        tex.Pixels[0] = new Color32(255, 0, 0, 255);
        tex.Pixels[1] = new Color32(0, 255, 0, 255);
        var copy = tex.Duplicate();
        // The colours are given as floats and the pixels are bytes, so 1f has to match 255.
        copy.ReplaceColor(new Color(1f, 0f, 0f, 1f), new Color(0f, 0f, 1f, 1f));
        Assert.Equal(new Color32(0, 0, 255, 255), copy.Pixels[0]);
        Assert.Equal(new Color32(0, 255, 0, 255), copy.Pixels[1]);
        // The original keeps its red pixel, which shows that the copy has pixels of its own.
        Assert.Equal(new Color32(255, 0, 0, 255), tex.Pixels[0]);
    }

    [Fact]
    public void Edge_insets_are_offsets_from_the_anchors()
    {
        var root = new SceneObject("root", typeof(RectTransform));
        var rect = (RectTransform)root.AddSceneObjectRect("panel", 100f, 50f).transform;
        Assert.Equal(new Vector2(100f, 50f), rect.sizeDelta);
        Assert.Equal(Vector3.One, rect.localScale);
        // With the anchors on the parent's corners, the offsets measure the distance from its
        // edges.
        rect.anchorMin = Vector2.Zero;
        rect.anchorMax = Vector2.One;
        rect.SetLeft(10f);
        rect.SetRight(20f);
        rect.SetTop(30f);
        rect.SetBottom(40f);
        // offsetMin holds left and bottom as given. offsetMax holds right and top with the sign
        // turned, since an inset from those edges points backwards: 20 becomes -20.
        Assert.Equal(new Vector2(10f, 40f), rect.offsetMin);
        Assert.Equal(new Vector2(-20f, -30f), rect.offsetMax);
    }

    [Fact]
    public void A_duplicated_sprite_owns_a_copy_of_the_whole_texture()
    {
        var tex = new Texture2D(8, 4);
        tex.Pixels[5] = new Color32(1, 2, 3, 4);
        // The sprite shows a 4 by 4 part of an 8 by 4 texture with its pivot in a corner. The copy
        // covers the full texture and has its pivot in the centre, so neither value is carried
        // over.
        var sprite = Sprite.Create(tex, new Handheld.Engine.Mathematics.Rect(2, 0, 4, 4), Vector2.Zero);
        var copy = sprite.Duplicate();
        Assert.NotSame(tex, copy.texture);
        Assert.Equal(new Handheld.Engine.Mathematics.Rect(0, 0, 8, 4), copy.rect);
        Assert.Equal(new Vector2(0.5f, 0.5f), copy.pivot);
        Assert.Equal(new Color32(1, 2, 3, 4), ((Texture2D)copy.texture).Pixels[5]);
    }

    [Fact]
    public void FadeAll_fades_the_active_images_and_texts_below_an_object()
    {
        var root = new SceneObject("root", typeof(RectTransform), typeof(Image));
        var text = root.AddSceneObjectRect<Text>("label", 10, 10);
        var hidden = root.AddSceneObjectRect<Image>("hidden", 10, 10);
        // Hidden before the fade starts, so the fade skips it and its alpha stays at 1.
        hidden.sceneObject.SetActive(false);
        root.FadeAll(0f, 0.5f);
        // Slightly longer than the fade of 0.5 seconds, so the fade has ended when the colours are
        // read. The root's own image fades with those below it.
        StepSeconds(0.6f);
        Assert.Equal(0f, root.GetComponent<Image>()!.color.a, 3);
        Assert.Equal(0f, text.color.a, 3);
        Assert.Equal(1f, hidden.color.a, 3);
    }

    [Fact]
    public void Renderer_colours_change_on_the_renderers_own_copies()
    {
        var shared = new Material(BuiltinShaders.Default) { color = new Color(1f, 0f, 0f, 1f) };
        var root = new SceneObject("root", typeof(MeshRenderer));
        var child = new SceneObject("child", root.transform, typeof(MeshRenderer));
        var r = root.GetComponent<MeshRenderer>()!;
        // Both slots hold one material, so a change written straight to it would show up in
        // shared.
        r.sharedMaterials = [shared, shared];
        Assert.Equal(1f, r.GetOpacity());
        r.SetOpacity(0.25f);
        // By now the slots hold the renderer's own copies, which is why they read 0.25 while
        // shared still reads 1.
        Assert.All(r.sharedMaterials, m => Assert.Equal(0.25f, m!.color.a));
        Assert.Equal(1f, shared.color.a); // the shared material is untouched
        r.SetColor(new Color(0f, 1f, 0f, 1f));
        // The second slot is read to show that the colour reaches more than the first. The
        // colour's alpha of 1 also replaces the 0.25 set before.
        Assert.Equal(new Color(0f, 1f, 0f, 1f), r.sharedMaterials[1]!.color);
        // This renderer was given no material, and its opacity then reads as 0.
        Assert.Equal(0f, child.GetComponent<MeshRenderer>()!.GetOpacity());

        var other = new Material(BuiltinShaders.Default);
        root.ChangeAllMaterial(other);
        // The number of slots is kept, and each slot refers to the given material itself, not to a
        // copy. The child had none and receives it as well.
        Assert.Equal(2, r.sharedMaterials.Length);
        Assert.All(r.sharedMaterials, m => Assert.Same(other, m));
        Assert.Same(other, child.GetComponent<MeshRenderer>()!.sharedMaterial);
    }

    [Fact]
    public void A_readable_duplicate_has_the_size_and_restores_the_active_target()
    {
        var source = new Texture2D(4, 2);
        // Kept for comparison: whatever target the copy uses on the way, the caller's active one
        // must be back afterwards.
        var before = RenderTexture.active;
        var copy = source.DuplicateReadable();
        Assert.Equal((4, 2), (copy.width, copy.height));
        Assert.Same(before, RenderTexture.active);
    }
}
