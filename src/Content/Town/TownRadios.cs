/*
 * Supplies the town's radios: a template for the courtside boombox, the shader for the floating
 * notes and the street radio standing in the map. Register makes the template, shader and sounds
 * known to the resource system. AddTo builds the street radio, puts the ambience mixer on the map
 * root and adds the radio to the command's targets, so it must run after TownProps.AddTo has
 * filled them. Both radios are drawn by the same Cabinet method at different sizes.
 */
using Cobaltyard.ArcadeDistrict;
using Handheld.Content.Avatar;
using Handheld.Content.Toolkit;
using Handheld.Engine.Assets;
using Handheld.Engine.Audio;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;

namespace Handheld.Content.Town;

/// <summary>
/// The town's music made visible and usable: the map's own ambience mixer with the street radio that takes over the
/// window's Latin station (two tracks, a next-track button, its own notes and a bouncing cabinet), the courtside
/// boombox template "Neighborhood/BasketballBoombox" and the "RadioNotes" shader.
/// </summary>
public static class TownRadios
{
    /// <summary>The street radio on the west pavement between the garden gate and the locker, near the start.</summary>
    public static readonly Vector3 StreetRadio = new(-6.8f, 0f, -38.5f);
    /// <summary>
    /// Turns the radio's front from +z to the map's +x, so from x = -6.8 it looks towards the
    /// street's middle.
    /// </summary>
    public const float StreetRadioYaw = 90f;

    public static void Register()
    {
        // The template and the shader are handed over as delegates, not as finished objects, under
        // the names their users look up.
        Resources.RegisterTemplate(NeighborhoodAmbience.BoomboxPath, () => TownContent.Template(Boombox));
        Resources.Register(NeighborhoodRadioNotes.ShaderName, NotesShader);
        TownSounds.Register();
    }

    /// <summary>The mixer with its radios, on the map root, so the world keeps it rather than adding a bare one.</summary>
    public static NeighborhoodRadioInteraction AddTo(SceneObject root, NeighborhoodInteractionCommand command)
    {
        var radios = new SceneObject("Radios", root.transform);
        var radio = Radio(radios.transform);
        var ambience = root.AddComponent<NeighborhoodAmbience>();
        ambience.radios = [radio];
        // Targets is an array, so this replaces it with a longer copy that has the radio last;
        // with six props it lands at index 6. The existing array must not be null, or the spread
        // throws.
        command.targets = [.. command.targets, radio];
        return radio;
    }

    private static readonly Color Body = Color.FromBytes(64, 170, 196);
    private static readonly Color Speaker = Color.FromBytes(40, 48, 66);
    private static readonly Color Cone = Color.FromBytes(236, 240, 244);

    // A boombox in design units (the mixer scales it by 2.5): pivot at the bottom of the cabinet.
    private static void Cabinet(MeshBuilder b, Vector3 size, Color body)
    {
        b.color = body;
        using (b.Part(new Vector3(0f, size.Y * 0.5f, 0f))) b.AddRoundedBox(size, 0.03f, 2);
        b.color = Speaker;
        // Speakers, cones and display are fractions of the size, so one method serves both radios:
        // a width of 0.56 puts the speakers at x = ±0.157, a width of 1.2 at ±0.336.
        foreach (float x in new[] { -size.X * 0.28f, size.X * 0.28f })
            using (b.Part(new Vector3(x, size.Y * 0.48f, size.Z * 0.5f), new Vector3(90f, 0f, 0f))) b.AddCylinder(size.Y * 0.34f, 0.02f, 18);
        b.color = Cone;
        // The cones are as thick as the speaker discs but sit 0.012 further out, so they show in
        // front instead of flickering in the same plane.
        foreach (float x in new[] { -size.X * 0.28f, size.X * 0.28f })
            using (b.Part(new Vector3(x, size.Y * 0.48f, size.Z * 0.5f + 0.012f), new Vector3(90f, 0f, 0f))) b.AddCylinder(size.Y * 0.13f, 0.02f, 12);
        b.color = Palette.Cream;
        using (b.Part(new Vector3(0f, size.Y * 0.8f, size.Z * 0.5f))) b.AddBox(new Vector3(size.X * 0.22f, size.Y * 0.14f, 0.02f));
        b.color = Speaker;
        // The handle's height and thickness are fixed and don't grow with the cabinet. Its posts
        // run from 0.01 below the cabinet's top to 0.05 above, which is the middle of the bar, so
        // both ends join without a gap.
        using (b.Part(new Vector3(0f, size.Y + 0.05f, 0f))) b.AddRoundedBox(new Vector3(size.X * 0.7f, 0.035f, 0.05f), 0.015f, 1);
        foreach (float x in new[] { -size.X * 0.33f, size.X * 0.33f })
            using (b.Part(new Vector3(x, size.Y + 0.02f, 0f))) b.AddBox(new Vector3(0.03f, 0.06f, 0.04f));
    }

    private static SceneObject Mesh(string name, Transform parent, Action<MeshBuilder> shape)
    {
        var o = new SceneObject(name, parent, typeof(MeshFilter), typeof(MeshRenderer));
        var b = new MeshBuilder();
        shape(b);
        o.GetComponent<MeshFilter>()!.sharedMesh = b.ToMesh(name);
        o.GetComponent<MeshRenderer>()!.sharedMaterial = TownMaterials.Get(TownMaterials.Slot.White);
        return o;
    }

    private static SceneObject Boombox()
    {
        var root = new SceneObject("BasketballBoombox");
        // The cabinet is a child so that it can bounce while the root keeps its place. At the
        // mixer's scale of 2.5 it is 1.4 wide and 0.75 high.
        Mesh("Bouncing cabinet", root.transform, b => Cabinet(b, new Vector3(0.56f, 0.3f, 0.18f), Body));
        return root;
    }

    private static NeighborhoodRadioInteraction Radio(Transform parent)
    {
        var o = new SceneObject("Street radio", parent);
        o.transform.localPosition = StreetRadio;
        o.transform.localEulerAngles = new Vector3(0f, StreetRadioYaw, 0f);
        Mesh("Crate", o.transform, b =>
        {
            b.color = TownGeometry.Wood;
            using (b.Part(new Vector3(0f, 0.5f, 0f))) b.AddRoundedBox(new Vector3(1.1f, 1f, 0.8f), 0.04f, 1);
            b.color = Color.FromBytes(150, 104, 64);
            foreach (float y in new[] { 0.3f, 0.7f })
                using (b.Part(new Vector3(0f, y, 0.41f))) b.AddBox(new Vector3(1.0f, 0.08f, 0.02f));
        });
        var cabinet = Mesh("Radio cabinet", o.transform, b => Cabinet(b, new Vector3(1.2f, 0.62f, 0.38f), Palette.Rose));
        // The cabinet's pivot is at its bottom, so y = 1 sets it exactly on the crate's top.
        cabinet.transform.localPosition = new Vector3(0f, 1f, 0f);
        var box = o.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 0.85f, 0f);
        // Reaches from the ground to 1.7, just over the handle's top at about 1.69. It belongs to
        // the radio's root, so the bouncing cabinet doesn't shake it.
        box.size = new Vector3(1.2f, 1.7f, 0.85f);

        var use = new SceneObject("Use from", o.transform);
        use.transform.localPosition = new Vector3(0f, 1.3f, 0.6f);
        var from = new SceneObject("Notes from", o.transform);
        from.transform.localPosition = new Vector3(0f, 0.6f, 1.25f);

        var radio = o.AddComponent<NeighborhoodRadioInteraction>();
        radio.stationId = "WindowLatin";
        // The order is the play order, beginning with the track that shares the station's name.
        radio.playlist = [TownSounds.Get("WindowLatin"), TownSounds.Get("StreetBounce")];
        radio.interactionPoint = use.transform;
        radio.primaryIcon = HudKit.IconSprite(Icon.Speaker, Palette.Ink);
        radio.nextTrackIcon = HudKit.IconSprite(Icon.Arrow, Palette.Ink);
        // Goes on the cabinet alone, so the crate stays still under it.
        radio.cabinet = cabinet.AddComponent<NeighborhoodBoomboxBounce>();
        var notes = o.AddComponent<NeighborhoodRadioNotes>();
        notes.emissionPoint = from.transform;
        return radio;
    }

    /// <summary>
    /// Looks the shader up first, so a repeated call returns the registered one instead of
    /// registering it twice. The notes blend over the scene, write no depth that would cut into
    /// each other, and show from both sides.
    /// </summary>
    private static Shader NotesShader() => Shader.Find(NeighborhoodRadioNotes.ShaderName) ?? Shader.Register(NeighborhoodRadioNotes.ShaderName,
        [new ShaderPass(null, NotesFragment) { blend = BlendMode.Alpha, zWrite = false, cull = CullMode.Off }],
        [ShaderProperty.Float("_Opacity", 1f)], RenderQueue.Transparent);

    /// <summary>
    /// Opacity scales the alpha and leaves the colour as it is: a vertex alpha of 0.8 at opacity
    /// 0.5 gives 0.4. Values outside 0 to 1 are clamped, so 1.5 acts as 1.
    /// </summary>
    private const string NotesFragment = """
        #version 330
        in vec4 vColor;
        uniform float _Opacity;
        out vec4 finalColor;
        void main()
        {
            finalColor = vec4(vColor.rgb, vColor.a * clamp(_Opacity, 0.0, 1.0));
        }
        """;
}
