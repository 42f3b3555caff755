using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>The main camera rig: the exploring and duel pitches and five shake strengths.</summary>
[ExecutionOrder(-1)]
public class Cam : OVBehaviour
{
    public override void Awake()
    {
        base.Awake();
        CAM = this;
    }

    /// <summary>The main camera.</summary>
    public Camera? ovCamera;

    /// <summary>Turns the camera to the duel pitch.</summary>
    public virtual void FightCam() { }

    /// <summary>Turns the camera to the exploring pitch.</summary>
    public virtual void ExploCam() { }
}
