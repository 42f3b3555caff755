using Cobaltyard.ArcadeDistrict;
using Handheld.Content.Toolkit;
using Handheld.Engine.Assets;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;

namespace Handheld.Content.Town;

/// <summary>
/// "Neighborhood/WalkRig": a first-person walker for strolling the town with the console held in view. The root
/// carries the character controller, the walk and the lighting boost; its "View" child is the camera (drawn over
/// the game's own) with the framing; the camera's "Hands" child holds a little console in two chunky hands.
/// </summary>
public static class TownWalk
{
    public const string TemplatePath = "Neighborhood/WalkRig";
    public const float EyeHeight = 1.55f;
    /// <summary>Above the game's cameras, so the rig's view is the one on screen.</summary>
    public const float CameraDepth = 20f;

    public static void Register() => Resources.Register(TemplatePath, () => TownContent.Template(Build));

    private static SceneObject Build()
    {
        var root = new SceneObject("Walk rig");
        root.SetActive(false);
        var controller = root.AddComponent<CharacterController>();
        controller.height = 1.7f;
        controller.radius = 0.35f;
        controller.center = new Vector3(0f, 0.85f, 0f);
        controller.stepOffset = 0.3f;
        var walk = root.AddComponent<ArcadeDistrictWalk>();
        root.AddComponent<ArcadeDistrictLighting>();

        var view = new SceneObject("View", root.transform, typeof(Camera));
        view.transform.localPosition = new Vector3(0f, EyeHeight, 0f);
        view.transform.localEulerAngles = new Vector3(6f, 0f, 0f);
        var cam = view.GetComponent<Camera>()!;
        cam.depth = CameraDepth;
        cam.nearClipPlane = 0.05f;
        cam.farClipPlane = 400f;
        view.AddComponent<ArcadeDistrictFraming>();
        walk.view = view.transform;

        var hands = new SceneObject("Hands", view.transform, typeof(MeshFilter), typeof(MeshRenderer));
        hands.AddComponent<ArcadeDistrictHands>().Fit(9f / 16f);
        hands.GetComponent<MeshFilter>()!.sharedMesh = HandsMesh.Value;
        var renderer = hands.GetComponent<MeshRenderer>()!;
        renderer.sharedMaterial = TownMaterials.Get(TownMaterials.Slot.White);
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        return root;
    }

    private static readonly Color Shell = Palette.Apricot;
    private static readonly Color Screen = Color.FromBytes(54, 48, 105);
    private static readonly Color Glow = Palette.Mint;
    private static readonly Color Skin = Color.FromBytes(255, 206, 170);
    private static readonly Color Cuff = Palette.Rose;

    // The console leans back toward the eyes well above the model's origin (the origin sits at the screen's
    // bottom edge in the tall pose), the hands round its lower corners.
    private static readonly Lazy<Mesh> HandsMesh = new(() =>
    {
        var b = new MeshBuilder();
        var lean = new Vector3(-38f, 0f, 0f);
        using (b.Part(new Vector3(0f, 0.6f, 0.05f), Handheld.Engine.Mathematics.Rotation.Euler(lean), new Vector3(1.25f)))
        {
            b.color = Shell;
            b.AddRoundedBox(new Vector3(0.34f, 0.5f, 0.06f), 0.03f, 2);
            b.color = Screen;
            using (b.Part(new Vector3(0f, 0.09f, -0.031f))) b.AddRoundedBox(new Vector3(0.27f, 0.22f, 0.01f), 0.012f, 1);
            b.color = Glow;
            using (b.Part(new Vector3(0f, 0.09f, -0.037f))) b.AddRoundedBox(new Vector3(0.23f, 0.18f, 0.004f), 0.01f, 1);
            // The pad and the two buttons.
            b.color = Palette.Ink;
            using (b.Part(new Vector3(-0.085f, -0.12f, -0.035f)))
            {
                b.AddBox(new Vector3(0.075f, 0.024f, 0.014f));
                b.AddBox(new Vector3(0.024f, 0.075f, 0.014f));
            }
            b.color = Palette.Rose;
            using (b.Part(new Vector3(0.1f, -0.1f, -0.035f), new Vector3(90f, 0f, 0f))) b.AddCylinder(0.02f, 0.014f, 12, true, Shading.Smooth);
            using (b.Part(new Vector3(0.06f, -0.145f, -0.035f), new Vector3(90f, 0f, 0f))) b.AddCylinder(0.02f, 0.014f, 12, true, Shading.Smooth);
            // The hands: a palm round each lower corner, the thumbs over the face, the cuffs below.
            foreach (float s in new[] { -1f, 1f })
            {
                b.color = Skin;
                using (b.Part(new Vector3(s * 0.17f, -0.17f, 0.01f), Quaternion.Identity, new Vector3(0.75f, 1f, 0.7f))) b.AddSphere(0.085f, 14, 8, Shading.Smooth);
                using (b.Part(new Vector3(s * 0.115f, -0.09f, -0.05f), new Vector3(0f, 0f, s * 35f))) b.AddCapsule(0.022f, 0.1f, 10, 3, Shading.Smooth);
                b.color = Cuff;
                using (b.Part(new Vector3(s * 0.2f, -0.28f, 0.03f), new Vector3(0f, 0f, s * 20f))) b.AddCylinder(0.07f, 0.12f, 14, true, Shading.Smooth);
            }
        }
        return b.ToMesh("Walk hands");
    });
}
