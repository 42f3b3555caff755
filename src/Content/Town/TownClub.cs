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
    /// <summary>The door, its floor just above the square's paving.</summary>
    public static readonly Vector3 DoorPosition = new(0f, 0.06f, 27f);

    /// <summary>The room is laid out in room units; the building stands at this scale in the town.</summary>
    public const float RoomScale = 0.6f;
    public const float Width = 13f;
    public const float Depth = 14f;
    public const float Height = 7.5f;
    public const float DoorWidth = 3.2f;
    public const float DoorHeight = 5f;
    public const float ScreenWidth = 8f;
    public const float ScreenHeight = 4.8f;
    public static readonly Vector3 ScreenCentre = new(0f, 3.9f, Depth - 0.35f);
    public static readonly Vector3 SlotPosition = new(2.9f, 2f, 11.6f);
    public static readonly Vector3 SeatPosition = new(2.6f, 0f, 9.6f);
    public const string LetteringKey = "Neighborhood.Sign.Club";

    public static SalonRoom AddTo(Transform parent)
    {
        var o = new SceneObject("Club", parent);
        o.SetActive(false);
        o.transform.localPosition = DoorPosition;
        o.transform.localScale = new Vector3(RoomScale, RoomScale, RoomScale);
        var room = o.AddComponent<Handheld.Content.Rivals.Club.ClubRoom>();

        // Inside: floor, back and side walls, the screen, the slot's stand and the guest's stool stay while the shell hides.
        var inside = new SceneObject("Interior", o.transform);
        Model("Room", inside.transform, Interior);
        var screen = new SceneObject("Big screen", inside.transform, typeof(MeshFilter), typeof(MeshRenderer));
        screen.transform.localPosition = ScreenCentre;
        screen.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
        // A unit quad scaled to the screen's size: the play framing reads the width from the scale.
        screen.transform.localScale = new Vector3(ScreenWidth, ScreenHeight, 1f);
        var quad = new MeshBuilder();
        quad.AddBox(new Vector3(1f, 1f, 0.01f));
        screen.GetComponent<MeshFilter>()!.sharedMesh = quad.ToMesh("Big screen");
        // Unlit, so the live game and the pictures show at their own colours whatever the daylight.
        var screenMaterial = new Material(Shader.Find("Unlit/Texture")) { name = "Club screen", mainTexture = IdleScreen() };
        screen.GetComponent<MeshRenderer>()!.sharedMaterial = screenMaterial;
        room.screen = screen.GetComponent<MeshRenderer>();

        room.entrance = Spot("Entrance", o.transform, new Vector3(0f, 0f, 0.6f), 0f);
        room.cartridgeSlot = Spot("Cartridge slot", inside.transform, SlotPosition, 0f);
        room.guestSeat = Spot("Guest seat", inside.transform, SeatPosition, 0f);
        room.screenView = Spot("Screen view", inside.transform, new Vector3(0f, 3.5f, 1.5f), 0f);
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
            float side = (Width - DoorWidth) * 0.5f;
            foreach (float x in new[] { -(DoorWidth + side) * 0.5f, (DoorWidth + side) * 0.5f })
                using (b.Part(new Vector3(x, Height * 0.5f, 0f))) b.AddBox(new Vector3(side, Height, 0.5f));
            using (b.Part(new Vector3(0f, (Height + DoorHeight) * 0.5f, 0f))) b.AddBox(new Vector3(DoorWidth, Height - DoorHeight, 0.5f));
            b.color = Palette.Rose;
            using (b.Part(new Vector3(0f, Height + 0.2f, Depth * 0.5f))) b.AddRoundedBox(new Vector3(Width + 1f, 0.5f, Depth + 1f), 0.2f, 1);
            b.color = Palette.Ink;
            using (b.Part(new Vector3(0f, Height + 1.25f, -0.15f))) b.AddRoundedBox(new Vector3(6f, 1.5f, 0.24f), 0.2f, 1);
            b.color = Palette.Apricot;
            using (b.Part(new Vector3(3.7f, 2.8f, -0.3f))) b.AddRoundedBox(new Vector3(1.5f, 1f, 0.08f), 0.1f, 1);
            // Round windows with mint frames either side, a striped awning over the door and a neon line under the roof.
            foreach (float x in new[] { -4.3f, 4.3f })
            {
                b.color = Palette.Mint;
                using (b.Part(new Vector3(x, 5.2f, -0.34f), new Vector3(90f, 0f, 0f))) b.AddTorus(0.75f, 0.14f, 20, 8);
                b.color = Color.FromBytes(150, 206, 255);
                using (b.Part(new Vector3(x, 5.2f, -0.29f), new Vector3(90f, 0f, 0f))) b.AddCylinder(0.72f, 0.05f, 20);
            }
            for (int i = 0; i < 6; i++)
            {
                b.color = i % 2 == 0 ? Palette.Rose : Palette.Cream;
                using (b.Part(new Vector3(-DoorWidth * 0.5f - 0.3f + (i + 0.5f) * (DoorWidth + 0.6f) / 6f, DoorHeight + 0.25f, -0.7f), new Vector3(-25f, 0f, 0f)))
                    b.AddRoundedBox(new Vector3((DoorWidth + 0.6f) / 6f, 0.12f, 1.3f), 0.05f, 1);
            }
            b.color = Palette.Mint;
            using (b.Part(new Vector3(0f, Height - 0.35f, -0.28f))) b.AddBox(new Vector3(Width - 0.4f, 0.14f, 0.06f));
            // Two potted shrubs by the door.
            foreach (float x in new[] { -DoorWidth * 0.5f - 0.9f, DoorWidth * 0.5f + 0.9f })
            {
                b.color = Palette.Apricot;
                using (b.Part(new Vector3(x, 0.45f, -0.8f))) b.AddFrustum(0.45f, 0.55f, 0.9f, 12);
                b.color = Color.FromBytes(116, 172, 64);
                using (b.Part(new Vector3(x, 1.35f, -0.8f))) b.AddIcoSphere(0.7f, 1);
            }
        });
        Lettering(facade.transform);
        float wall = (Width - DoorWidth) * 0.5f;
        foreach (var (centre, size) in new[]
        {
            (new Vector3(-(DoorWidth + wall) * 0.5f, Height * 0.5f, 0f), new Vector3(wall, Height, 0.5f)),
            (new Vector3((DoorWidth + wall) * 0.5f, Height * 0.5f, 0f), new Vector3(wall, Height, 0.5f)),
            (new Vector3(-Width * 0.5f, Height * 0.5f, Depth * 0.5f), new Vector3(0.3f, Height, Depth)),
            (new Vector3(Width * 0.5f, Height * 0.5f, Depth * 0.5f), new Vector3(0.3f, Height, Depth)),
            (new Vector3(0f, Height * 0.5f, Depth), new Vector3(Width, Height, 0.3f)),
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
            using (b.Part(new Vector3(0f, DoorHeight * 0.5f, 0f))) b.AddRoundedBox(new Vector3(DoorWidth - 0.1f, DoorHeight, 0.26f), 0.1f, 1);
            b.color = Palette.Apricot;
            using (b.Part(new Vector3(1f, 2.3f, -0.2f))) b.AddIcoSphere(0.15f, 1);
        });
        var doorBox = door.AddComponent<BoxCollider>();
        doorBox.center = new Vector3(0f, DoorHeight * 0.5f, 0f);
        doorBox.size = new Vector3(DoorWidth, DoorHeight, 0.5f);
        room.lockedDoor = door;

        room.catalog = Handheld.Engine.Assets.Resources.Load<SalonCatalog>(SalonCatalog.ResourcePath);
        o.SetActive(true);
        return room;
    }

    // The room seen from the door: a dark violet hall, posters and a neon stripe, arcade cabinets down the left,
    // the big screen in its frame on the back wall, the slot's stand to its right and the guest's stool before it.
    private static void Interior(MeshBuilder b)
    {
        b.color = Color.FromBytes(64, 56, 92);
        using (b.Part(new Vector3(0f, -0.05f, Depth * 0.5f))) b.AddBox(new Vector3(Width, 0.14f, Depth));
        b.color = Color.FromBytes(120, 104, 170);
        using (b.Part(new Vector3(0f, 0.04f, 6.3f))) b.AddRoundedBox(new Vector3(5f, 0.05f, 3.2f), 0.2f, 1);
        b.color = Color.FromBytes(96, 84, 140);
        using (b.Part(new Vector3(0f, Height * 0.5f, Depth))) b.AddBox(new Vector3(Width, Height, 0.3f));
        foreach (float x in new[] { -Width * 0.5f, Width * 0.5f })
            using (b.Part(new Vector3(x, Height * 0.5f, Depth * 0.5f))) b.AddBox(new Vector3(0.3f, Height, Depth));
        // Neon stripe round the hall and posters on the side walls.
        b.color = Palette.Mint;
        using (b.Part(new Vector3(0f, Height - 0.6f, Depth - 0.2f))) b.AddBox(new Vector3(Width - 0.4f, 0.12f, 0.06f));
        foreach (float x in new[] { -Width * 0.5f + 0.2f, Width * 0.5f - 0.2f })
            using (b.Part(new Vector3(x, Height - 0.6f, Depth * 0.5f))) b.AddBox(new Vector3(0.06f, 0.12f, Depth));
        Color[] posters = [Palette.Rose, Palette.Apricot, Color.FromBytes(150, 206, 255)];
        for (int i = 0; i < 3; i++)
        {
            b.color = posters[i];
            using (b.Part(new Vector3(Width * 0.5f - 0.2f, 4.3f, 3f + i * 2.6f))) b.AddRoundedBox(new Vector3(0.06f, 2f, 1.6f), 0.1f, 1);
        }
        // Arcade cabinets down the left wall, facing across the hall.
        Color[] bodies = [Palette.Rose, Color.FromBytes(150, 206, 255), Palette.Mint];
        for (int i = 0; i < 3; i++)
            using (b.Part(new Vector3(-Width * 0.5f + 1f, 0f, 3.5f + i * 2.4f), new Vector3(0f, 90f, 0f)))
            {
                b.color = bodies[i];
                using (b.Part(new Vector3(0f, 1.6f, 0f))) b.AddRoundedBox(new Vector3(1.8f, 3.2f, 1.4f), 0.12f, 1);
                b.color = Palette.Ink;
                using (b.Part(new Vector3(0f, 2.3f, 0.72f), new Vector3(-12f, 0f, 0f))) b.AddBox(new Vector3(1.3f, 1f, 0.05f));
                b.color = Palette.Apricot;
                using (b.Part(new Vector3(0f, 3.3f, 0.4f))) b.AddRoundedBox(new Vector3(1.8f, 0.42f, 0.6f), 0.1f, 1);
            }
        // The screen's frame and the speaker bar under it.
        b.color = Palette.Ink;
        using (b.Part(new Vector3(ScreenCentre.X, ScreenCentre.Y, Depth - 0.2f))) b.AddRoundedBox(new Vector3(ScreenWidth + 0.7f, ScreenHeight + 0.7f, 0.2f), 0.2f, 1);
        b.color = Color.FromBytes(44, 40, 80);
        using (b.Part(new Vector3(ScreenCentre.X, ScreenCentre.Y - ScreenHeight * 0.5f - 0.7f, Depth - 0.4f))) b.AddRoundedBox(new Vector3(5f, 0.4f, 0.4f), 0.15f, 1);
        // The slot's stand: the cartridge goes in at its top.
        b.color = Palette.Mint;
        using (b.Part(new Vector3(SlotPosition.X, SlotPosition.Y * 0.5f - 0.05f, SlotPosition.Z))) b.AddRoundedBox(new Vector3(1.3f, SlotPosition.Y - 0.1f, 1f), 0.12f, 1);
        b.color = Palette.Ink;
        using (b.Part(new Vector3(SlotPosition.X, SlotPosition.Y - 0.08f, SlotPosition.Z))) b.AddBox(new Vector3(0.7f, 0.06f, 0.2f));
        // The stool: the seated guest's hips sit on it.
        b.color = Palette.Rose;
        using (b.Part(new Vector3(SeatPosition.X, 0.38f, SeatPosition.Z - 0.25f))) b.AddRoundedBox(new Vector3(0.9f, 0.76f, 0.8f), 0.12f, 1);
    }

    /// <summary>What the big screen shows between rounds: the club's colours and a big play sign.</summary>
    private static Texture2D IdleScreen()
    {
        var p = new TexturePainter(320, 192, PaintOrigin.TopLeft, "Club idle screen");
        p.Clear(Palette.Ink);
        p.FillRoundedRect(10f, 10f, 300f, 172f, 18f, Color.FromBytes(72, 64, 130));
        p.StrokeRoundedRect(10f, 10f, 300f, 172f, 18f, 4f, Palette.Mint);
        p.FillPolygon([new Vector2(136f, 60f), new Vector2(136f, 132f), new Vector2(196f, 96f)], Palette.Apricot);
        for (int i = 0; i < 5; i++) p.FillCircle(40f + i * 60f, 164f, 5f, i % 2 == 0 ? Palette.Rose : Palette.Mint);
        var texture = p.Apply()!;
        texture.filterMode = FilterMode.Bilinear;
        texture.wrapMode = TextureWrapMode.Clamp;
        return texture;
    }

    private static void Lettering(Transform facade)
    {
        var text = new SceneObject("Lettering", facade, typeof(TextMeshRenderer));
        text.transform.localPosition = new Vector3(0f, Height + 1.25f, -0.3f);
        text.transform.localEulerAngles = Vector3.Zero;
        var renderer = text.GetComponent<TextMeshRenderer>()!;
        renderer.characterSize = 0.1f;
        renderer.fontSize = 80;
        renderer.anchor = TextAnchor.MiddleCenter;
        renderer.alignment = TextAlignment.Center;
        renderer.color = Palette.Cream;
        var label = text.AddComponent<ArcadeDistrictLabel>();
        label.key = LetteringKey;
        label.previewText = "CLUB";
        label.maxWidth = 5.3f;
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
