/*
 * Builds the town's billboards and bus stop under a map object and prepares each of them to
 * receive an ad. AddTo makes the holder object and runs Billboard or Shelter for each Board; both
 * build a frame mesh and a collider, then pass the face to Surface, which adds the poster, the ad
 * placement and the rule for having no ad. Frames share one lazily made material, while each face
 * has its own. Prewarm can be called ahead of AddTo to get the posters started.
 */
using Handheld.Content.Toolkit;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Handheld.Engine.Services;
using Orvane;

namespace Handheld.Content.Publisher;

/// <summary>
/// The town's ad surfaces: two billboards beside the first avenue (their frames stand whatever happens; the board
/// shows the game's own poster until an ad fills it) and a bus-stop poster that stays blank without an ad. Each
/// surface has its own fallback texture, so changing one never changes another.
/// </summary>
public static class TownAds
{
    /// <summary>
    /// The position is the point on the ground where the structure stands, and size is the face's
    /// width (X) and height (Y) in world units. The id serves as the ad placement's id and as part
    /// of object names, so it should differ between boards.
    /// </summary>
    public readonly record struct Board(string id, Vector3 position, float yaw, Vector2 size, PublisherPictures.Picture poster);

    public static readonly Board[] Billboards =
    [
        // Past the first crossing, turned towards the avenue, so the start's view down it takes both in.
        new("billboard-east", new Vector3(6.9f, 0f, -8f), -40f, new Vector2(4.6f, 2.8f), PublisherPictures.Picture.PosterConsole),
        new("billboard-west", new Vector3(-6.9f, 0f, 4f), 40f, new Vector2(4.6f, 2.8f), PublisherPictures.Picture.PosterCandy),
    ];

    public static readonly Board BusStop = new("bus-stop", new Vector3(-5.2f, 0f, -36f), -90f, new Vector2(1.3f, 1.9f), PublisherPictures.Picture.PosterCandy);

    /// <summary>
    /// Lazy keeps the shader lookup out of the type's initialisation: Prewarm touches the static
    /// fields but doesn't create the material, which is first made when AddTo builds a frame.
    /// </summary>
    private static readonly Lazy<Material> frameMaterial = new(() => new Material(Shader.Find(BuiltinShaders.ToonLitName)) { name = "Ad frames" });

    /// <summary>Starts painting the surfaces' posters on worker threads (the launch's warm-up).</summary>
    public static void Prewarm()
    {
        // Asks for the same picture, width and height as Surface does later. If the two calls
        // drift apart, the warm-up paints a poster nobody uses.
        foreach (var b in Billboards) PublisherPictures.PrewarmPoster(b.poster, PosterWidth, PosterHeight(b));
        PublisherPictures.PrewarmPoster(BusStop.poster, PosterWidth, PosterHeight(BusStop));
    }

    private const int PosterWidth = 256;

    /// <summary>
    /// Keeps the face's proportions, rounding down: a billboard gives 256 * 2.8 / 4.6 = 155.8, so
    /// 155, and the bus stop 256 * 1.9 / 1.3 = 374.2, so 374. The width X must not be zero.
    /// </summary>
    private static int PosterHeight(Board b) => (int)(PosterWidth * b.size.Y / b.size.X);

    public static void AddTo(SceneObject map)
    {
        var ads = new SceneObject("InWorldAds", map.transform);
        foreach (var b in Billboards) Billboard(ads.transform, b);
        Shelter(ads.transform, BusStop);
    }

    private static void Billboard(Transform parent, Board b)
    {
        var root = new SceneObject("Billboard " + b.id, parent);
        root.transform.localPosition = b.position;
        root.transform.localEulerAngles = new Vector3(0f, b.yaw, 0f);
        // The board's lower edge is 3 above the ground, and each post is 3 high with its centre at
        // 1.5, so it reaches from the ground to that edge.
        float w = b.size.X, h = b.size.Y, lift = 3f;
        var frame = new MeshBuilder { color = Palette.Ink };
        using (frame.Part(new Vector3(-w * 0.35f, lift * 0.5f, 0.12f), Palette.Ink)) frame.AddBox(new Vector3(0.2f, lift, 0.2f));
        using (frame.Part(new Vector3(w * 0.35f, lift * 0.5f, 0.12f), Palette.Ink)) frame.AddBox(new Vector3(0.2f, lift, 0.2f));
        // The panel is 0.3 larger than the face each way, a border of 0.15. Its front lies at 0.08
        // - 0.07 = 0.01, just behind the face at z = 0, so the two don't share a plane and
        // flicker.
        using (frame.Part(new Vector3(0f, lift + h * 0.5f, 0.08f), Palette.Apricot)) frame.AddRoundedBox(new Vector3(w + 0.3f, h + 0.3f, 0.14f), 0.06f);
        using (frame.Part(new Vector3(0f, lift + h + 0.25f, 0.08f), Palette.Rose)) frame.AddRoundedBox(new Vector3(w * 0.5f, 0.18f, 0.16f), 0.05f);
        // The colours are given to the mesh parts and not to the material, which is why
        // differently coloured frames can share one.
        var frameObject = Renderer(root, "Frame", frame.ToMesh("Billboard frame"), frameMaterial.Value);
        var box = root.AddComponent<BoxCollider>();
        // One box from the ground to the top of the face (centre 2.9, height 5.8). Its width of
        // 0.8 * 4.6 = 3.68 takes in both posts, whose outer sides are 1.71 from the middle.
        box.center = new Vector3(0f, (lift + h) * 0.5f, 0.12f);
        box.size = new Vector3(w * 0.8f, lift + h, 0.3f);
        Surface(root, b, new Vector3(0f, lift, 0f), frameObject, hideIfNoAd: false);
    }

    private static void Shelter(Transform parent, Board b)
    {
        var root = new SceneObject("Bus stop", parent);
        root.transform.localPosition = b.position;
        root.transform.localEulerAngles = new Vector3(0f, b.yaw, 0f);
        var shelter = new MeshBuilder { color = Palette.Mint };
        using (shelter.Part(new Vector3(0f, 2.45f, 0.6f), Palette.Mint)) shelter.AddRoundedBox(new Vector3(2.8f, 0.14f, 1.5f), 0.05f);
        using (shelter.Part(new Vector3(-1.3f, 1.2f, 0.6f), Palette.Ink)) shelter.AddBox(new Vector3(0.1f, 2.4f, 0.1f));
        using (shelter.Part(new Vector3(1.3f, 1.2f, 0.6f), Palette.Ink)) shelter.AddBox(new Vector3(0.1f, 2.4f, 0.1f));
        using (shelter.Part(new Vector3(0.45f, 0.5f, 1f), Palette.Rose)) shelter.AddRoundedBox(new Vector3(1.5f, 0.12f, 0.45f), 0.04f);
        // Backs the poster with a border of 0.08 and has its front at 0.06 - 0.04 = 0.02, behind
        // the face at z = 0.
        using (shelter.Part(new Vector3(-0.6f, 1.3f, 0.06f), Palette.Cream)) shelter.AddRoundedBox(new Vector3(b.size.X + 0.16f, b.size.Y + 0.16f, 0.08f), 0.04f);
        var frameObject = Renderer(root, "Shelter", shelter.ToMesh("Bus shelter"), frameMaterial.Value);
        var box = root.AddComponent<BoxCollider>();
        box.center = new Vector3(0f, 1.25f, 0.6f);
        // The whole shelter is a single solid block up to the roof, with the space under it
        // included, so nothing that collides can step inside.
        box.size = new Vector3(2.8f, 2.5f, 1.5f);
        // Surface wants the middle of the lower edge, while the backing is centred at 1.3: 1.3 -
        // 1.9 / 2 = 0.35. Moving the backing means moving this point as well.
        Surface(root, b, new Vector3(-0.6f, 1.3f - b.size.Y * 0.5f, 0f), frameObject, hideIfNoAd: true);
    }

    // The board's face looks back along -Z; its fallback poster is a texture of its own.
    private static void Surface(SceneObject root, Board b, Vector3 bottom, SceneObject frame, bool hideIfNoAd)
    {
        var m = new MeshBuilder { color = Color.white };
        float w = b.size.X, h = b.size.Y;
        var n = -Vector3.UnitZ;
        // The quad stands on y = 0 and is centred in x, so the object's position is the middle of
        // its lower edge. Corners, texture coordinates and the winding in AddQuad belong together:
        // changing the order of one alone would turn or mirror the poster, or make the face look
        // the other way.
        int bl = m.AddVertex(new Vector3(-w * 0.5f, 0f, 0f), n, new Vector2(0f, 0f));
        int tl = m.AddVertex(new Vector3(-w * 0.5f, h, 0f), n, new Vector2(0f, 1f));
        int tr = m.AddVertex(new Vector3(w * 0.5f, h, 0f), n, new Vector2(1f, 1f));
        int br = m.AddVertex(new Vector3(w * 0.5f, 0f, 0f), n, new Vector2(1f, 0f));
        m.AddQuad(bl, tl, tr, br);
        // Each surface has its own material and poster: the authored look the "worldads" sample keeps.
        var poster = PublisherPictures.Poster(b.poster, PosterWidth, PosterHeight(b));
        var material = new Material(Shader.Find(BuiltinShaders.ToonLitName)) { name = "Ad surface " + b.id, color = Color.white, mainTexture = poster };
        var surface = Renderer(root, "Surface", m.ToMesh("Ad surface " + b.id), material);
        surface.transform.localPosition = bottom;
        var placement = surface.AddComponent<InWorldAdPlacement3D>();
        placement.placementId = b.id;
        // The ad is requested at the poster's pixel size, so an ad and the fallback have the same
        // proportions on the board.
        placement.width = PosterWidth;
        placement.height = PosterHeight(b);
        var replace = root.AddComponent<ReplaceTextureIfNoAds>();
        replace.gParent = frame;
        // One flag settles the behaviour without an ad. False, for billboards, starts visible with
        // the poster as the replacement texture; true, for the bus stop, starts hidden and has no
        // replacement.
        replace.hideIfNoAd = hideIfNoAd;
        replace.startHidden = hideIfNoAd;
        replace.newTexure = hideIfNoAd ? null : poster;
    }

    private static SceneObject Renderer(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent.transform, typeof(MeshFilter), typeof(MeshRenderer));
        // Mesh and material are assigned through the shared properties, so the frames really use
        // the one material and no copy is made per renderer.
        o.GetComponent<MeshFilter>()!.sharedMesh = mesh;
        o.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        return o;
    }
}
