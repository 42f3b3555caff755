namespace Orvane;

/// <summary>The record stop view, root of "GameUI/Views/HighscoreStop". Minimal for now: the references the stop screen uses.</summary>
public class CasualSecondaryStopView : OVBehaviour
{
    public SceneObject? stopPhase;
    public SceneObject? scorePhase;
    public GameLocalizedLabel? score;
    public GameLocalizedLabel? best;
}
