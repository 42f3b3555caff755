namespace Handheld.Engine.Rendering;

/// <summary>
/// Hooks around the cameras of a frame: overlays (screen-space canvases) draw in <see cref="AddAfterCameras"/>
/// handlers, after every camera and its post passes. Handlers run in order (lower first) and are cleared with
/// every runtime reset, like phase handlers; register them from a system's first use.
/// </summary>
public static class RenderPipeline
{
    private static readonly List<(int order, Action handler)> before = new();
    private static readonly List<(int order, Action handler)> after = new();

    static RenderPipeline()
    {
        Runtime.AddResetHandler(() => { before.Clear(); after.Clear(); });
    }

    public static void AddBeforeCameras(Action handler, int order = 0) => Insert(before, handler, order);
    public static void RemoveBeforeCameras(Action handler) => before.RemoveAll(h => h.handler == handler);

    public static void AddAfterCameras(Action handler, int order = 0) => Insert(after, handler, order);
    public static void RemoveAfterCameras(Action handler) => after.RemoveAll(h => h.handler == handler);

    private static void Insert(List<(int order, Action handler)> list, Action handler, int order)
    {
        ArgumentNullException.ThrowIfNull(handler);
        RenderSystem.EnsureRegistered();
        int i = 0;
        while (i < list.Count && list[i].order <= order) i++;
        list.Insert(i, (order, handler));
    }

    internal static void RunBeforeCameras() => Run(before);
    internal static void RunAfterCameras() => Run(after);

    private static void Run(List<(int order, Action handler)> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            try { list[i].handler(); }
            catch (Exception e) { Log.Exception(e, "render pipeline"); }
        }
    }
}
