namespace Orvane;

/// <summary>The album screen of the collection. Minimal for now: what the casual interface asks of it.</summary>
public class CasualCollectionView : OVBehaviour
{
    /// <summary>Keeps the album inside the safe area and above the banner.</summary>
    public CasualViewport? viewport;

    /// <summary>Shows the album; <paramref name="playRecord"/> starts a record run of the chosen game.</summary>
    public virtual void Show(Game? owner, Action<int>? playRecord) => sceneObject.SetActive(true);

    /// <summary>Hides the album.</summary>
    public virtual void Clear() => sceneObject.SetActive(false);
}
