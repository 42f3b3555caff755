namespace Cobaltyard.ArcadeDistrict;

/// <summary>An authoring aid that shows a bake on its own hierarchy; it never survives into a running game.</summary>
public class NeighborhoodPreview : Behaviour
{
    public NeighborhoodSurfaceLighting? lighting;

    public override void Awake()
    {
        sceneObject.SetActive(false);
        Destroy(sceneObject);
    }
}
