namespace Orvane;

/// <summary>The cube roll's controller: a cube rolled one cell at a time on a small board.</summary>
public class CubeCharacter : OVBehaviour
{
    /// <summary>The visible cube (size 1).</summary>
    public Transform? cubeParent;

    public MinigameFeedback? feedback;
    public CubePresentation? presentation;

    /// <summary>A roll is under way.</summary>
    public bool rotating;

    public bool IsRotating => rotating;
}
