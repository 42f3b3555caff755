using Handheld.Content.Rivals;
using Handheld.Content.Toolkit;
using Handheld.Engine.Rendering;
using Orvane.Tests.Explore;

namespace Orvane.Tests.Rivals;

/// <summary>
/// An exploring game (see <see cref="ExploreTest"/>) with a camera of its own at head height looking north, so a
/// rival standing at (0, 0, d) has its head exactly d units away.
/// </summary>
public abstract class BadgeTest : ExploreTest
{
    protected const float HeadHeight = 1.6f;
    internal readonly Camera view;

    protected BadgeTest()
    {
        var o = new SceneObject("Badge camera", typeof(Camera));
        o.transform.position = new Vector3(0f, HeadHeight, 0f);
        view = o.GetComponent<Camera>()!;
        view.fieldOfView = 60f;
        view.nearClipPlane = 0.3f;
        view.farClipPlane = 200f;
    }

    private static Mesh? headMesh;

    private static Mesh HeadMesh
    {
        get
        {
            if (headMesh is { IsAlive: true } m) return m;
            var b = new MeshBuilder();
            b.AddBox(new Vector3(0.5f, 0.5f, 0.5f));
            return headMesh = b.ToMesh("Head");
        }
    }

    /// <summary>A named rival with a box for a head, its crown as the silhouette, and the game's badge watching <see cref="view"/>.</summary>
    internal RivalRankBadge BadgedRival(string identity, int rank, float distance, bool withSilhouette = true, string? name = null)
    {
        // The rival's name text, in the table the game reads (rebuilt for every test's launch).
        GameLocalization.Catalog(GameLocalization.CurrentLanguage)["Rival.Name." + identity] = name ?? "Rival " + identity;
        var rival = NewRival(identity, rank, new Vector3(0f, 0f, distance));
        var head = new SceneObject("Head", rival.transform, typeof(MeshFilter), typeof(MeshRenderer));
        head.transform.localPosition = new Vector3(0f, HeadHeight, 0f);
        head.GetComponent<MeshFilter>()!.sharedMesh = HeadMesh;
        var renderer = head.GetComponent<MeshRenderer>()!;
        var badge = RivalBadgeContent.Attach(rival);
        badge.head = renderer;
        badge.silhouetteSources = withSilhouette
            ? [new RivalRankBadge.SilhouetteSource(renderer, head.transform, [new Vector3(0f, 0.25f, 0f), new Vector3(0.25f, 0.2f, 0f)])]
            : [];
        badge.worldCamera = view;
        return badge;
    }

    /// <summary>Puts the rival's friendship at <paramref name="stage"/> with <paramref name="won"/> wins and rebuilds the texts.</summary>
    internal static void Befriend(RivalRankBadge badge, RivalFriendshipStage stage, int won)
    {
        badge.friendship = new RivalFriendshipSnapshot(badge.identity, stage) { WonCount = won };
        badge.InvalidateLabels();
    }

    /// <summary>Lets the badge settle: one frame to read its friendship, then time for the fade to arrive.</summary>
    protected void Settle(float seconds = 0.5f) => StepSeconds(seconds);

    internal static float Alpha(RivalRankBadge badge) => badge.visibility!.alpha;

    internal static bool Shown(RivalRankBadge badge) => badge.badgeCanvas!.enabled;
}
