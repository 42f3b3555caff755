/*
 * Assembles a board game in which a cube rolls from tile to tile towards a marked target. Build
 * lays out the table and the 25 tiles for CubeTargetSpawner, then creates one controller object
 * that carries CubeCharacter, MinigameFeedback and CubePresentation, and links these to each other
 * and to the spawner. The target marker and the feedback are shared between components, so
 * replacing one means updating each holder. The three sprite methods paint the arrow, the marker
 * and the face that Build places.
 */
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.MiniGames;

/// <summary>
/// Template of the cube roll: a smiling cube on a 5 × 5 board of toy tiles; each press rolls it one cell, and the
/// raised golden tile is the target. Arrows on the board show the rolls that stay on it; the face blinks and the
/// cube squashes as it lands.
/// </summary>
public static class CubeRoll
{
    public const string Key = "CubeRoll";

    public static SceneObject Build(MiniGameTable.Entry entry)
    {
        var root = MiniGameTemplates.NewRoot(entry, out var mini);
        ArcadeKit.PerspectiveCamera(root.transform, ArcadeArt.Hex("#CFF3C0"), new Vector3(0f, 6.2f, -6.4f), new Vector3(0f, 0f, 0.2f), 42f);
        ArcadeKit.MeshObject(root.transform, "Table", ArcadeKit.Build("Cube table", ArcadeArt.Hex("#8FD88A"), b =>
        {
            // Heights build up to zero: the table top is at -0.3, the plinth spans -0.4 to -0.2
            // and the tiles -0.2 to 0. The rolling surface is therefore y = 0, which the cube and
            // the shadow rely on.
            using (b.Part(new Vector3(0f, -0.45f, 0f))) b.AddRoundedBox(new Vector3(14f, 0.3f, 10f), 0.1f, 1);
            using (b.Part(new Vector3(0f, -0.3f, 0f), ArcadeArt.Hex("#B9B3E8"))) b.AddRoundedBox(new Vector3(5.6f, 0.2f, 5.6f), 0.12f, 2);
        }), Vector3.Zero);

        var board = new SceneObject("Board", root.transform, typeof(CubeTargetSpawner));
        var spawner = board.GetComponent<CubeTargetSpawner>()!;
        var tileMesh = ArcadeKit.Build("Tile", Palette.Cream, b =>
        {
            using (b.Part(new Vector3(0f, -0.1f, 0f))) b.AddRoundedBox(new Vector3(0.94f, 0.2f, 0.94f), 0.06f, 2);
        });
        // The z loop is the inner one, so a tile sits at index (x + 2) × 5 + (z + 2): the centre
        // is 12 and (1, -2) is 15. Swapping the loops would reorder the list. All tiles share one
        // mesh.
        for (int x = -2; x <= 2; x++)
            for (int z = -2; z <= 2; z++)
                spawner.cubeList.Add(ArcadeKit.MeshObject(board.transform, $"Tile {x} {z}", tileMesh, new Vector3(x, 0f, z)).transform);
        spawner.normalMat = ArcadeKit.Toon;
        // A separate material built from the toon one, so that the gold colour does not tint
        // everything else that uses the shared material.
        spawner.highlightedMat = new Material(ArcadeKit.Toon) { name = "Target tile", color = ArcadeArt.Hex("#FFD645") };
        spawner.completePrefab = ArcadeKit.Effect("Target spark", ArcadeKit.Burst("Target spark", Palette.Apricot), 0.4f, 1.2f);
        spawner.completePrefab.transform.localScale = new Vector3(4f, 4f, 1f);
        var pulse = ArcadeKit.Pulse("Target pulse", 0.15f, 0.02f, Palette.Apricot);
        pulse.transform.SetParent(spawner.completePrefab.transform, false);
        pulse.transform.localRotation = Handheld.Engine.Mathematics.Rotation.Euler(90f, 0f, 0f); // flat on the tile
        var marker = ArcadeArt.SpriteObject(root.transform, "Target marker", MarkerSprite(), Vector3.Zero, 20);
        marker.transform.localScale = new Vector3(2.5f, 2.5f, 1f);
        // Hidden until a target is shown. The spawner holds its transform and the presentation
        // holds the same object as its outline.
        marker.sceneObject.SetActive(false);
        spawner.targetMarker = marker.transform;

        var controller = new SceneObject("CubeCharacter", root.transform, typeof(CubeCharacter), typeof(MinigameFeedback), typeof(CubePresentation));
        var cube = controller.GetComponent<CubeCharacter>()!;
        var carrier = new SceneObject("Cube", controller.transform);
        // The carrier is the centre of a one unit cell, half a unit above the tiles. It stays
        // unscaled; only the visual below it shrinks to 0.84, leaving 0.08 of air under the cube.
        carrier.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        cube.cubeParent = carrier.transform;
        var visual = ArcadeKit.MeshObject(carrier.transform, "Visual", ArcadeKit.Build("Cube", ArcadeArt.Hex("#FF8FB1"), b => b.AddRoundedBox(Vector3.One, 0.16f, 3)), Vector3.Zero);
        visual.transform.localScale = new Vector3(0.84f, 0.84f, 0.84f);
        cube.rotationPivot = new SceneObject("Pivot", controller.transform).transform;
        cube.cubeTargetSpawner = spawner;
        var hint = ArrowSprite();
        var hints = new Transform[4];
        // The order has to match the hints array. The arrow is painted pointing up, so a quarter
        // turn anticlockwise gives left, and the 90 degrees about x lay it flat with up pointing
        // away from the camera.
        float[] turns = [90f, -90f, 0f, 180f]; // left, right, up, down
        for (int i = 0; i < 4; i++)
        {
            var h = ArcadeArt.SpriteObject(root.transform, "Hint " + i, hint, Vector3.Zero, 15);
            h.transform.localRotation = Handheld.Engine.Mathematics.Rotation.Euler(90f, 0f, turns[i]);
            h.transform.localScale = new Vector3(2f, 2f, 1f);
            hints[i] = h.transform;
        }
        cube.directionHints = hints;

        var feedback = controller.GetComponent<MinigameFeedback>()!;
        var status = ArcadeKit.Label(root.transform, "Status", new Vector3(0f, 2.6f, 2.8f), 0.14f, feedback.accent);
        // The camera looks down at about 43 degrees (6.2 down over 6.6 forward), so a 40 degree
        // tilt makes the text nearly face it. The face picture uses the same tilt.
        status.transform.localRotation = Handheld.Engine.Mathematics.Rotation.Euler(40f, 0f, 0f);
        // Has to be added before the lookup two lines down, which would otherwise find nothing to
        // hand to the feedback.
        status.sceneObject.AddComponent<GameLocalizedLabel>();
        feedback.status = status;
        feedback.statusLocalization = status.GetComponent<GameLocalizedLabel>();
        cube.feedback = feedback;
        spawner.feedback = feedback;

        var presentation = controller.GetComponent<CubePresentation>()!;
        presentation.character = cube;
        presentation.visual = visual.sceneObject;
        // The overlay moves the face's holder onto the cube; the picture sits on the cube's camera side.
        var face = new SceneObject("Face", controller.transform);
        face.transform.localPosition = new Vector3(0f, 0.5f, 0f);
        // The visual reaches 0.42 from its centre, so z = -0.46 puts the picture 0.04 in front of
        // the side that faces the camera.
        var picture = ArcadeArt.SpriteObject(face.transform, "Picture", FaceSprite(), new Vector3(0f, 0.12f, -0.46f), 25);
        picture.transform.localRotation = Handheld.Engine.Mathematics.Rotation.Euler(40f, 0f, 0f);
        presentation.face = face;
        var shadow = ArcadeArt.SpriteObject(controller.transform, "Shadow", ArcadeArt.GroundShadow(), Vector3.Zero, 2);
        shadow.transform.localRotation = Handheld.Engine.Mathematics.Rotation.Euler(90f, 0f, 0f);
        shadow.transform.localScale = new Vector3(2.2f, 6f, 1f);
        presentation.shadow = shadow.sceneObject;
        presentation.targetOutline = marker.sceneObject;
        cube.presentation = presentation;

        // Under the carrier, so the score pops start from wherever the cube has rolled to.
        var popAnchor = new SceneObject("PopAnchor", carrier.transform);
        popAnchor.transform.localPosition = new Vector3(0.4f, 0.8f, 0f);
        var pops = ArcadeArt.ScorePops(root.transform, ArcadeArt.PlusOne(), 4, popAnchor.transform);
        pops.rise = 1f;
        foreach (var pop in pops.pops) pop!.transform.localScale = new Vector3(3f, 3f, 1f);

        MiniGameTable.BindVerbs(entry, mini, cube);
        return root;
    }

    /// <summary>
    /// 48 pixels at 160 a unit are 0.3 units; Build doubles that to 0.6, which fits on a 0.94 wide
    /// tile.
    /// </summary>
    private static Sprite ArrowSprite() => ArcadeArt.Paint("Roll hint", 48, 48, 160f, ArcadeArt.Centre, p =>
        p.FillPolygon([new(24, 44), new(44, 20), new(32, 20), new(32, 4), new(16, 4), new(16, 20), new(4, 20)], new Color(1f, 1f, 1f, 0.75f)));

    private static Sprite MarkerSprite() => ArcadeArt.Paint("Target marker", 64, 64, 200f, ArcadeArt.Centre, p =>
    {
        var d = new Drawing(p, 2.5f);
        // The tip is at y = 6, the low end of the canvas, so this arrow points down. At Build's
        // scale of 2.5 it is 0.8 units across.
        d.Poly([new(32, 6), new(54, 40), new(42, 40), new(42, 60), new(22, 60), new(22, 40), new(10, 40)], Palette.Apricot);
        d.Flush();
    });

    /// <summary>
    /// A radius of 22 around (32, 24) stays two pixels inside the 48 pixel height. At 110 pixels a
    /// unit the picture is 0.58 wide, narrower than the 0.84 cube.
    /// </summary>
    private static Sprite FaceSprite() => ArcadeArt.Paint("Cube face", 64, 48, 110f, ArcadeArt.Centre, p => Drawing.Face(p, 32, 24, 22, grin: true));
}
