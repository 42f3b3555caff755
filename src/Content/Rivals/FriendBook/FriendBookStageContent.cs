/*
 * Assembles the friend book's node tree in code and stores each part the stage drives in a field
 * of its FriendBookStage component. Build makes the camera, then the frame and the book inside it,
 * then covers, pages, leaf, hands and stamp, and finishes with the effects and a first pose. Small
 * helpers turn a shape callback or a ready mesh into a rendered node. Geometry lies around z = 0
 * with -z toward the reader, and x = 0 is the spine.
 */
using Handheld.Content.Toolkit;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.Rivals.FriendBook;

/// <summary>
/// The friend book's stage: a plump hardcover album in rose boards with cream pages, held by two chunky mittens,
/// a round rubber stamp in the right hand, and its own orthographic camera. The pages, their hit surfaces and the
/// leaf are the sheet geometry's own meshes; the leaf node sits at the leaf's pivot depth.
/// </summary>
public static class FriendBookStageContent
{
    public const string StagePath = "FriendBook/Stage";

    public static readonly Color Board = Color.FromBytes(255, 150, 170);
    public static readonly Color BoardEdge = Color.FromBytes(226, 106, 138);
    public static readonly Color Paper = Color.FromBytes(255, 251, 242);
    public static readonly Color Mitten = Color.FromBytes(255, 222, 196);
    public static readonly Color Cuff = Color.FromBytes(157, 233, 218);
    public static readonly Color Handle = Color.FromBytes(255, 214, 69);
    public static readonly Color Rubber = Color.FromBytes(177, 120, 224);

    /// <summary>
    /// Returns the tree switched off, so the caller has to activate it. Activating the root alone
    /// still doesn't show the book, because the frame, the leaf and the stamp are each switched off
    /// separately.
    /// </summary>
    public static SceneObject Build()
    {
        var root = new SceneObject("FriendBookStage", typeof(FriendBookStage));
        root.SetActive(false);
        var stage = root.GetComponent<FriendBookStage>()!;
        // One material serves boards, hands and stamp: its tint is white, so each part's colour
        // comes from the mesh's vertex colours.
        var lit = FriendBookShaders.Toy();

        // The camera hangs from the root, not the frame, so hiding the frame leaves it alone. From
        // z = -6 its clip planes cover -5.9 to 6, well around the book. It clears only depth,
        // which keeps the picture already drawn behind the book, and it stays disabled until
        // something enables it.
        var cameraObject = new SceneObject("Presentation camera", root.transform, typeof(Camera));
        cameraObject.transform.localPosition = new Vector3(0f, 0f, -6f);
        var camera = cameraObject.GetComponent<Camera>()!;
        camera.orthographic = true;
        camera.orthographicSize = 1.3f;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 12f;
        camera.clearFlags = CameraClearFlags.Depth;
        camera.enabled = false;
        stage.presentationCamera = camera;

        var frame = new SceneObject("Frame", root.transform);
        frame.SetActive(false);
        stage.frame = frame.transform;

        var book = new SceneObject("Book", frame.transform);
        stage.book = book.transform;

        // The board spans z 0.01 to 0.06 and the page block -0.01 to 0.01, so the two meet without
        // overlapping. The spine is thicker, -0.01 to 0.07, and closes the gap between the halves.
        Solid("Back board", book.transform, lit, Board, b =>
        {
            using (b.Part(new Vector3(0.52f, 0f, 0.035f), BoardEdge)) b.AddRoundedBox(new Vector3(1.06f, 1.6f, 0.05f), 0.025f, 2);
            using (b.Part(new Vector3(0f, 0f, 0.03f), BoardEdge)) b.AddRoundedBox(new Vector3(0.08f, 1.62f, 0.08f), 0.035f, 2);
            // The page block under the right page.
            using (b.Part(new Vector3(0.5f, 0f, 0.0f), Paper)) b.AddBox(new Vector3(1.0f, 1.5f, 0.02f));
        });
        // The shapes sit to the left of the node's origin, which lies on the spine, so turning
        // this node swings the whole cover about the spine instead of about its own middle.
        var cover = Solid("Left cover", book.transform, lit, Board, b =>
        {
            // The board's outer face is at z = 0.06; the ornament reaches 0.075, so it stands
            // 0.015 proud and doesn't flicker against the board.
            using (b.Part(new Vector3(-0.52f, 0f, 0.035f), Board)) b.AddRoundedBox(new Vector3(1.06f, 1.6f, 0.05f), 0.025f, 2);
            using (b.Part(new Vector3(-0.5f, 0f, 0.0f), Paper)) b.AddBox(new Vector3(1.0f, 1.5f, 0.02f));
            // A heart on the cover's face (seen while it is closed, on the outside of the board).
            using (b.Part(new Vector3(-0.52f, 0.1f, 0.065f), new Vector3(0f, 0f, 45f), Color.FromBytes(255, 236, 214)))
                b.AddRoundedBox(new Vector3(0.22f, 0.22f, 0.02f), 0.05f, 2);
        });
        stage.leftCover = cover.transform;

        // Both pages and both leaf faces share this material, so a property set on the material
        // itself changes all four surfaces.
        var paper = FriendBookShaders.PageMaterial(Paper);
        stage.leftPage = Page("Left page", book.transform, FriendBookSheetGeometry.MakeRestingPage(true), paper, out stage.leftPageHit);
        stage.rightPage = Page("Right page", book.transform, FriendBookSheetGeometry.MakeRestingPage(false), paper, out stage.rightPageHit);

        // The faces are children of the leaf node, so one switch hides or shows both and they move
        // together. They carry no collider, unlike the resting pages.
        var leaf = new SceneObject("Leaf", book.transform);
        leaf.transform.localPosition = new Vector3(0f, 0f, FriendBookSheetGeometry.LeafPivotDepth);
        leaf.SetActive(false);
        stage.leaf = leaf.transform;
        stage.leafFront = Face("Leaf front", leaf.transform, FriendBookSheetGeometry.MakeTurningPage(false), paper, out stage.leafFrontMesh);
        stage.leafBack = Face("Leaf back", leaf.transform, FriendBookSheetGeometry.MakeTurningPage(true), paper, out stage.leafBackMesh);

        stage.leftHand = HandObject("Left hand", book.transform, lit, left: true).transform;
        stage.rightHand = HandObject("Right hand", book.transform, lit, left: false).transform;

        // The node's origin is the point of contact: placing the node on the page puts the rubber
        // on the paper, with the rest reaching toward the reader.
        var stampObject = Solid("Stamp", book.transform, lit, Handle, b =>
        {
            // Rubber face at the origin, the handle rising along -z (out of the paper).
            using (b.Part(new Vector3(0f, 0f, -0.012f), Rubber)) b.AddCylinderZ(0.13f, 0.024f);
            using (b.Part(new Vector3(0f, 0f, -0.05f), Color.FromBytes(120, 86, 60))) b.AddCylinderZ(0.12f, 0.05f);
            using (b.Part(new Vector3(0f, 0f, -0.15f), Handle)) b.AddCylinderZ(0.035f, 0.16f);
            using (b.Part(new Vector3(0f, 0f, -0.25f), Handle)) b.AddSphere(0.075f, 12, 6);
        });
        stampObject.SetActive(false);
        stage.stamp = stampObject.transform;

        // The anchor is a sibling of the stamp, so it neither moves nor gets hidden with it.
        var anchor = new SceneObject("Stamp impact", book.transform);
        stage.stampImpactAnchor = anchor.transform;
        // These two calls come last because they receive a stage whose parts are already in place;
        // new parts belong above them.
        FriendBookEffectsContent.Attach(root, stage);
        stage.ApplyBookPose(1f);
        return root;
    }

    /// <summary>
    /// The quarter turn about x lays the builder's upright cylinder along z. Its offset is zero, so
    /// place and colour come from the part the caller has opened.
    /// </summary>
    private static void AddCylinderZ(this MeshBuilder b, float radius, float height)
    {
        using (b.Part(Vector3.Zero, new Vector3(90f, 0f, 0f))) b.AddCylinder(radius, height, 20);
    }

    private static SceneObject Solid(string name, Transform parent, Material material, Color color, Action<MeshBuilder> shape)
    {
        var o = new SceneObject(name, parent, typeof(MeshFilter), typeof(MeshRenderer));
        var b = new MeshBuilder { color = color };
        shape(b);
        o.GetComponent<MeshFilter>()!.sharedMesh = b.ToMesh(name);
        o.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        return o;
    }

    /// <summary>
    /// Picture and hit surface use the same mesh, so a hit matches what is seen; replacing one
    /// means replacing the other.
    /// </summary>
    private static MeshRenderer Page(string name, Transform parent, Mesh mesh, Material material, out MeshCollider? hit)
    {
        var o = new SceneObject(name, parent, typeof(MeshFilter), typeof(MeshRenderer), typeof(MeshCollider));
        o.GetComponent<MeshFilter>()!.sharedMesh = mesh;
        var r = o.GetComponent<MeshRenderer>()!;
        r.sharedMaterial = material;
        hit = o.GetComponent<MeshCollider>()!;
        hit.sharedMesh = mesh;
        return r;
    }

    /// <summary>
    /// Hands out the filter as well as the renderer, so the stage can reach the mesh of a turning
    /// face.
    /// </summary>
    private static MeshRenderer Face(string name, Transform parent, Mesh mesh, Material material, out MeshFilter filter)
    {
        var o = new SceneObject(name, parent, typeof(MeshFilter), typeof(MeshRenderer));
        filter = o.GetComponent<MeshFilter>()!;
        filter.sharedMesh = mesh;
        var r = o.GetComponent<MeshRenderer>()!;
        r.sharedMaterial = material;
        return r;
    }

    /// <summary>A mitten behind the book's lower corner with its thumb over the page, the thumb tip at the thumb offset.</summary>
    private static SceneObject HandObject(string name, Transform parent, Material material, bool left)
    {
        var thumb = FriendBookStage.ThumbOffset(left);
        // Mirrors the hand: x offsets and the tilt are multiplied by s, so the palm sits at x =
        // -0.03 turned -20 degrees on the left, and at 0.03 turned 20 on the right.
        float s = left ? 1f : -1f;
        return Solid(name, parent, material, Mitten, b =>
        {
            using (b.Part(new Vector3(-0.03f * s, -0.02f, 0.05f), new Vector3(0f, 0f, -20f * s), Mitten)) b.AddRoundedBox(new Vector3(0.26f, 0.3f, 0.11f), 0.05f, 2);
            using (b.Part(new Vector3(-0.07f * s, -0.2f, 0.05f), Cuff)) b.AddRoundedBox(new Vector3(0.24f, 0.1f, 0.13f), 0.04f, 2);
            // The thumb: a capsule from the palm to the tip, lying over the paper.
            var from = new Vector3(0.03f * s, 0.01f, -0.03f);
            // The thumb tip must differ from the start point, since a zero vector has no direction
            // to normalise.
            var dir = thumb - from;
            var mid = (from + thumb) * 0.5f;
            var rotation = Handheld.Engine.Mathematics.Rotation.FromToRotation(Vector3.UnitY, Vector3.Normalize(dir));
            // The capsule is centred between start and tip, so the extra 0.05 of length adds 0.025
            // at each end.
            using (b.Part(mid, rotation, Vector3.One, Mitten)) b.AddCapsule(0.05f, dir.Length() + 0.05f, 12, 3);
        });
    }
}
