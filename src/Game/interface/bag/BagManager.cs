using Handheld.Engine.Animation;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>
/// The 3D collection bag held by the avatar, the fallback when the interface has no album screen: it opens the album
/// model (<see cref="BagBehaviour"/>) through the character's animator, turns its pages of eight cartridges, and
/// frames it with the character's camera ("CamVisuCharacter") while it is open.
/// </summary>
public class BagManager : OVBehaviour
{
    public const string CameraName = "CamVisuCharacter";
    public const float MinFieldOfView = 35f, MaxFieldOfView = 100f;

    /// <summary>The share of the view's width and height the album may fill.</summary>
    public const float WidthShare = 0.82f, HeightShare = 0.68f;

    public static readonly Vector3 ClosedHandEuler = new(40f, 0f, 0f);

    public int pageIndex;
    public SceneObject? hand;
    public Animator? animator;
    public BagBehaviour? bag;
    public Camera? collectionCamera;
    [NonSerialized] public readonly List<Renderer> albumRenderers = new();
    public bool collectionOpen;
    public Quaternion cameraRotation = Quaternion.Identity;
    public float cameraFieldOfView = 60f;

    private int PageCount => bag ? bag!.pages.Length : 0;

    /// <summary>Binds the bag to the avatar's animator and hand object, and finds the album and the camera.</summary>
    public virtual void Init(Animator? animator, SceneObject? hand)
    {
        this.animator = animator;
        this.hand = hand;
        bag = sceneObject.GetComponentInChildren<BagBehaviour>(true);
        albumRenderers.Clear();
        if (bag) bag!.GetComponentsInChildren(albumRenderers, true);
        collectionCamera = null;
        foreach (var camera in sceneObject.GetComponentsInChildren<Camera>(true))
            if (camera.name == CameraName)
            {
                collectionCamera = camera;
                break;
            }
    }

    public virtual void OpenBag()
    {
        if (collectionCamera)
        {
            if (!collectionOpen)
            {
                cameraRotation = collectionCamera!.transform.localRotation;
                cameraFieldOfView = collectionCamera.fieldOfView;
            }
            Tweens.Kill(collectionCamera!);
            Tweens.Kill(collectionCamera.transform);
        }
        pageIndex = 0;
        collectionOpen = true;
        // A closed album is put away whole, so its pages cost nothing to draw.
        if (bag) bag!.sceneObject.SetActive(true);
        if (hand) hand!.transform.TweenLocalRotate(Vector3.Zero, 0.5f).SetLink(hand);
        Trigger("OpenBag");
        if (bag) bag!.SetGames(0, -1);
        if (animator) animator!.SetFloat("Page", 1f);
        // Both buttons follow the page count: a bag closed on its last page must offer "next" again.
        UpdatePageButtons();
    }

    public virtual void CloseBag() => CloseBag(null);

    public virtual void CloseBag(Action? onComplete)
    {
        collectionOpen = false;
        if (collectionCamera)
        {
            var camera = collectionCamera!;
            Tweens.Kill(camera);
            Tweens.Kill(camera.transform);
            camera.transform.TweenLocalRotateQuaternion(cameraRotation, 0.4f).SetLink(camera.sceneObject);
            Tween.To(() => camera.fieldOfView, v => camera.fieldOfView = v, cameraFieldOfView, 0.4f).SetTarget(camera).SetLink(camera.sceneObject);
        }
        Action done = () =>
        {
            if (!collectionOpen && bag) bag!.sceneObject.SetActive(false);
            if (PLAYER) PLAYER.canFight = true;
            onComplete?.Invoke();
        };
        if (hand) hand!.transform.TweenLocalRotate(ClosedHandEuler, 0.5f).SetDelay(0.85f).SetLink(hand).OnComplete(done);
        else done();
        Trigger("CloseBag");
        if (bag) bag!.ClosePages();
    }

    /// <summary>Turns to the previous page (direction 2) or the next one; a turn past either end is ignored.</summary>
    public virtual void TurnPage(int direction)
    {
        int previous = pageIndex;
        int next = direction == 2 ? pageIndex - 1 : pageIndex + 1;
        if (next < 0 || next >= PageCount) return;
        pageIndex = next;
        UpdatePageButtons();
        Trigger(direction == 1 ? "TurnPage" : "TurnPageDown");
        if (bag) bag!.SetGames(pageIndex, previous);
    }

    private void UpdatePageButtons()
    {
        var menu = GAME ? GAME.menuGame : null;
        if (!menu) return;
        if (menu!.bTurnDownPage) menu.bTurnDownPage!.interactable = pageIndex < PageCount - 1;
        if (menu.bTurnPage) menu.bTurnPage!.interactable = pageIndex > 0;
    }

    public void SoftOpenBag() => Soft("OpenBag");

    public void SoftCloseBag() => Soft("CloseBag");

    private void Soft(string trigger)
    {
        if (!animator) return;
        animator!.speed = 3f;
        animator.SetTrigger(trigger);
        var a = animator;
        InvokeCallback(1f, () => { if (a) a.speed = 1f; });
    }

    private void Trigger(string name)
    {
        if (animator) animator!.SetTrigger(name);
    }

    public override void LateUpdate()
    {
        if (collectionOpen && bag && collectionCamera && albumRenderers.Count > 0) Frame();
    }

    /// <summary>Turns the camera to the album and widens or narrows its view so the album fits.</summary>
    public void Frame()
    {
        var camera = collectionCamera!;
        var bounds = albumRenderers[0].bounds;
        for (int i = 1; i < albumRenderers.Count; i++)
        {
            var r = albumRenderers[i];
            if (r && r.enabled && r.sceneObject.activeInHierarchy) bounds.Encapsulate(r.bounds);
        }
        var t = camera.transform;
        var up = t.parent is { } parent ? parent.up : Vector3.UnitY;
        var toward = bounds.center - t.position;
        if (toward.LengthSquared() < 1e-8f) return;
        t.rotation = Rotation.LookRotation(toward, up);
        camera.fieldOfView = FieldOfView(bounds, t, camera.aspect, camera.nearClipPlane);
    }

    /// <summary>The field of view that fits the corners of <paramref name="bounds"/> seen from <paramref name="view"/>, within the clamps.</summary>
    public static float FieldOfView(Bounds bounds, Transform view, float aspect, float near)
    {
        float need = 0f;
        var min = bounds.min;
        var max = bounds.max;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            var p = view.InverseTransformPoint(corner);
            if (p.Z <= near) continue;
            need = MathF.Max(need, MathF.Max(MathF.Abs(p.X) / (p.Z * aspect * WidthShare), MathF.Abs(p.Y) / (p.Z * HeightShare)));
        }
        float fov = 2f * MathF.Atan(need) * (180f / MathF.PI);
        return Math.Clamp(fov, MinFieldOfView, MaxFieldOfView);
    }
}
