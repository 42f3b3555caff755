using Cobaltyard.ArcadeDistrict;
using Handheld.Content.Toolkit;
using Handheld.Engine.Assets;
using Handheld.Engine.Audio;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;

namespace Handheld.Content.Town;

/// <summary>
/// The basketball court's playable part: the "Basketball court" node with its two hoops (ring, board, pole and net,
/// their colliders made from the hoop's own ring numbers so the drawing and the rules agree) and the ball with its
/// body, sphere, mesh, trail and sound; and the ball's three synthesised clips.
/// </summary>
public static class TownCourt
{
    public const string NodeName = "Basketball court";
    public const string BallName = "Basketball";
    public const string SoundFolder = "Sounds/Neighborhood/Basketball/";

    /// <summary>
    /// The court node is the town's design frame: at the map's origin, unturned, scale 2.5, so one court unit is
    /// 2.5 m and the ball's assist distances (2-14 units) reach 5-35 m. The hoops and the ball carry a local scale
    /// of 0.4, which brings them back to metres: a ring 2.85 m up, a ball 0.17 m round.
    /// </summary>
    public const float NodeScale = 2.5f;
    public const float PartScale = 1f / NodeScale;

    public const float BallRadius = 0.17f;

    /// <summary>
    /// Where the ball rests, in the map: in the north half, a short shot from the north hoop, clear of the courtside
    /// boombox and of the cartridge lying on the court.
    /// </summary>
    public static readonly Vector3 BallSpot = new(65.5f, BallRadius, 102f);

    /// <summary>The hoops' boards, in the map: each ring stands 0.48 m in front of its board, toward the court.</summary>
    public static readonly (string name, Vector3 board, float yaw)[] Hoops =
    [
        ("North hoop", new Vector3(62f, 0f, 111.25f), 0f),
        ("South hoop", new Vector3(62f, 0f, 86.75f), 180f),
    ];

    /// <summary>The playable area in court units: the court with two metres to spare on every side.</summary>
    public static readonly Vector2 PlayableMinimum = new((TownLayout.Court.x0 - 2f) * PartScale, (TownLayout.Court.z0 - 2f) * PartScale);
    public static readonly Vector2 PlayableMaximum = new((TownLayout.Court.x1 + 2f) * PartScale, (TownLayout.Court.z1 + 2f) * PartScale);

    private static readonly Lazy<AudioClip> contact = new(Contact), rim = new(Rim), basket = new(Basket);

    public static AudioClip ContactClip => contact.Value;
    public static AudioClip RimClip => rim.Value;
    public static AudioClip BasketClip => basket.Value;

    public static void Register()
    {
        Resources.Register(SoundFolder + "Contact", () => ContactClip);
        Resources.Register(SoundFolder + "Rim", () => RimClip);
        Resources.Register(SoundFolder + "Basket", () => BasketClip);
    }

    public static void Prewarm()
    {
        Task.Run(() => _ = contact.Value);
        Task.Run(() => _ = rim.Value);
        Task.Run(() => _ = basket.Value);
    }

    /// <summary>The court node under the map root, with its hoops and its ball.</summary>
    public static NeighborhoodBasketball AddTo(SceneObject root)
    {
        var node = new SceneObject(NodeName, root.transform);
        // Built inactive, so the ball wakes with its parts in place.
        node.SetActive(false);
        node.transform.localScale = new Vector3(NodeScale);
        var hoops = new NeighborhoodBasketballHoop[Hoops.Length];
        for (int i = 0; i < Hoops.Length; i++) hoops[i] = Hoop(node.transform, Hoops[i].name, Hoops[i].board, Hoops[i].yaw);
        var ball = Ball(node.transform, hoops);
        node.SetActive(true);
        return ball;
    }

    // ---- hoops ----

    private static readonly Color RimPaint = Color.FromBytes(255, 122, 54);
    private static readonly Color NetPaint = Color.FromBytes(250, 250, 252);
    private static readonly Color BallPaint = Color.FromBytes(246, 132, 52);
    private static readonly Color SeamPaint = Color.FromBytes(70, 44, 40);

    private const float RimTube = 0.028f;
    private const int RimPieces = 16;

    private static NeighborhoodBasketballHoop Hoop(Transform court, string name, Vector3 board, float yaw)
    {
        var o = new SceneObject(name, court, typeof(MeshFilter), typeof(MeshRenderer));
        o.transform.localPosition = board * PartScale;
        o.transform.localEulerAngles = new Vector3(0f, yaw, 0f);
        o.transform.localScale = new Vector3(PartScale);
        var hoop = o.AddComponent<NeighborhoodBasketballHoop>();

        var c = hoop.rimCenter;
        float ring = hoop.innerRadius + RimTube;
        const float boardBottom = 2.7f, boardHeight = 1.05f, boardDepth = 0.08f;
        float boardFront = c.Z + hoop.innerRadius + 2f * RimTube + 0.14f;
        var boardCentre = new Vector3(0f, boardBottom + boardHeight * 0.5f, boardFront + boardDepth * 0.5f);
        var poleAt = new Vector3(0f, 0f, boardFront + 0.75f);

        var b = new MeshBuilder();
        b.color = Palette.Ink;
        using (b.Part(poleAt + new Vector3(0f, 1.75f, 0f))) b.AddCylinder(0.09f, 3.5f, 10, true, Shading.Smooth);
        using (b.Part(new Vector3(0f, boardCentre.Y, (poleAt.Z + boardFront) * 0.5f + 0.02f))) b.AddBox(new Vector3(0.12f, 0.12f, poleAt.Z - boardFront));
        b.color = Palette.Cream;
        using (b.Part(boardCentre)) b.AddRoundedBox(new Vector3(1.8f, boardHeight, boardDepth), 0.03f, 1);
        b.color = Palette.Rose;
        // The shooter's square just above the ring, framed on the board's face.
        float face = boardFront - 0.003f;
        foreach (var (at, size) in new[]
        {
            (new Vector3(0f, c.Y + 0.42f, face), new Vector3(0.62f, 0.05f, 0.01f)),
            (new Vector3(0f, c.Y + 0.06f, face), new Vector3(0.62f, 0.05f, 0.01f)),
            (new Vector3(-0.285f, c.Y + 0.24f, face), new Vector3(0.05f, 0.41f, 0.01f)),
            (new Vector3(0.285f, c.Y + 0.24f, face), new Vector3(0.05f, 0.41f, 0.01f)),
        })
            using (b.Part(at)) b.AddBox(size);
        b.color = RimPaint;
        using (b.Part(c)) b.AddTorus(ring, RimTube, 24, 8, Shading.Smooth);
        using (b.Part(new Vector3(0f, c.Y - 0.02f, (c.Z + ring + boardFront) * 0.5f))) b.AddBox(new Vector3(0.14f, 0.04f, boardFront - c.Z - ring + 0.02f));
        b.color = NetPaint;
        // The net: cords from the ring down to a narrower loop, and a loop half-way.
        const int cords = 12;
        const float netDepth = 0.42f, netBottom = 0.62f;
        for (int k = 0; k < cords; k++)
        {
            float a = k * MathF.Tau / cords;
            var top = c + new Vector3(MathF.Cos(a) * ring, -0.01f, MathF.Sin(a) * ring);
            var bottom = c + new Vector3(MathF.Cos(a + 0.26f) * ring * netBottom, -netDepth, MathF.Sin(a + 0.26f) * ring * netBottom);
            var mid = (top + bottom) * 0.5f;
            var along = bottom - top;
            var turn = Handheld.Engine.Mathematics.Rotation.FromToRotation(Vector3.UnitY, Vector3.Normalize(along));
            using (b.Part(mid, turn, Vector3.One)) b.AddCylinder(0.008f, along.Length(), 4, false, Shading.Flat);
        }
        using (b.Part(c + new Vector3(0f, -netDepth * 0.5f, 0f))) b.AddTorus(ring * (1f + netBottom) * 0.5f, 0.007f, 20, 4, Shading.Flat);
        using (b.Part(c + new Vector3(0f, -netDepth, 0f))) b.AddTorus(ring * netBottom, 0.007f, 16, 4, Shading.Flat);
        o.GetComponent<MeshFilter>()!.sharedMesh = b.ToMesh(name);
        o.GetComponent<MeshRenderer>()!.sharedMaterial = TownMaterials.Get(TownMaterials.Slot.White);

        // Solid parts on children of the hoop, so a ball hitting any of them knows it hit this hoop.
        var solids = new SceneObject("Hoop colliders", o.transform);
        TownBalls.Box(solids, poleAt + new Vector3(0f, 1.75f, 0f), new Vector3(0.18f, 3.5f, 0.18f));
        TownBalls.Box(solids, boardCentre, new Vector3(1.8f, boardHeight, boardDepth));
        for (int k = 0; k < RimPieces; k++)
        {
            float a = k * MathF.Tau / RimPieces;
            var piece = solids.AddComponent<SphereCollider>();
            piece.center = c + new Vector3(MathF.Cos(a) * ring, 0f, MathF.Sin(a) * ring);
            piece.radius = RimTube;
        }
        return hoop;
    }


    // ---- ball ----

    private static NeighborhoodBasketball Ball(Transform court, NeighborhoodBasketballHoop[] hoops)
    {
        // No linear drag: the assisted shot's flight is solved for gravity alone.
        var (o, visual, _) = TownBalls.Build(BallName, court, BallMesh.Value, BallRadius, mass: 0.6f, drag: 0f, angularDrag: 0.9f,
            new PhysicMaterial("Basketball") { bounciness = 0.72f, dynamicFriction = 0.5f, staticFriction = 0.6f });
        o.transform.localPosition = BallSpot * PartScale;
        o.transform.localScale = new Vector3(PartScale);
        var trail = TownBalls.Trail(o, "Basketball trail", BallRadius * 1.6f, 0.32f, 0.08f, new Color(1f, 0.78f, 0.45f, 0.55f), new Color(1f, 0.9f, 0.7f, 0f));
        var source = TownBalls.Source(o);

        var feedback = o.AddComponent<NeighborhoodBasketballFeedback>();
        var ball = o.AddComponent<NeighborhoodBasketball>();
        ball.court = court;
        ball.hoops = hoops;
        ball.feedback = feedback;
        ball.playableMinimum = PlayableMinimum;
        ball.playableMaximum = PlayableMaximum;
        feedback.ball = ball;
        feedback.visual = visual;
        feedback.trail = trail;
        feedback.audioSource = source;
        feedback.contactClip = ContactClip;
        feedback.rimClip = RimClip;
        feedback.basketClip = BasketClip;
        return ball;
    }

    // An orange ball with dark seams: two great circles and the two curved side seams.
    private static readonly Lazy<Mesh> BallMesh = new(() =>
    {
        var b = new MeshBuilder();
        b.color = BallPaint;
        b.AddSphere(BallRadius, 20, 12, Shading.Smooth);
        b.color = SeamPaint;
        const float seam = 0.006f;
        b.AddTorus(BallRadius, seam, 32, 4, Shading.Flat);
        using (b.Part(Vector3.Zero, new Vector3(90f, 0f, 0f))) b.AddTorus(BallRadius, seam, 32, 4, Shading.Flat);
        foreach (float side in new[] { -1f, 1f })
            using (b.Part(new Vector3(side * BallRadius * 0.55f, 0f, 0f), new Vector3(0f, 0f, 90f)))
                b.AddTorus(BallRadius * 0.835f, seam, 28, 4, Shading.Flat);
        return b.ToMesh("Basketball");
    });

    // ---- sounds ----

    private const int Rate = 24000;

    // A rubbery slap on the court: a falling low thump and a short bright click.
    private static AudioClip Contact()
    {
        var buffer = SoundBuffer.Seconds(0.3f, Rate);
        buffer.Add(new Tone { wave = Waveform.Sine, frequency = 150f, slideTo = 68f, slideTime = 0.12f, duration = 0.16f, envelope = Envelope.Percussive(0.14f) }, 0f, 0.9f);
        buffer.Add(new Tone { wave = Waveform.Triangle, frequency = 310f, slideTo = 180f, slideTime = 0.05f, duration = 0.06f, envelope = Envelope.Percussive(0.05f) }, 0f, 0.35f);
        buffer.Add(new Tone { wave = Waveform.Noise, frequency = 6000f, duration = 0.02f, envelope = Envelope.Percussive(0.025f), lowPass = 3200f, seed = 5 }, 0f, 0.3f);
        return buffer.ToClip("BasketballContact", -3f, 0.001f, 0.04f);
    }

    // A ring's clang: a few inharmonic partials that ring out.
    private static AudioClip Rim()
    {
        var buffer = SoundBuffer.Seconds(0.7f, Rate);
        (float f, float gain, float decay)[] partials = [(523f, 0.55f, 0.5f), (1316f, 0.35f, 0.32f), (2240f, 0.22f, 0.22f), (3350f, 0.12f, 0.14f)];
        foreach (var (f, gain, decay) in partials)
            buffer.Add(new Tone { wave = Waveform.Sine, frequency = f, duration = decay, envelope = Envelope.Percussive(decay) }, 0f, gain);
        buffer.Add(new Tone { wave = Waveform.Noise, frequency = 8000f, duration = 0.015f, envelope = Envelope.Percussive(0.02f), highPass = 1500f, seed = 9 }, 0f, 0.25f);
        return buffer.ToClip("BasketballRim", -4f, 0.001f, 0.08f);
    }

    // The net's swish and a small rising chime: the only reward a basket gives.
    private static AudioClip Basket()
    {
        var buffer = SoundBuffer.Seconds(0.9f, Rate);
        buffer.Add(new Tone { wave = Waveform.Noise, frequency = 8000f, duration = 0.3f, envelope = new Envelope(0.06f, 0.12f, 0.3f, 0.12f), lowPass = 5200f, lowPassEnd = 1800f, highPass = 900f, seed = 13 }, 0f, 0.55f);
        buffer.Add(new Tone { wave = Waveform.Triangle, frequency = 1046f, duration = 0.12f, envelope = Envelope.Percussive(0.2f) }, 0.16f, 0.32f);
        buffer.Add(new Tone { wave = Waveform.Triangle, frequency = 1568f, duration = 0.2f, envelope = Envelope.Percussive(0.35f) }, 0.27f, 0.3f);
        return buffer.ToClip("BasketballBasket", -4f, 0.005f, 0.1f);
    }
}
