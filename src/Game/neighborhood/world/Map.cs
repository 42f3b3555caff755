using Cobaltyard.ArcadeDistrict;

namespace Orvane;

/// <summary>
/// The root of a neighbourhood map template: the mini-game anchor, the travel poses, the champions' walking
/// destinations, and the day and night prop sets with the map's night flag.
/// </summary>
public class Map : OVBehaviour
{
    /// <summary>Parent whose direct children are the travel poses.</summary>
    public Transform? travelPosesParent;

    /// <summary>Parent whose direct children are the champions' travel poses.</summary>
    public Transform? travelChampionPosesParent;

    /// <summary>Filled at creation from <see cref="travelPosesParent"/>.</summary>
    [NonSerialized] public List<Transform> travelPoses = new();

    /// <summary>The spots among which champion rivals wander, filled at creation from their parent.</summary>
    [NonSerialized] public List<Transform> travelChampionPoses = new();

    /// <summary>The node under which each mini-game copy is created.</summary>
    public Transform? miniGamePos;

    public SceneObject?[] nightProps = [];
    public SceneObject?[] dayProps = [];

    private bool _isNight;

    /// <summary>The map's night flag; its template value decides the night state at start.</summary>
    public bool isNight { get => _isNight; set => _isNight = value; }

    public override void Awake()
    {
        base.Awake();
        Collect(travelPosesParent, travelPoses);
        Collect(travelChampionPosesParent, travelChampionPoses);
    }

    private static void Collect(Transform? parent, List<Transform> into)
    {
        if (parent is null) return;
        for (int i = 0; i < parent.childCount; i++) into.Add(parent.GetChild(i));
    }

    /// <summary>Shows the night or the day props and hands the state to the world.</summary>
    public void SetNight(bool night, bool first)
    {
        foreach (var o in nightProps) if (o) o!.SetActive(night);
        foreach (var o in dayProps) if (o) o!.SetActive(!night);
        isNight = night;
        var world = GetComponent<NeighborhoodWorld>();
        if (world) world!.SetNight(night);
    }
}
