namespace Orvane;

/// <summary>
/// Emerald catch: two wizards, one on each side, only one shown at a time; the player shows the wizard of the
/// side where an emerald is about to land.
/// </summary>
public class WizardGame : OVBehaviour
{
    public SceneObject? wizardLeft;
    public SceneObject? wizardRight;

    public void WatchRight()
    {
        if (wizardRight) wizardRight!.SetActive(true);
        if (wizardLeft) wizardLeft!.SetActive(false);
    }

    public void WatchLeft()
    {
        if (wizardLeft) wizardLeft!.SetActive(true);
        if (wizardRight) wizardRight!.SetActive(false);
    }
}
