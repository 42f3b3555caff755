namespace Orvane;

/// <summary>The root of a neighbourhood map template. Minimal for now: the anchors the duel code reads; the neighbourhood subsystem builds it.</summary>
public class Map : OVBehaviour
{
    /// <summary>The node under which each mini-game copy is created.</summary>
    public Transform? miniGamePos;

    /// <summary>The spots among which champion rivals wander.</summary>
    public List<Transform> travelChampionPoses = new();
}
