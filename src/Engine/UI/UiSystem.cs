using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.UI;

/// <summary>
/// The interface's frame: before Update (phase BeforeUpdate, order -1000) root canvases are fitted to the
/// screen, pending layouts rebuilt and pointer events handled; after the routines colour fades advance; in
/// the Render phase (order 1000, after the cameras) <see cref="Canvas.willRenderCanvases"/> runs, layouts are
/// rebuilt again, the canvases are walked in draw order and batched, and the backend draws them.
/// </summary>
internal static class UiSystem
{
    public const int RenderOrder = 1000;
    public const int EventOrder = -1000;

    private static int registeredGeneration;
    private static long serialCounter;
    private static readonly List<Canvas> canvases = new();
    private static readonly List<Graphic> fades = new();
    private static readonly List<UiDrawEntry> entries = new();
    private static readonly Dictionary<Canvas, UiDrawEntry> entryByCanvas = new();
    private static readonly List<Canvas> staleEntries = new();
    private static int walkIndex;

    /// <summary>Frames a hidden canvas keeps its draw entry (about half a minute).</summary>
    internal const int KeepHiddenEntryFrames = 1800;

    /// <summary>Bumped by any change of parents, children, activation or canvases (caches of "my canvas" compare it).</summary>
    internal static int hierarchyVersion = 1;
    /// <summary>Bumped by any change of a canvas group.</summary>
    internal static int groupVersion = 1;

    internal static IUiRenderBackend backend = NullUiBackend.Instance;

    /// <summary>Counters of the last drawn frame (tests and benchmarks read them).</summary>
    internal static UiFrameStats stats;

    static UiSystem() => Runtime.AddResetHandler(ResetState);

    internal static long NextSerial() => ++serialCounter;

    public static void Ensure() => Runtime.EnsureSystem(ref registeredGeneration, Register);

    private static void Register()
    {
        Runtime.AddPhaseHandler(FramePhase.BeforeUpdate, EventOrder, BeforeUpdate);
        Runtime.AddPhaseHandler(FramePhase.AfterRoutines, 500, StepFades);
        Runtime.AddPhaseHandler(FramePhase.Render, RenderOrder, Render);
        Rendering.RenderSystem.canvasesFor = RenderFor;
    }

    private static void ResetState()
    {
        canvases.Clear();
        fades.Clear();
        entries.Clear();
        entryByCanvas.Clear();
        oneOff.Clear();
        oneOffByCanvas.Clear();
        LayoutRebuilder.Clear();
        Canvas.ClearEvents();
        EventSystem.ResetStatics();
        hierarchyVersion++;
        groupVersion++;
        stats = default;
    }

    // ---- canvases ----

    internal static void AddCanvas(Canvas c)
    {
        Ensure();
        if (!canvases.Contains(c)) canvases.Add(c);
    }

    internal static void RemoveCanvas(Canvas c) => canvases.Remove(c);

    internal static void MarkCanvasesChanged() => hierarchyVersion++;

    internal static void NotifyHierarchyChanged(RectTransform rt)
    {
        hierarchyVersion++;
        BroadcastCanvasChange(rt);
    }

    private static void BroadcastCanvasChange(Transform t)
    {
        if (!t.sceneObject.activeInHierarchy) return;
        UIBehaviour.Broadcast(t.sceneObject, UiNotice.CanvasHierarchy);
        for (int i = 0; i < t.childCount; i++) BroadcastCanvasChange(t.GetChild(i));
    }

    internal static void FitRootCanvas(Canvas c) => c.FitToScreen();

    private static void FitRootCanvases()
    {
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (c.isActiveAndEnabled && c.isRootCanvas) c.FitToScreen();
        }
    }

    /// <summary>Fits the canvases and rebuilds pending layouts (what raycasts and drawing need first).</summary>
    internal static void UpdateCanvases()
    {
        FitRootCanvases();
        LayoutRebuilder.RebuildPending();
    }

    private static void BeforeUpdate()
    {
        UpdateCanvases();
        EventSystem.ProcessCurrent();
    }

    // ---- fades ----

    internal static void AddFade(Graphic g)
    {
        Ensure();
        if (!fades.Contains(g)) fades.Add(g);
    }

    private static void StepFades()
    {
        for (int i = fades.Count - 1; i >= 0; i--)
            if (!fades[i].StepFade()) fades.RemoveAt(i);
    }

    // ---- the walk ----

    /// <summary>The draw entries of the last walk, in draw order.</summary>
    internal static List<UiDrawEntry> Entries => entries;

    /// <summary>Collects every drawn graphic in draw order, with its group opacity and clip, and numbers them.</summary>
    internal static void Walk()
    {
        foreach (var e in entries) { e.graphics.Clear(); e.used = false; }
        entries.Clear();
        walkIndex = 0;
        for (int i = 0; i < canvases.Count; i++)
        {
            var c = canvases[i];
            if (!c.isActiveAndEnabled || !c.isRootCanvas) continue;
            var entry = EntryFor(c, c);
            WalkNode(c.transform, entry, c, 1f, false, default);
        }
        // Forget entries of canvases that are gone. A hidden one keeps its entry a while, so that a canvas shown
        // and hidden as the player walks (a rival's badge) finds its batch again instead of building a new one.
        staleEntries.Clear();
        int frame = Time.frameCount;
        foreach (var kv in entryByCanvas)
        {
            var e = kv.Value;
            if (e.used) e.lastUsedFrame = frame;
            else if (!kv.Key.IsAlive || frame - e.lastUsedFrame > KeepHiddenEntryFrames) staleEntries.Add(kv.Key);
        }
        foreach (var c in staleEntries) entryByCanvas.Remove(c);
        entries.Sort(UiDrawEntry.CompareDrawOrder);
        int depth = 0;
        for (int i = 0; i < entries.Count; i++)
        {
            var list = entries[i].graphics;
            for (int k = 0; k < list.Count; k++) list[k].graphic.drawDepth = depth++;
        }
    }

    private static UiDrawEntry EntryFor(Canvas canvas, Canvas root)
    {
        var map = walkingOneOff ? oneOffByCanvas : entryByCanvas;
        if (!map.TryGetValue(canvas, out var e))
        {
            e = new UiDrawEntry();
            map[canvas] = e;
        }
        e.canvas = canvas;
        e.root = root;
        e.mode = root.renderMode;
        e.camera = root.renderMode == RenderMode.ScreenSpaceOverlay ? null : root.worldCamera;
        if (e.camera is { } cam && !cam.transform.IsAlive) e.camera = null;
        e.sortingOrder = canvas.sortingOrder;
        e.rootSerial = root.enableSerial;
        e.walkIndex = walkIndex++;
        e.used = true;
        e.graphics.Clear();
        (walkingOneOff ? oneOff : entries).Add(e);
        return e;
    }

    // ---- one camera's canvases, now ----

    private static bool walkingOneOff;
    private static readonly List<UiDrawEntry> oneOff = new();
    private static readonly Dictionary<Canvas, UiDrawEntry> oneOffByCanvas = new();

    /// <summary>
    /// Draws, at once, every active root canvas that a camera renders (screen space with that camera) into the
    /// camera's target: what <see cref="Rendering.Camera.Render"/> does for the interface. The frame's own walk and
    /// entries are left as they are.
    /// </summary>
    private static void RenderFor(Rendering.Camera cam)
    {
        bool any = false;
        for (int i = 0; i < canvases.Count && !any; i++)
        {
            var c = canvases[i];
            any = c.isActiveAndEnabled && c.isRootCanvas && c.renderMode == RenderMode.ScreenSpaceCamera && ReferenceEquals(c.worldCamera, cam);
        }
        if (!any) return;
        UpdateCanvases();
        foreach (var e in oneOff) e.graphics.Clear();
        oneOff.Clear();
        walkingOneOff = true;
        try
        {
            for (int i = 0; i < canvases.Count; i++)
            {
                var c = canvases[i];
                if (!c.isActiveAndEnabled || !c.isRootCanvas || c.renderMode != RenderMode.ScreenSpaceCamera || !ReferenceEquals(c.worldCamera, cam)) continue;
                WalkNode(c.transform, EntryFor(c, c), c, 1f, false, default);
            }
        }
        finally { walkingOneOff = false; }
        oneOff.Sort(UiDrawEntry.CompareDrawOrder);
        int depth = 0;
        for (int i = 0; i < oneOff.Count; i++)
        {
            var list = oneOff[i].graphics;
            for (int k = 0; k < list.Count; k++) list[k].graphic.drawDepth = depth++;
        }
        for (int i = 0; i < oneOff.Count; i++) UiBatcher.Build(oneOff[i], backend);
        try { backend.Render(oneOff); }
        catch (Exception ex) { Log.Exception(ex, "UI render"); }
        // Drop the entries of canvases that are gone.
        staleEntries.Clear();
        foreach (var kv in oneOffByCanvas) if (!kv.Key.IsAlive) staleEntries.Add(kv.Key);
        foreach (var c in staleEntries) oneOffByCanvas.Remove(c);
    }

    private static void WalkNode(Transform t, UiDrawEntry entry, Canvas root, float alpha, bool clipped, Rect clip)
    {
        var o = t.sceneObject;
        if (!o.activeInHierarchy) return;
        var comps = o.components;
        bool childClipped = clipped;
        var childClip = clip;
        bool hideMaskGraphic = false;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.destroyed) continue;
            if (c is Canvas cv)
            {
                if (cv.isActiveAndEnabled && !ReferenceEquals(cv, entry.canvas) && cv.overrideSorting) entry = EntryFor(cv, root);
            }
            else if (c is CanvasGroup g)
            {
                if (g.isActiveAndEnabled) alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
            }
            else if (c is IClipRegion region && region.clips)
            {
                if (c is Mask m && !m.showMaskGraphic) hideMaskGraphic = true;
                var r = UiClipping.ToSpace(region.clipRect, t, root.transform);
                childClip = childClipped ? UiClipping.Intersect(childClip, r) : r;
                childClipped = true;
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic g || g.destroyed || !g.isActiveAndEnabled) continue;
            bool useClip = clipped && (g is not MaskableGraphic mg || mg.maskable);
            entry.graphics.Add(new GraphicRecord
            {
                graphic = g,
                groupAlpha = alpha,
                clipped = useClip,
                clip = clip,
                drawn = !hideMaskGraphic,
            });
        }
        for (int i = 0; i < t.childCount; i++) WalkNode(t.GetChild(i), entry, root, alpha, childClipped, childClip);
    }

    // ---- drawing ----

    private static void Render()
    {
        Canvas.RaiseWillRender();
        UpdateCanvases();
        Walk();
        var s = new UiFrameStats();
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            switch (UiBatcher.Build(e, backend))
            {
                case UiBatcher.Outcome.Rebuilt: s.batchesRebuilt++; break;
                case UiBatcher.Outcome.Reprojected: s.batchesReprojected++; break;
                case UiBatcher.Outcome.Culled: s.entriesCulled++; continue;
            }
            s.drawCalls += e.batch.commands.Count;
            s.vertices += e.batch.vertices.Count;
            s.entries++;
        }
        stats = s;
        try { backend.Render(entries); }
        catch (Exception ex) { Log.Exception(ex, "UI render"); }
    }
}

/// <summary>What the last interface frame drew.</summary>
internal struct UiFrameStats
{
    public int entries, drawCalls, vertices, batchesRebuilt;
    /// <summary>Batches whose geometry was kept but projected again (the view or the canvas moved).</summary>
    public int batchesReprojected;
    /// <summary>World-space entries outside their camera's view (not projected, not drawn; not in <see cref="entries"/>).</summary>
    public int entriesCulled;
}
