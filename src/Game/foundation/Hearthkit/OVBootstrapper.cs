using Handheld.Engine.Assets;

namespace Orvane.Hearthkit;

/// <summary>Creates the platform hub before the first scene loads.</summary>
public static class OVBootstrapper
{
    public const string TemplatePath = "OVManager";

    /// <summary>The before-first-scene start-up hook: a copy of the hub template, kept across scenes, unless a hub lives.</summary>
    public static void ExecuteOVManager()
    {
        if (OVManager.instance) return;
        var template = Resources.Load<SceneObject>(TemplatePath);
        if (template is null)
        {
            Log.Error("[Hearthkit] The hub template \"" + TemplatePath + "\" is missing; the game runs without its platform services.");
            return;
        }
        var hub = EngineObject.Instantiate(template);
        EngineObject.DontDestroyOnLoad(hub);
    }
}
