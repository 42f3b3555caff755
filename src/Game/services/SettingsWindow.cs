namespace Orvane.Hearthkit;

/// <summary>The settings window's base.</summary>
public class SettingsWindow : Behaviour
{
    public virtual void Init() { }

    public void Show() => sceneObject.SetActive(true);
}
