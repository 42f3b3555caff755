using Cobaltyard.ArcadeDistrict;
using Handheld.Content.Toolkit;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Orvane;
using Orvane.Hearthkit;

namespace Handheld.Content.Town;

/// <summary>
/// The club building on the club square: a shell with lettering and a plaque that hides during a session, a door
/// with its locked panel, and inside the big screen, the cartridge slot, the guest's seat and the camera's spot.
/// The room's origin is the door; its +z runs into the building.
/// </summary>
public static class TownClub
{
    public static readonly Vector3 DoorPosition = new(0f, 0f, 27f);
    public const float Width = 9f;
    public const float Depth = 7f;
    public const float Height = 4.2f;
    public const string LetteringKey = "Neighborhood.Sign.Club";

    public static SalonRoom AddTo(Transform parent)
    {
        var o = new SceneObject("Club", parent);
        o.SetActive(false);
        o.transform.localPosition = DoorPosition;
        var room = o.AddComponent<Handheld.Content.Rivals.Club.ClubRoom>();

        // Inside: floor, back and side walls and the big screen stay while the shell hides.
        var inside = new SceneObject("Interior", o.transform);
        Model("Room", inside.transform, b =>
        {
            b.color = Color.FromBytes(64, 56, 92);
            using (b.Part(new Vector3(0f, 0.02f, Depth * 0.5f))) b.AddBox(new Vector3(Width, 0.04f, Depth));
            b.color = Color.FromBytes(96, 84, 140);
            using (b.Part(new Vector3(0f, Height * 0.5f, Depth))) b.AddBox(new Vector3(Width, Height, 0.2f));
            foreach (float x in new[] { -Width * 0.5f, Width * 0.5f })
                using (b.Part(new Vector3(x, Height * 0.5f, Depth * 0.5f))) b.AddBox(new Vector3(0.2f, Height, Depth));
            b.color = Palette.Ink;
            using (b.Part(new Vector3(0f, 2.3f, Depth - 0.14f))) b.AddRoundedBox(new Vector3(4.4f, 2.7f, 0.12f), 0.1f, 1);
            b.color = Palette.Rose;
            using (b.Part(new Vector3(1.2f, 0.25f, 4.3f))) b.AddRoundedBox(new Vector3(0.8f, 0.5f, 0.8f), 0.1f, 1);
            b.color = Palette.Mint;
            using (b.Part(new Vector3(2.6f, 0.5f, Depth - 0.5f))) b.AddRoundedBox(new Vector3(0.8f, 1f, 0.6f), 0.08f, 1);
        });
        var screen = new SceneObject("Big screen", inside.transform, typeof(MeshFilter), typeof(MeshRenderer));
        screen.transform.localPosition = new Vector3(0f, 2.3f, Depth - 0.22f);
        screen.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
        var quad = new MeshBuilder();
        quad.AddBox(new Vector3(4f, 2.4f, 0.01f));
        screen.GetComponent<MeshFilter>()!.sharedMesh = quad.ToMesh("Big screen");
        var screenMaterial = new Material(TownMaterials.Get(TownMaterials.Slot.White)) { name = "Club screen" };
        screen.GetComponent<MeshRenderer>()!.sharedMaterial = screenMaterial;
        room.screen = screen.GetComponent<MeshRenderer>();

        room.entrance = Spot("Entrance", o.transform, new Vector3(0f, 0f, 0.6f), 0f);
        room.cartridgeSlot = Spot("Cartridge slot", inside.transform, new Vector3(2.6f, 1.05f, Depth - 0.5f), 0f);
        room.guestSeat = Spot("Guest seat", inside.transform, new Vector3(1.2f, 0.5f, 4.3f), 0f);
        room.screenView = Spot("Screen view", inside.transform, new Vector3(0f, 2.3f, 2.2f), 0f);
        room.smokeMaterial = new Material(TownMaterials.Get(TownMaterials.Slot.White)) { name = "Club smoke" };

        // The quiz reads its unchanged picture from an image of this name inside the room.
        var gameImage = new SceneObject("Game picture", inside.transform, typeof(RectTransform), typeof(Canvas));
        gameImage.GetComponent<Canvas>()!.renderMode = RenderMode.WorldSpace;
        gameImage.GetComponent<Canvas>()!.enabled = false;
        new SceneObject(MonsterGame.ClubImageName, gameImage.transform, typeof(RectTransform), typeof(RawImage));

        // The shell: front wall with the door gap, roof, lettering and plaque.
        var facade = new SceneObject("Facade", o.transform);
        Model("Shell", facade.transform, b =>
        {
            b.color = Palette.Cream;
            float side = (Width - 2f) * 0.5f;
            foreach (float x in new[] { -1f - side * 0.5f, 1f + side * 0.5f })
                using (b.Part(new Vector3(x, Height * 0.5f, 0f))) b.AddBox(new Vector3(side, Height, 0.3f));
            using (b.Part(new Vector3(0f, Height - 0.6f, 0f))) b.AddBox(new Vector3(2f, 1.2f, 0.3f));
            b.color = Palette.Rose;
            using (b.Part(new Vector3(0f, Height + 0.1f, Depth * 0.5f))) b.AddRoundedBox(new Vector3(Width + 0.6f, 0.3f, Depth + 0.6f), 0.12f, 1);
            b.color = Palette.Ink;
            using (b.Part(new Vector3(0f, Height + 0.75f, -0.1f))) b.AddRoundedBox(new Vector3(3.6f, 0.9f, 0.14f), 0.12f, 1);
            b.color = Palette.Apricot;
            using (b.Part(new Vector3(2.2f, 1.7f, -0.18f))) b.AddRoundedBox(new Vector3(0.9f, 0.6f, 0.05f), 0.06f, 1);
        });
        Lettering(facade.transform);
        foreach (var (centre, size) in new[]
        {
            (new Vector3(-2.75f, Height * 0.5f, 0f), new Vector3(Width * 0.5f - 1f, Height, 0.3f)),
            (new Vector3(2.75f, Height * 0.5f, 0f), new Vector3(Width * 0.5f - 1f, Height, 0.3f)),
            (new Vector3(-Width * 0.5f, Height * 0.5f, Depth * 0.5f), new Vector3(0.2f, Height, Depth)),
            (new Vector3(Width * 0.5f, Height * 0.5f, Depth * 0.5f), new Vector3(0.2f, Height, Depth)),
            (new Vector3(0f, Height * 0.5f, Depth), new Vector3(Width, Height, 0.2f)),
        })
        {
            var box = o.AddComponent<BoxCollider>();
            box.center = centre;
            box.size = size;
        }
        room.facade = facade;

        var door = new SceneObject("Locked door", o.transform);
        Model("Door", door.transform, b =>
        {
            b.color = Color.FromBytes(120, 96, 170);
            using (b.Part(new Vector3(0f, 1.5f, 0f))) b.AddRoundedBox(new Vector3(1.9f, 3f, 0.16f), 0.06f, 1);
            b.color = Palette.Apricot;
            using (b.Part(new Vector3(0.6f, 1.4f, -0.12f))) b.AddIcoSphere(0.09f, 1);
        });
        var doorBox = door.AddComponent<BoxCollider>();
        doorBox.center = new Vector3(0f, 1.5f, 0f);
        doorBox.size = new Vector3(2f, 3f, 0.3f);
        room.lockedDoor = door;

        room.catalog = Handheld.Engine.Assets.Resources.Load<SalonCatalog>(SalonCatalog.ResourcePath);
        o.SetActive(true);
        return room;
    }

    private static void Lettering(Transform facade)
    {
        var text = new SceneObject("Lettering", facade, typeof(TextMeshRenderer));
        text.transform.localPosition = new Vector3(0f, Height + 0.75f, -0.2f);
        text.transform.localEulerAngles = Vector3.Zero;
        var renderer = text.GetComponent<TextMeshRenderer>()!;
        renderer.characterSize = 0.06f;
        renderer.fontSize = 80;
        renderer.anchor = TextAnchor.MiddleCenter;
        renderer.alignment = TextAlignment.Center;
        renderer.color = Palette.Cream;
        var label = text.AddComponent<ArcadeDistrictLabel>();
        label.key = LetteringKey;
        label.previewText = "CLUB";
        label.maxWidth = 3.2f;
        label.latinFont = Font.Default;
    }

    private static Transform Spot(string name, Transform parent, Vector3 at, float yaw)
    {
        var o = new SceneObject(name, parent);
        o.transform.localPosition = at;
        o.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        return o.transform;
    }

    private static void Model(string name, Transform parent, Action<MeshBuilder> shape)
    {
        var o = new SceneObject(name, parent, typeof(MeshFilter), typeof(MeshRenderer));
        var b = new MeshBuilder();
        shape(b);
        o.GetComponent<MeshFilter>()!.sharedMesh = b.ToMesh(name);
        o.GetComponent<MeshRenderer>()!.sharedMaterial = TownMaterials.Get(TownMaterials.Slot.White);
    }
}
