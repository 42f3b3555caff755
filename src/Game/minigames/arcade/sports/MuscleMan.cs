namespace Orvane;

/// <summary>
/// Weight lifting: every press of the bound button is one lift and one point; the lifter swaps between its rest
/// pose and its weight-up pose. No failure and no ramp: a record run lasts as long as the template's timer.
/// </summary>
public class MuscleMan : OVBehaviour
{
    public const string LiftSound = "8bit_Lift";

    /// <summary>The pose at rest (before the first press and after every even one).</summary>
    public SceneObject? muscleMan1;

    /// <summary>The pose with the weight up (after every odd press).</summary>
    public SceneObject? muscleMan2;

    /// <summary>The weight-up pose is the one shown.</summary>
    public bool actif;

    // The rest pose, unless a press reached the game in the frame its round started, before this.
    public override void Start()
    {
        if (muscleMan1) muscleMan1!.SetActive(!actif);
        if (muscleMan2) muscleMan2!.SetActive(actif);
    }

    /// <summary>One lift: a point.</summary>
    public void Muscle()
    {
        ArcadeHost.Sound(LiftSound, 1f, ArcadeHost.RandomPitch());
        actif = !actif;
        if (muscleMan2) muscleMan2!.SetActive(actif);
        if (muscleMan1) muscleMan1!.SetActive(!actif);
        var layer = ArcadeHost.Layer<FivePresentation>(this);
        if (layer) layer!.Action(false);
        ArcadeHost.AddPoint();
    }
}
