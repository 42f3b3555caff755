/*
 * Poses and draws an openable book apart from the game world and lets its pages be turned, stamped
 * and hit from the screen. Configure and SetSafeScreenRect fit it to the display; Open must finish
 * before a turn, a stamp or a screen hit is accepted, and Close or ResetStage hides it again. A
 * turn runs from BeginTurn through TrackFinger or SettleTurn, with ApplyTurnPose bending the leaf
 * and moving the hands. The routines share operation, busy, isOpen and turning: whoever raises
 * operation owns the book, and a routine whose ticket is outdated leaves without touching these
 * flags.
 */
using System.Collections;
using Handheld.Engine.Hosting;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// The 3D friend book the player sees: frame, book, cover, two pages, the turning leaf, two hands and the rubber
/// stamp, drawn by its own orthographic camera over the game. Every motion is computed from one progress value per
/// motion on unscaled time, so the book moves while the game is paused. Routines take an operation ticket and end
/// silently when a later routine has taken over the book.
/// </summary>
public partial class FriendBookStage : OVBehaviour
{
    /// <summary>
    /// ApplyBookPose reaches this angle through its own numbers, -8 + 15, so changing it here alone
    /// would make the book jump when a stamp starts or ends.
    /// </summary>
    public const float RestingPitch = 7f;
    public const float HandReturnSeconds = 0.18f;
    public static readonly Quaternion RestingTilt = Rotation.Euler(RestingPitch, 0f, 0f);

    public static readonly int MainTexture = Shader.PropertyToID("_MainTex");
    public static readonly int PrintAlpha = Shader.PropertyToID("_PrintAlpha");

    // ---- authored parts ----
    public Camera? presentationCamera;
    public Transform? frame;
    public Transform? book;
    public Transform? leftCover;
    public Transform? leftHand;
    public Transform? rightHand;
    public Transform? leaf;
    public MeshFilter? leafFrontMesh;
    public MeshFilter? leafBackMesh;
    public MeshRenderer? leafFront;
    public MeshRenderer? leafBack;
    public MeshRenderer? leftPage;
    public MeshRenderer? rightPage;
    public MeshCollider? leftPageHit;
    public MeshCollider? rightPageHit;
    public Transform? stamp;
    public Transform? stampImpactAnchor;

    // ---- tuning ----
    public float bookHandScale = 1.25f;
    public float openSeconds = 0.61f;
    public float turnSeconds = 0.52f;
    public float stampSeconds = 0.6f;
    public float stampPush = 0.161f;
    public StampPressure palPressure = new(0.4f, 0.028f, 0.72f);
    public StampPressure friendPressure = new(0.79f, 0.086f, 0.4f);
    public StampPressure bffPressure = new(1.23f, 0.15f, 0.18f);
    public float closeSeconds = 0.31f;

    // ---- run-time state ----
    [NonSerialized] private Camera? worldCamera;
    [NonSerialized] private Rect safeRect;
    /// <summary>
    /// What the last framing was computed for; UpdateFraming does nothing while these still match.
    /// </summary>
    [NonSerialized] private Rect framedSafeRect, framedOutput, framedViewport;
    [NonSerialized] private bool framingValid;
    [NonSerialized] private Texture? spread;
    [NonSerialized] private MaterialPropertyBlock? properties;
    /// <summary>
    /// Copies owned by this stage: PrepareLeaf makes them and OnDestroy destroys them.
    /// </summary>
    [NonSerialized] private Mesh? frontDynamic, backDynamic;
    [NonSerialized] private Vector3[] leafVertices = Array.Empty<Vector3>();
    [NonSerialized] private Vector2[] frontUv = Array.Empty<Vector2>(), backUv = Array.Empty<Vector2>();
    /// <summary>
    /// Raised by whatever takes over the book. A routine compares its saved ticket after a wait and
    /// gives up on a mismatch.
    /// </summary>
    [NonSerialized] private int operation;
    [NonSerialized] private bool isOpen;
    /// <summary>
    /// Set while a motion owns the book. An outdated routine leaves it set, because the newer owner
    /// relies on it.
    /// </summary>
    [NonSerialized] private bool busy;
    /// <summary>
    /// The last value given to ApplyBookPose; Close starts from it, so a half-opened book closes
    /// from where it is.
    /// </summary>
    [NonSerialized] private float opening;
    [NonSerialized] private bool turning;
    [NonSerialized] private Texture? turnDestination;
    /// <summary>
    /// +1 when the right page is turned over to the left, -1 when the left page is turned back.
    /// </summary>
    [NonSerialized] private float turnSide = 1f;
    [NonSerialized] private float turnAmount;
    [NonSerialized] public Vector2 impactUv = new(0.36f, 0.647f);

    /// <summary>Raised when the stamp touches the paper.</summary>
    public event Action? Stamped;

    public Camera? PresentationCamera => presentationCamera;
    public Transform? StampImpactAnchor => stampImpactAnchor;
    public bool IsReady => isOpen && !busy && presentationCamera is not null && presentationCamera && presentationCamera.enabled;
    public bool IsTurning => turning;
    public bool IsBusy => busy;
    public Texture? VisibleSpread => spread;
    public float TurnAmount => turnAmount;
    public float Opening => opening;

    // ---- easing ----

    public static float Smooth(float t)
    {
        float x = Math.Clamp(t, 0f, 1f);
        return x * x * (3f - 2f * x);
    }

    /// <summary>
    /// Equal bounds would divide by zero, so they give 0.
    /// </summary>
    public static float Rise(float t, float from, float to) => from == to ? 0f : Smooth(Math.Clamp((t - from) / (to - from), 0f, 1f));

    /// <summary>
    /// Climbs from start to up, stays at 1 until hold and falls back to 0 by end: with 0.11, 0.23,
    /// 0.27 and 0.46, a t of 0.25 gives 1.
    /// </summary>
    public static float Beat(float t, float start, float up, float hold, float end) => Rise(t, start, up) * (1f - Rise(t, hold, end));

    /// <summary>
    /// One damped swing that is 0 at both ends: a quarter of the way in it gives 0.5625, three
    /// quarters in -0.0625.
    /// </summary>
    public static float Recoil(float t, float start, float end)
    {
        if (start == end) return 0f;
        float x = Math.Clamp((t - start) / (end - start), 0f, 1f);
        return (1f - x) * (1f - x) * MathF.Sin(2f * MathF.PI * x);
    }

    // ---- placement and framing ----

    public void Configure(Camera? sourceCamera, Rect safe)
    {
        worldCamera = sourceCamera;
        // The framing cache compares rectangles and not cameras, so a new camera has to void it.
        framingValid = false;
        if (sourceCamera is not null && sourceCamera)
        {
            // Lifts the stage farther from the game camera than its far plane reaches: a far plane
            // of 600 gives a height of 1200, one of 100 gives 1024.
            transform.position = sourceCamera.transform.position + Vector3.UnitY * MathF.Max(1024f, 2f * sourceCamera.farClipPlane);
            transform.rotation = Quaternion.Identity;
            if (presentationCamera)
            {
                presentationCamera!.depth = sourceCamera.depth + 10f;
                presentationCamera.targetDisplay = sourceCamera.targetDisplay;
            }
        }
        safeRect = safe;
        UpdateFraming();
    }

    public void SetSafeScreenRect(Rect rect)
    {
        safeRect = rect;
        UpdateFraming();
    }

    public void UpdateFraming()
    {
        bool hasWorld = worldCamera is not null && worldCamera;
        var output = hasWorld ? worldCamera!.pixelRect : new Rect(0f, 0f, Screen.width, Screen.height);
        // Leaves before the cache is written, so a later call with a real size still does the
        // framing.
        if (output.width <= 0f || output.height <= 0f) return;
        var viewport = hasWorld ? worldCamera!.rect : new Rect(0f, 0f, 1f, 1f);
        if (framingValid && safeRect == framedSafeRect && output == framedOutput && viewport == framedViewport) return;
        framedSafeRect = safeRect;
        framedOutput = output;
        framedViewport = viewport;
        framingValid = true;
        if (presentationCamera)
        {
            presentationCamera!.rect = viewport;
            presentationCamera.aspect = output.width / output.height;
        }
        var visible = Intersect(safeRect, output);
        // A safe area outside the output falls back to the whole output, which also keeps the
        // divisions below away from zero.
        if (visible.width <= 0f || visible.height <= 0f) visible = output;
        // The world height of the full output, chosen so that at least 2.42 units of height and
        // 2.28 of width fit into the visible part. A fully visible 1920 × 1080 output gives
        // max(2.42, 1.28) = 2.42; 1080 × 1920 gives 4.05, because width is then the limit.
        float h = MathF.Max(2.42f * output.height / visible.height, 2.28f * output.height / visible.width);
        if (presentationCamera) presentationCamera!.orthographicSize = h / 2f;
        if (frame)
        {
            // World units per pixel, which turns the pixel offset between the two centres into a
            // frame offset.
            float k = h / output.height;
            var at = frame!.localPosition;
            at.X = k * (visible.center.X - output.center.X);
            at.Y = k * (visible.center.Y - output.center.Y - 0.025f * MathF.Min(visible.height, 1.5f * visible.width));
            frame.localPosition = at;
        }
        // The page colliders move with the frame, and a raycast may come before the next physics
        // step. A book that is still opening gets its sync at the end of Open.
        if (isOpen) Physics.SyncTransforms();
    }

    /// <summary>
    /// Rectangles that do not overlap give a negative width or height, which UpdateFraming tests
    /// for.
    /// </summary>
    private static Rect Intersect(Rect a, Rect b) =>
        Rect.MinMaxRect(MathF.Max(a.xMin, b.xMin), MathF.Max(a.yMin, b.yMin), MathF.Min(a.xMax, b.xMax), MathF.Min(a.yMax, b.yMax));

    /// <summary>Where the open, resting book (hands included) is drawn on screen.</summary>
    public Rect RestingScreenBounds()
    {
        if (!presentationCamera || !frame) return default;
        // Takes fixed corners under the resting tilt and not the current pose, so the answer does
        // not change during a motion. Larger hands push the lower edge down: a scale of 1.25 puts
        // it at -1.035.
        var low = Vector3.Transform(new Vector3(-1.075f, -0.97f - 0.26f * (bookHandScale - 1f), 0f), RestingTilt);
        var high = Vector3.Transform(new Vector3(1.075f, 0.84f, 0f), RestingTilt);
        var a = presentationCamera!.WorldToScreenPoint(frame!.TransformPoint(low));
        var b = presentationCamera.WorldToScreenPoint(frame.TransformPoint(high));
        return Rect.MinMaxRect(a.X, a.Y, b.X, b.Y);
    }

    /// <summary>The spread coordinate under a screen point, while the book is open and idle.</summary>
    public bool TryScreenPointToSpreadUV(Vector2 point, out Vector2 uv)
    {
        uv = Vector2.Zero;
        if (!IsReady) return false;
        var cam = presentationCamera!;
        var px = cam.pixelRect;
        // The right and top edges are excluded, so two adjoining viewports do not both claim a
        // point on their border.
        if (point.X < px.xMin || point.X >= px.xMax || point.Y < px.yMin || point.Y >= px.yMax) return false;
        var ray = cam.ScreenPointToRay(point);
        float far = cam.farClipPlane;
        RaycastHit hit = default;
        bool found = (leftPageHit is not null && leftPageHit && leftPageHit.Raycast(ray, out hit, far))
            || (rightPageHit is not null && rightPageHit && rightPageHit.Raycast(ray, out hit, far));
        if (!found) return false;
        // The atlas written by SetTurnAtlas already spans the whole spread, with the left page
        // below 0.5 and the right page above it, so no conversion per page is needed.
        uv = hit.textureCoord;
        return true;
    }

    // ---- ink ----

    public void SetSpread(Texture? texture)
    {
        // During a turn the texture is just remembered, because the pages then show a mix of two
        // spreads. It gets drawn if the turn is laid back; a completed turn replaces it with
        // turnDestination.
        spread = texture;
        if (turning) return;
        SetInk(leftPage, texture);
        SetInk(rightPage, texture);
    }

    private void SetInk(Renderer? renderer, Texture? texture)
    {
        if (renderer is null || !renderer) return;
        properties ??= new MaterialPropertyBlock();
        // The one block serves several renderers, so the values of the previous call are cleared
        // first. A null texture is drawn as white with a print alpha of 0.
        properties.Clear();
        properties.SetTexture(MainTexture, texture ?? Texture2D.whiteTexture);
        properties.SetFloat(PrintAlpha, texture is null ? 0f : 1f);
        renderer.SetPropertyBlock(properties);
    }

    // ---- poses ----

    public Vector3 HandPosition(bool left)
    {
        var b = new Vector3(left ? -0.895f : 0.895f, -0.754f, 0.055f);
        // Scaling moves the thumb away from the hand's origin, and this shift cancels that. At
        // scale 1.25 the right hand sits at x 0.933 and its thumb at 0.933 - 0.153 × 1.25 = 0.742,
        // the same as at scale 1.
        return b - ThumbOffset(left) * (bookHandScale - 1f);
    }

    public static Vector3 ThumbOffset(bool left) => new(left ? 0.153f : -0.153f, 0.045f, -0.213f);

    /// <summary>The book from closed below the view (0) to open at rest (1).</summary>
    public void ApplyBookPose(float value)
    {
        opening = value;
        float rise = Rise(value, 0.25f, 0.86f);
        // The beats and the wobble are passing accents that are back at 0 when value is 1. That
        // makes ApplyBookPose(1) the exact resting pose, which routines use to put book, cover and
        // hands back in order.
        float beat = Beat(value, 0.11f, 0.23f, 0.27f, 0.46f);
        float beat2 = Beat(value, 0.3f, 0.49f, 0.55f, 0.85f);
        float wobble = Recoil(value, 0.69f, 1f);
        float size = presentationCamera ? presentationCamera!.orthographicSize : 0f;
        // One unit below the lower edge of the view, corrected for the frame's own offset, so the
        // closed book starts out of sight on differing screen shapes.
        float low = -size - (frame ? frame!.localPosition.Y : 0f) - 1f;
        // A cubic ease-out that ends at 0.71, before the rest of the motion: a value of 0.355
        // gives u 0.5 and has already lifted the book 87.5 % of the way.
        float u = 1f - Math.Clamp(value / 0.71f, 0f, 1f);
        float lift = 1f - u * u * u;
        if (book)
        {
            book!.localPosition = new Vector3(0.074f * beat - 0.52f * (1f - rise), low * (1f - lift) + 0.082f * wobble - 0.035f * beat, -0.15f * beat2);
            book.localRotation = Rotation.Euler(-8f + 15f * Rise(value, 0.04f, 0.89f) + 2.2f * wobble, 2f * beat2 - 3f * beat, 2f * beat2 - 6f * (1f - rise));
        }
        // Swings the cover from -180 degrees when closed to 0 when open, on the same rise that
        // brings the book in from the side.
        var coverRotation = Rotation.Euler(0f, 180f * rise - 180f, 0f);
        var coverPosition = new Vector3(0f, 0f, -0.265f * (1f - rise));
        if (leftCover)
        {
            leftCover!.localRotation = coverRotation;
            leftCover.localPosition = coverPosition;
        }
        var scale = new Vector3(bookHandScale);
        if (leftHand)
        {
            leftHand!.localScale = scale;
            // The left hand holds the cover, so its rest position is carried through the cover's
            // rotation and offset.
            leftHand.localPosition = coverPosition + Vector3.Transform(HandPosition(true), coverRotation);
            leftHand.localRotation = coverRotation;
        }
        if (rightHand)
        {
            rightHand!.localScale = scale;
            rightHand.localPosition = HandPosition(false);
            rightHand.localRotation = Quaternion.Identity;
        }
    }

    // ---- open and close ----

    public IEnumerator Open()
    {
        // A call while another motion is busy is not refused: it takes over and opens the book
        // again from the closed pose.
        if (isOpen && !busy) yield break;
        int ticket = ++operation;
        turning = false;
        isOpen = false;
        busy = true;
        PrepareLeaf();
        UpdateFraming();
        if (frame) frame!.sceneObject.SetActive(true);
        if (presentationCamera) presentationCamera!.enabled = true;
        if (stamp) stamp!.sceneObject.SetActive(false);
        if (leaf) leaf!.sceneObject.SetActive(false);
        ApplyBookPose(0f);
        // An abandoned turn may have left one page inked with the next spread, so both are drawn
        // again. This has to come after turning is cleared, or SetSpread would draw nothing.
        SetSpread(spread);
        float elapsed = 0f;
        while (true)
        {
            if (ticket != operation) yield break;
            if (elapsed >= openSeconds) break;
            elapsed += Time.unscaledDeltaTime;
            ApplyBookPose(Math.Clamp(elapsed / openSeconds, 0f, 1f));
            yield return null;
        }
        ApplyBookPose(1f);
        // Brings the colliders to the final pose before isOpen allows screen hits.
        Physics.SyncTransforms();
        isOpen = true;
        busy = false;
    }

    public IEnumerator Close()
    {
        if (!presentationCamera || !presentationCamera!.enabled) yield break;
        int ticket = ++operation;
        bool wasTurning = turning;
        turning = false;
        isOpen = false;
        busy = true;
        // Takes the next spread off the page under the leaf before the leaf is hidden.
        if (wasTurning) SetSpread(spread);
        if (leaf) leaf!.sceneObject.SetActive(false);
        if (stamp) stamp!.sceneObject.SetActive(false);
        if (book) book!.localScale = Vector3.One;
        float start = opening;
        float elapsed = 0f;
        while (true)
        {
            if (ticket != operation) yield break;
            if (elapsed >= closeSeconds)
            {
                Hide();
                yield break;
            }
            elapsed += Time.unscaledDeltaTime;
            // Smooth clamps its input, so a frame that runs past closeSeconds still gives exactly
            // 0, and the book is hidden on the following pass.
            ApplyBookPose(start * (1f - Smooth(elapsed / closeSeconds)));
            yield return null;
        }
    }

    /// <summary>
    /// Does not raise operation itself: Close gets here holding the current ticket, and ResetStage
    /// raises it beforehand.
    /// </summary>
    private void Hide()
    {
        isOpen = false;
        busy = false;
        turning = false;
        if (presentationCamera) presentationCamera!.enabled = false;
        if (frame) frame!.sceneObject.SetActive(false);
    }

    /// <summary>Abandons whatever runs and hides the book.</summary>
    public void ResetStage()
    {
        // Makes running routines stop at their next ticket check, so they cannot overwrite the
        // flags that Hide is about to clear.
        operation++;
        Hide();
        spread = null;
        if (leftPage)
        {
            SetInk(leftPage, null);
            SetInk(rightPage, null);
            SetInk(leafFront, null);
            SetInk(leafBack, null);
        }
    }

    public override void OnDisable()
    {
        // This also drops the spread, so a caller has to set one again before the reopened pages
        // show print.
        ResetStage();
        base.OnDisable();
    }

    public override void OnDestroy()
    {
        if (frontDynamic) Destroy(frontDynamic!);
        if (backDynamic) Destroy(backDynamic!);
        frontDynamic = backDynamic = null;
        base.OnDestroy();
    }

    // ---- turning ----

    private static readonly Bounds LeafBounds = new(new Vector3(0f, 0f, -0.46f), new Vector3(2.2f, 1.85f, 1.24f));

    private void PrepareLeaf()
    {
        // Does its work once and returns early afterwards. The leaf is bent by writing vertices,
        // so it needs copies that leave the authored meshes untouched.
        if (frontDynamic is not null || leafFrontMesh is null || leafBackMesh is null) return;
        var front = leafFrontMesh.sharedMesh;
        var back = leafBackMesh.sharedMesh;
        if (front is null || back is null) return;
        frontDynamic = front.Copy();
        backDynamic = back.Copy();
        foreach (var m in new[] { frontDynamic, backDynamic })
        {
            m.MarkDynamic();
            // The bounds stay fixed while the vertices move, so they have to hold the whole swing;
            // the upright leaf reaches about z -0.99 in its own space.
            m.bounds = LeafBounds;
        }
        leafFrontMesh.sharedMesh = frontDynamic;
        leafBackMesh.sharedMesh = backDynamic;
        leafVertices = new Vector3[frontDynamic.vertexCount];
        frontUv = new Vector2[frontDynamic.vertexCount];
        backUv = new Vector2[backDynamic.vertexCount];
    }

    /// <summary>Starts a turn the caller drives; refused while the book is not ready or without the next spread.</summary>
    public bool BeginTurn(Texture? nextSpread, bool forward)
    {
        if (!IsReady || nextSpread is null) return false;
        turning = true;
        busy = true;
        // Ends other routines and marks the turn as the owner. SettleTurn picks this ticket up
        // without taking a new one.
        ++operation;
        PrepareLeaf();
        turnDestination = nextSpread;
        turnSide = forward ? 1f : -1f;
        if (frontDynamic is not null && backDynamic is not null)
        {
            // The vertex grid is mirrored between the two sides, which would turn the faces inside
            // out, so the index order is renewed with the direction.
            frontDynamic.SetTriangles(FriendBookSheetGeometry.Triangles(turnSide, false), 0, false);
            FriendBookSheetGeometry.SetTurnAtlas(frontDynamic, frontUv, turnSide, false);
            backDynamic.SetTriangles(FriendBookSheetGeometry.Triangles(turnSide, true), 0, false);
            FriendBookSheetGeometry.SetTurnAtlas(backDynamic, backUv, turnSide, true);
        }
        if (leaf) leaf!.localRotation = Quaternion.Identity;
        turnAmount = 0f;
        // Bends the leaf into its starting pose before it is switched on below, so the end of an
        // earlier turn does not flash up.
        ApplyTurnPose(turnSide, 0f);
        SetInk(leafFront, spread);
        SetInk(leafBack, nextSpread);
        if (leaf) leaf!.sceneObject.SetActive(true);
        // The page under the leaf already carries the next spread and is uncovered as the leaf
        // lifts. The opposite page keeps the old one until the turn settles.
        SetInk(forward ? rightPage : leftPage, nextSpread);
        return true;
    }

    private void SetTurnAmount(float amount)
    {
        turnAmount = amount;
        ApplyTurnPose(turnSide, amount);
    }

    private void ApplyTurnPose(float side, float t)
    {
        // The curl is 0 at both ends and 0.29 halfway, so the leaf lies flat on the paper when a
        // turn starts and when it finishes.
        float curl = 0.29f * MathF.Sin(MathF.PI * t);
        if (frontDynamic is not null && backDynamic is not null && leafVertices.Length == FriendBookSheetGeometry.VertexCount)
            FriendBookSheetGeometry.UpdateTurnPose(frontDynamic, backDynamic, leafVertices, side, t, curl);
        var hand = side < 0f ? leftHand : rightHand;
        var other = side < 0f ? rightHand : leftHand;
        float s = bookHandScale;
        // The thumb travels from rest to the leaf during the first tenth of the turn and stays on
        // it from then on.
        float r = Rise(t, 0f, 0.1f);
        float w = MathF.Sin(MathF.PI * t) * r;
        var rotation = Rotation.Euler(0f, 35f * side * w, -8f * side * w);
        var thumb = ThumbOffset(side < 0f) * s;
        var rest = HandPosition(side < 0f);
        var leafAt = leaf ? leaf!.localPosition : Vector3.Zero;
        // Index 13 is column 13 of the bottom row, 13/16 of the way from the spine to the outer
        // edge. It is read after UpdateTurnPose, so the hand follows the leaf's current bend.
        var gripVertex = leafVertices.Length > 13 ? leafVertices[13] : Vector3.Zero;
        var grip = leafAt + gripVertex + new Vector3(0f, 0f, -1f) * 0.026f * s;
        var target = rest + thumb + (grip - (rest + thumb)) * Math.Clamp(r, 0f, 1f);
        if (hand)
        {
            // Takes the rotated thumb offset away, so that the thumb and not the hand's origin
            // lands on the target.
            hand!.localPosition = target - Vector3.Transform(thumb, rotation);
            hand.localRotation = rotation;
        }
        if (other)
        {
            other!.localPosition = HandPosition(side >= 0f);
            other.localRotation = Quaternion.Identity;
        }
    }

    /// <summary>The leaf angle that puts the gripped point under the finger: travel 0 to 1 across the spread.</summary>
    public void TrackFinger(float travel, float distance, float height)
    {
        if (!turning) return;
        // The finger moves evenly across the spread while the leaf swings on an arc, so the angle
        // comes from the cosine: a travel of 0.25 gives acos(0.5), a third of the half circle.
        float theta = MathF.Acos(1f - 2f * Math.Clamp(travel, 0f, 1f));
        // The same curl term as in TurningPoint and ApplyTurnPose, taken at the gripped point; if
        // one changes, the leaf slips from under the finger.
        float k = 0.29f * distance * (0.56f + 0.44f * (1f - height));
        float low = 0f, high = 1f;
        // The amount stands both alone and inside a sine, so it is found by halving. With distance
        // and height within 0 to 1, k is at most 0.29 and the sum keeps rising, so there is one
        // answer. Twelve halvings narrow it to 1/4096. At distance 0.8125, height 0 and travel 0.5
        // the amount is about 0.427, as the curl supplies the rest of the angle.
        for (int i = 0; i < 12; i++)
        {
            float mid = (low + high) / 2f;
            if (MathF.PI * mid + k * MathF.Sin(MathF.PI * mid) < theta) low = mid;
            else high = mid;
        }
        // The halving comes close to the ends without reaching them, so these are set exactly.
        float amount = travel <= 0f ? 0f : travel >= 1f ? 1f : (low + high) / 2f;
        turnAmount = amount;
        ApplyTurnPose(turnSide, amount);
    }

    /// <summary>The screen distance, in pixels, from a grip at that distance from the spine to its mirror on the other page.</summary>
    public float DragSpan(float distance)
    {
        if (!presentationCamera) return 1f;
        float size = presentationCamera!.orthographicSize;
        if (!(size > 0f)) return 1f;
        // The world span is twice the grip's distance and the view is twice size high, so the twos
        // cancel: distance 1 on 1080 pixels with size 1.21 gives about 905. The floor of 1 keeps
        // the result usable as a divisor.
        return MathF.Max(1f, (FriendBookSheetGeometry.SheetWidth * distance + FriendBookSheetGeometry.Gutter) * presentationCamera.pixelHeight / size);
    }

    public IEnumerator TurnPage(Texture? nextSpread, bool forward)
    {
        if (!BeginTurn(nextSpread, forward)) yield break;
        // Lets the leaf be seen lying flat for one frame before it starts to move.
        yield return null;
        yield return SettleTurn(true, turnSeconds);
    }

    /// <summary>Finishes (complete) or lays back a turn; a negative duration picks one from the way left to go.</summary>
    public IEnumerator SettleTurn(bool complete, float duration)
    {
        if (!turning) yield break;
        // Reads the ticket taken by BeginTurn and does not raise it, so the settle continues that
        // turn and ends when something else takes the book.
        int ticket = operation;
        float start = turnAmount;
        float target = complete ? 1f : 0f;
        // With half of the way left, this gives 0.11 + 0.2 × 0.5 = 0.21 s.
        if (duration < 0f) duration = SettleSeconds(start, complete);
        float elapsed = 0f;
        while (true)
        {
            if (ticket != operation) yield break;
            if (elapsed >= duration) break;
            elapsed += Time.unscaledDeltaTime;
            SetTurnAmount(start + (target - start) * Smooth(elapsed / duration));
            yield return null;
        }
        // Sets the exact end pose, also when a duration of 0 skipped the loop.
        SetTurnAmount(target);
        if (complete)
        {
            // A completed turn leaves the hand on the far page, so it has to travel back. After a
            // turn that was laid back it is already at rest.
            yield return ReturnTurningHand(ticket);
            // ReturnTurningHand ends quietly when it loses the book, so the ticket is checked
            // again before the shared state is written.
            if (ticket != operation) yield break;
        }
        busy = false;
        turning = false;
        // Relies on turning being cleared just above, because SetSpread does not draw during a
        // turn. The pages are inked before the leaf is hidden, so the old print does not show
        // through.
        SetSpread(complete ? turnDestination : spread);
        turnDestination = null;
        if (leaf) leaf!.sceneObject.SetActive(false);
        ApplyBookPose(1f);
        Physics.SyncTransforms();
    }

    /// <summary>The automatic settle time of a released drag: quicker the less is left.</summary>
    public static float SettleSeconds(float start, bool complete) => 0.11f + 0.2f * MathF.Min(1f, MathF.Abs((complete ? 1f : 0f) - start));

    private IEnumerator ReturnTurningHand(int ticket)
    {
        var hand = turnSide < 0f ? leftHand : rightHand;
        if (!hand) yield break;
        var p0 = hand!.localPosition;
        var q0 = hand.localRotation;
        var rest = HandPosition(turnSide < 0f);
        float elapsed = 0f;
        while (true)
        {
            if (ticket != operation) yield break;
            if (elapsed >= HandReturnSeconds) yield break;
            elapsed += Time.unscaledDeltaTime;
            float s = Smooth(elapsed / HandReturnSeconds);
            // The sine adds a downward dip of up to 0.19 on the way, which fades out again as s
            // reaches 1.
            hand.localPosition = p0 + (rest - p0) * s + new Vector3(0f, -1f, 0f) * 0.19f * MathF.Sin(MathF.PI * s);
            hand.localRotation = Rotation.Slerp(q0, Quaternion.Identity, s);
            yield return null;
        }
    }
}
