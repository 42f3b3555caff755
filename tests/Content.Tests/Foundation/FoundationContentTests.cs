/*
 * Checks that the foundation templates and the configuration, as registered by the content
 * catalogue, are wired together. The constructor empties the shared Resources registry and
 * registers the catalogue again before each test case, and the tests then load by path and inspect
 * what comes back.
 */
using Handheld.Engine;
using Handheld.Engine.Assets;
using Handheld.Tests;
using Orvane;
using Orvane.Hearthkit;

namespace Handheld.Content.Tests.Foundation;

public sealed class FoundationContentTests : EngineTest
{
    public FoundationContentTests()
    {
        Resources.Clear();
        ContentCatalog.RegisterAll();
    }

    [Theory]
    [InlineData("OVManager", typeof(OVManager))]
    [InlineData("Maps/Map0", typeof(Map))]
    [InlineData("Sounds/MiniGameMusic", typeof(MiniGameMusic))]
    public void Every_foundation_template_carries_its_root_component(string path, Type root)
    {
        var template = Resources.Load<SceneObject>(path);
        Assert.NotNull(template);
        Assert.True(template.isTemplate);
        Assert.NotNull(template.GetComponent(root));
    }

    [Fact]
    public void The_hub_template_puts_each_manager_on_a_child_and_references_the_configuration()
    {
        var hub = Resources.Load<SceneObject>(OVBootstrapper.TemplatePath)!;
        // The hub must hold the very instance that the path loads; an equal copy would fail.
        Assert.Same(Resources.Load<OVConfig>(OVConfig.AssetPath), hub.GetComponent<OVManager>()!.ovConfig);
        // Inactive children are searched too, and the hub's own OVManager is left out of the list.
        var managers = hub.GetComponentsInChildren<BaseManager>(true).Where(m => m is not OVManager).ToList();
        Assert.NotEmpty(managers);
        // The child's name must be the manager's runtime class name, so renaming a manager class
        // means renaming its child.
        Assert.All(managers, m => Assert.Equal(m.GetType().Name, m.sceneObject.name));
        // No manager type may appear twice under the hub.
        Assert.Equal(managers.Count, managers.Select(m => m.GetType()).Distinct().Count());
        Assert.NotNull(hub.GetComponentInChildren<I18nManager>(true)!.i18NResourcesManager);
    }

    [Fact]
    public void The_configuration_switches_sound_music_and_haptics_on()
    {
        var config = Resources.Load<OVConfig>(OVConfig.AssetPath)!;
        Assert.True(config.SoundEffect);
        Assert.True(config.SoundMusic);
        Assert.True(config.Vibration);
        Assert.NotEqual("", config.gameOvId);
    }
}
