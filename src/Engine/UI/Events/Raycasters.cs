using System.Numerics;

namespace Handheld.Engine.UI;

/// <summary>Finds what lies under a pointer for the event system; every enabled one is asked.</summary>
public abstract class BaseRaycaster : UIBehaviour
{
    private static readonly List<BaseRaycaster> active = new();

    internal static List<BaseRaycaster> All => active;

    internal static void ResetAll() => active.Clear();

    /// <summary>The camera whose view the hits come from (null: screen overlay).</summary>
    public abstract IUiCamera? eventCamera { get; }

    public abstract void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList);

    public override void OnEnable()
    {
        if (!active.Contains(this)) active.Add(this);
        UiSystem.Ensure();
    }

    public override void OnDisable() => active.Remove(this);
}

/// <summary>
/// Hits the graphics of the canvas on its object (nested canvases included): graphics that are raycast
/// targets, drawn, containing the point, facing the camera and accepted by every raycast filter above them.
/// A canvas without one receives no pointer events.
/// </summary>
[RequireComponent(typeof(Canvas))]
public sealed class GraphicRaycaster : BaseRaycaster
{
    /// <summary>Skips graphics seen from behind.</summary>
    public bool ignoreReversedGraphics = true;

    public Canvas? canvas => owner is null ? null : GetComponent<Canvas>();

    public override IUiCamera? eventCamera
    {
        get
        {
            var c = canvas;
            if (c is null || c.renderMode == RenderMode.ScreenSpaceOverlay) return null;
            var cam = c.rootCanvas.worldCamera;
            return cam is not null && cam.transform.IsAlive ? cam : null;
        }
    }

    public override void Raycast(PointerEventData eventData, List<RaycastResult> resultAppendList)
    {
        var c = canvas;
        if (c is null || !c.isActiveAndEnabled) return;
        var cam = eventCamera;
        var pos = eventData.position;
        if (c.renderMode != RenderMode.ScreenSpaceOverlay && cam is null && c.renderMode == RenderMode.WorldSpace) return;
        if (cam is not null && !cam.pixelRect.Contains(pos)) return;
        var root = c.rootCanvas;
        var entries = UiSystem.Entries;
        Vector3 viewForward = cam is not null ? cam.transform.forward : Vector3.UnitZ;
        var ray = RectTransformUtility.ScreenPointToRay(cam, pos);
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            if (!ReferenceEquals(e.root, root)) continue;
            var list = e.graphics;
            for (int k = 0; k < list.Count; k++)
            {
                var g = list[k].graphic;
                if (!g.raycastTarget || g.canvasRenderer.cull || g.depth < 0 || !g.isActiveAndEnabled) continue;
                var rt = g.rectTransform;
                if (!RectTransformUtility.ScreenPointToWorldPointInRectangle(rt, pos, cam, out var world)) continue;
                var local = rt.InverseTransformPoint(world);
                if (!rt.rect.Contains(new Vector2(local.X, local.Y))) continue;
                if (ignoreReversedGraphics && Vector3.Dot(rt.forward, viewForward) <= 0f) continue;
                float distance = cam is null ? 0f : Vector3.Dot(world - ray.origin, ray.direction);
                if (cam is not null && distance < 0f) continue;
                if (!g.Raycast(pos, cam)) continue;
                resultAppendList.Add(new RaycastResult
                {
                    sceneObject = g.sceneObject,
                    graphic = g,
                    module = this,
                    distance = distance,
                    depth = g.depth,
                    sortingOrder = e.sortingOrder,
                    worldPosition = world,
                    screenPosition = pos,
                });
            }
        }
    }
}
