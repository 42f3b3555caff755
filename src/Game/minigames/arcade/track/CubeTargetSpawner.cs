/*
 * Keeps one board tile as the target and swaps it each time the cube lands there. Start records
 * each tile's cell and material, then picks the first target; VerifyCubePosition, called by the
 * cube on landing, restores a reached tile, has SelectTarget light another and adds the point.
 * LateUpdate keeps the marker above the target while the tile moves.
 */
using Handheld.Engine.Rendering;
using Handheld.Engine.Tweening;

namespace Orvane;

/// <summary>The cube roll's board: one tile at a time is the target, raised and lit; reaching it scores and lights another.</summary>
public class CubeTargetSpawner : OVBehaviour
{
    public const float Raise = 0.12f;
    public const float MarkerHeight = 0.55f;

    [Serializable]
    public sealed class CubeTargetLocation
    {
        public Transform? cube;
        public CubeLocation cubeLocation;
    }

    public List<Transform?> cubeList = new();
    public List<CubeTargetLocation> cubeTargetLocationArray = new();
    public Material? normalMat;
    public Material? highlightedMat;
    public SceneObject? completePrefab;
    public Transform? targetMarker;
    public MinigameFeedback? feedback;
    [NonSerialized] public CubeTargetLocation? target;
    /// <summary>
    /// Each tile's material before any highlight, put back when the tile stops being the target.
    /// </summary>
    [NonSerialized] public readonly Dictionary<Transform, Material?> originals = new();
    [NonSerialized] private readonly List<CubeTargetLocation> candidates = new();

    /// <summary>
    /// Gives (0, 0) when there is no target, the same value as a target in the centre.
    /// </summary>
    public CubeLocation TargetLocation => target is null ? default : target.cubeLocation;

    public static bool Same(CubeLocation a, CubeLocation b) => a.Equals(b);

    public override void Start()
    {
        cubeTargetLocationArray.Clear();
        originals.Clear();
        foreach (var tile in cubeList)
        {
            if (!tile) continue;
            var r = tile!.GetComponent<MeshRenderer>();
            originals[tile] = r ? r!.sharedMaterial : null;
            var p = tile.localPosition;
            // Cells come from the tiles' local positions, rounded because a bare cast would cut
            // 0.98 down to 0 instead of giving 1.
            cubeTargetLocationArray.Add(new CubeTargetLocation
            {
                cube = tile,
                cubeLocation = new CubeLocation((int)MathF.Round(p.X, MidpointRounding.ToEven), (int)MathF.Round(p.Z, MidpointRounding.ToEven)),
            });
        }
        // The cube starts in the centre cell, so the first target is chosen elsewhere.
        SelectTarget(new CubeLocation(0, 0));
    }

    public void SelectTarget(CubeLocation avoid)
    {
        candidates.Clear();
        foreach (var t in cubeTargetLocationArray)
            if (t.cube && !Same(t.cubeLocation, avoid)) candidates.Add(t);
        // With no tile left to choose from, the target stays as it was.
        if (candidates.Count == 0) return;
        target = candidates[Random.Range(0, candidates.Count)];
        var tile = target.cube!;
        // Ends any earlier movement of this tile, so that two tweens do not pull its height
        // different ways.
        tile.KillTweens();
        tile.TweenLocalMoveY(Raise, 0.18f).SetEase(Ease.OutBack).SetLink(tile.sceneObject);
        var r = tile.GetComponent<MeshRenderer>();
        if (r && highlightedMat) r!.sharedMaterial = highlightedMat;
        if (targetMarker)
        {
            targetMarker!.position = tile.position + MarkerHeight * Vector3.UnitY;
            targetMarker.sceneObject.SetActive(true);
        }
    }

    public override void LateUpdate()
    {
        // The tile is still rising after it is picked, so the marker is placed again each frame
        // from the tile's current height.
        if (target is not null && target.cube && targetMarker) targetMarker!.position = target.cube!.position + MarkerHeight * Vector3.UnitY;
    }

    public void VerifyCubePosition(CubeLocation location)
    {
        if (target is null || !Same(location, target.cubeLocation)) return;
        if (feedback) feedback!.Show("+1", "Refresh_Target", 1f);
        var tile = target.cube;
        if (tile)
        {
            if (completePrefab)
            {
                var copy = Instantiate(completePrefab!, tile!.position + Vector3.UnitY, Quaternion.Identity, transform);
                Destroy(copy, 2f);
            }
            tile!.KillTweens();
            tile.TweenLocalMoveY(0f, 0.16f).SetLink(tile.sceneObject);
            var r = tile.GetComponent<MeshRenderer>();
            if (r && originals.TryGetValue(tile, out var m)) r!.sharedMaterial = m;
        }
        // Passing the reached cell keeps the next target from being the tile the cube stands on.
        SelectTarget(location);
        // Comes last because a winning point can end the round, and by then the tile and the
        // target are already up to date.
        ArcadeHost.AddPoint();
    }

    public override void OnDestroyNotQuitting()
    {
        foreach (var t in cubeTargetLocationArray)
            if (t.cube) t.cube!.KillTweens();
        base.OnDestroyNotQuitting();
    }
}
