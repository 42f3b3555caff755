using Handheld.Engine.Mathematics;

namespace Orvane;

/// <summary>The area the minimap shows (in this node's local x and z), the meshes it draws and six landmarks.</summary>
public class NeighborhoodMapLayout : Behaviour
{
    /// <summary>
    /// A place on the map: an anchor node and an offset in its space. A class rather than a value, so a copy of
    /// the map template points at its own anchors.
    /// </summary>
    [Serializable]
    public sealed class Landmark
    {
        public Transform? anchor;
        public Vector3 localOffset;

        public Landmark() { }

        public Landmark(Transform? anchor, Vector3 localOffset)
        {
            this.anchor = anchor;
            this.localOffset = localOffset;
        }

        public bool IsVisible => anchor is not null && anchor.IsAlive() && anchor.sceneObject.activeInHierarchy;

        public Vector3 WorldPosition => anchor is null ? localOffset : anchor.TransformPoint(localOffset);
    }

    public Rect bounds;
    public Transform? environment;
    public Landmark school = new(), basketball = new(), club = new(), park = new(), football = new(), champions = new();
}
