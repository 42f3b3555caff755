/*
 * Plays the press of the friendship stamp on the open book as one coroutine, split at ContactPhase
 * into an approach and a rebound. Stamp takes the shared operation ticket, puts the anchor on the
 * paper at impactUv and then derives the poses of stamp, right hand and book from a single
 * progress value. PlaceStamp and PushFromStamp turn that progress into transforms, while
 * SlowedStep stretches time just after contact. The book must be ready first, and busy stays set
 * until the final ApplyBookPose(1), so page turns and spread hits are refused meanwhile.
 */
using System.Collections;
using Handheld.Engine.Mathematics;

namespace Orvane;

public partial class FriendBookStage
{
    /// <summary>How hard a stamp hits, how long time stays slowed after contact and how slow it runs at contact.</summary>
    [Serializable]
    public record struct StampPressure(float force, float slowSeconds, float contactRate);

    /// <summary>The share of the stamp's time before it touches the paper.</summary>
    public const float ContactPhase = 0.44f;

    /// <summary>
    /// A tier other than Bff and Friend, Unknown included, gets the pal pressure; Stamp turns
    /// Unknown away before asking.
    /// </summary>
    public StampPressure PressureOf(RivalFriendshipStage tier) => tier switch
    {
        RivalFriendshipStage.Bff => bffPressure,
        RivalFriendshipStage.Friend => friendPressure,
        _ => palPressure,
    };

    /// <summary>The stamp's length in stamp time: a best friend's press is the longest.</summary>
    public float StampDuration(RivalFriendshipStage tier) => stampSeconds * tier switch
    {
        RivalFriendshipStage.Bff => 1f,
        RivalFriendshipStage.Friend => 0.89f,
        _ => 0.77f,
    };

    /// <summary>The resting paper's surface point under a spread coordinate, just in front of it.</summary>
    public static Vector3 PaperPosition(Vector2 uv)
    {
        // Folds both pages onto one distance from the spine, and the sign is put back below: uv.X
        // 0.36 gives d 0.28 and x = -(1.008 × 0.28 + 0.006), about -0.288.
        float d = MathF.Abs(uv.X - 0.5f) * 2f;
        float x = FriendBookSheetGeometry.SheetWidth * d + FriendBookSheetGeometry.Gutter;
        if (uv.X < 0.5f) x = -x;
        float d2 = d * d, d4 = d2 * d2;
        // The height shrink has to match the page mesh, or the stamp would drift off the printed
        // spot near the outer edge.
        return new Vector3(x, (uv.Y - 0.5f) * FriendBookSheetGeometry.SheetHeight * (1f - 0.018f * d4 * d4),
            FriendBookSheetGeometry.RestingDepth(d) - FriendBookSheetGeometry.LeafClearance);
    }

    /// <summary>Puts the impact anchor on the paper, its forward axis leaving the paper toward the viewer.</summary>
    public void SetStampLocation(Vector2 uv)
    {
        // Stored before the anchor check, so impactUv is clamped even without an anchor. Stamp
        // passes impactUv back through here, which also clamps a value written straight to that
        // public field.
        impactUv = new Vector2(Math.Clamp(uv.X, 0.12f, 0.88f), Math.Clamp(uv.Y, 0.13f, 0.87f));
        if (!stampImpactAnchor) return;
        stampImpactAnchor!.localPosition = PaperPosition(impactUv);
        stampImpactAnchor.localRotation = AnchorRotation(impactUv);
    }

    public static Quaternion AnchorRotation(Vector2 uv)
    {
        float d = MathF.Abs(uv.X - 0.5f) * 2f;
        float s = FriendBookSheetGeometry.RestingDepthSlope(d);
        // Depth depends on the distance from the spine, so its slope along x changes sign on the
        // left page. The vector (s, 0, -1) is then the paper's normal on the viewer's side.
        if (uv.X < 0.5f) s = -s;
        return Rotation.LookRotation(new Vector3(s, 0f, -1f), Vector3.UnitY);
    }

    /// <summary>
    /// Poses the stamp and the hand that holds it; tilt is in degrees and is 0 at contact. Without
    /// a stamp the hand is left where it is.
    /// </summary>
    private void PlaceStamp(Vector3 position, float tilt, bool bff)
    {
        if (!stamp) return;
        stamp!.localPosition = position;
        var anchorRotation = stampImpactAnchor ? stampImpactAnchor!.localRotation : Quaternion.Identity;
        // The stamp's forward axis follows the anchor's downward axis, so the stamp leans with the
        // curve of the paper; the tilt is then added in the stamp's own axes.
        var down = Vector3.Transform(new Vector3(0f, -1f, 0f), anchorRotation);
        var look = Rotation.LookRotation(down, Vector3.UnitY);
        stamp.localRotation = look * Rotation.Euler(-tilt, 0.35f * tilt, 12f);
        var grip = position + Vector3.Transform(new Vector3(0f, 0f, -0.227f), stamp.localRotation);
        var hand = Rotation.Euler(20f, -40f, bff ? 42f : -28f);
        if (rightHand)
        {
            // Solves for the hand's origin so that a fixed point in the hand's own space lands on
            // the grip once the hand is rotated.
            rightHand!.localPosition = grip - Vector3.Transform(new Vector3(-0.105f, 0.025f, -0.065f), hand);
            rightHand.localRotation = hand;
        }
    }

    /// <summary>The book's push and damped rebound, phase 0 at contact to 1 at the end.</summary>
    private void PushFromStamp(float phase, float strength)
    {
        // Starts at 0.72 on contact and peaks at 1 at phase 0.18, where the two branches meet. The
        // cosine then crosses zero near phase 0.46, so the book swings past rest before the
        // squared factor brings it to 0 at the end.
        float a;
        if (phase < 0.18f) a = 0.72f + 0.28f * Smooth(phase / 0.18f);
        else
        {
            float u = Math.Clamp((phase - 0.18f) / 0.82f, 0f, 1f);
            a = (1f - u) * (1f - u) * MathF.Cos(1.48f * MathF.PI * u);
        }
        a *= strength;
        float b = a * stampPush;
        if (!book) return;
        book!.localPosition = new Vector3(0.14f * b, -b, 0.92f * b);
        book.localRotation = Rotation.Euler(RestingPitch + 7f * a, -1.2f * a, -3.8f * a);
    }

    /// <summary>The stamp comes down on the rival's page, presses with the tier's weight and lifts off again.</summary>
    public IEnumerator Stamp(RivalFriendshipStage tier)
    {
        if (!IsReady || tier == RivalFriendshipStage.Unknown) yield break;
        int ticket = ++operation;
        busy = true;
        bool bff = tier == RivalFriendshipStage.Bff;
        var pressure = PressureOf(tier);
        float duration = StampDuration(tier);
        SetStampLocation(impactUv);
        var contact = stampImpactAnchor ? stampImpactAnchor!.localPosition : PaperPosition(impactUv);
        var approach = contact + new Vector3(0.35f, 0.49f, -0.6f);
        var recoil = contact + new Vector3(0.24f, 0.23f, -0.38f);
        if (rightHand) rightHand!.localScale = Vector3.One;
        if (stamp) stamp!.sceneObject.SetActive(true);
        PlaceStamp(approach, 26f, bff);
        bool contacted = false;
        float elapsed = 0f, contactElapsed = 0f;
        while (true)
        {
            if (ticket != operation) yield break;
            if (elapsed >= duration) break;
            float dt = Time.unscaledDeltaTime;
            if (contacted) dt = SlowedStep(pressure, ref contactElapsed, dt);
            elapsed += dt;
            float p = Math.Clamp(elapsed / duration, 0f, 1f);
            if (!contacted && p >= ContactPhase)
            {
                contacted = true;
                // Pulls time back to the moment of contact, so a long frame cannot skip the
                // contact pose or the event. With a 0.6 s stamp, a frame that lands on 0.30 s is
                // set back to 0.264 s.
                elapsed = ContactPhase * duration;
                PlaceStamp(contact, 0f, bff);
                PushFromStamp(0f, pressure.force);
                Stamped?.Invoke();
                // A Stamped handler may have started another routine, which then owns the book.
                if (ticket != operation) yield break;
                yield return null;
                continue;
            }
            if (!contacted)
            {
                float q = p / ContactPhase;
                // The book rises to meet the stamp and is back at rest as q reaches 1; a force
                // above 1, such as 1.23, lifts no higher than 1 does.
                float lift = MathF.Sin(MathF.PI * q) * Math.Clamp(pressure.force, 0f, 1f);
                if (book)
                {
                    book!.localPosition = new Vector3(0f, 0.028f * lift, 0f);
                    book.localRotation = Rotation.Euler(RestingPitch - 3f * lift, 0f, 1.1f * lift);
                }
                // Cubing makes the stamp start slowly and strike fast: halfway through the
                // approach it has covered 12.5 % of the distance.
                float c = Math.Clamp(q * q * q, 0f, 1f);
                PlaceStamp(approach + (contact - approach) * c, 26f - 26f * c, bff);
                yield return null;
                continue;
            }
            float u = Math.Clamp((p - ContactPhase) / (1f - ContactPhase), 0f, 1f);
            float k = Rise(u, 0.15f, 0.88f);
            PlaceStamp(contact + (recoil - contact) * k, 22f * k, bff);
            PushFromStamp(u, pressure.force);
            float h = Rise(u, 0.64f, 1f);
            if (rightHand)
            {
                var rest = HandPosition(false) + new Vector3(0f, 0f, -1f) * 0.11f * MathF.Sin(MathF.PI * h);
                // With a stamp set, PlaceStamp has just put the hand back on the grip, so h blends
                // from a fresh pose and does not build up over frames. At h = 1 the hand is at
                // rest and back at its book scale.
                rightHand!.localPosition += (rest - rightHand.localPosition) * h;
                rightHand.localRotation = Rotation.Slerp(rightHand.localRotation, Quaternion.Identity, h);
                rightHand.localScale = new Vector3(1f + h * (bookHandScale - 1f));
            }
            // The hidden stamp is still placed on later frames, because the hand's path is derived
            // from it.
            if (u > 0.82f && stamp) stamp!.sceneObject.SetActive(false);
            yield return null;
        }
        if (book) book!.localScale = Vector3.One;
        if (stamp) stamp!.sceneObject.SetActive(false);
        ApplyBookPose(1f);
        busy = false;
    }

    /// <summary>
    /// One frame of stamp time after contact: time runs at the contact rate at the moment of contact and recovers
    /// smoothly within the pressure's slow seconds.
    /// </summary>
    public static float SlowedStep(StampPressure pressure, ref float contactElapsed, float dt)
    {
        float rate = MathF.Max(0.1f, pressure.contactRate);
        // Samples the easing at the middle of the frame, so the slowdown depends less on the frame
        // rate. With a rate of 0.18 over 0.15 s, a first step of 1/60 s gives s of about 0.009,
        // and stamp time moves on by about 0.003 s. contactElapsed counts unslowed time, and
        // slowSeconds of 0 or less leaves dt as it is.
        float s = pressure.slowSeconds > 0f ? Smooth((contactElapsed + dt / 2f) / pressure.slowSeconds) : 1f;
        contactElapsed += dt;
        return dt * (rate + s * (1f - rate));
    }
}
