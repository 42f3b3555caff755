/*
 * Holds exploring frames with a rival nearby, and duel frames with music, to zero allocated bytes
 * once they have settled.
 */
namespace Orvane.Tests.Play;

public sealed class PlayAllocationTests : PlayTest
{
    [Fact]
    public void Steady_exploring_and_playing_frames_allocate_nothing()
    {
        Template(4, 100f, 100f, 1000); // no rival point falls in the measured frames
        hud.bFight = new SceneObject("Fight", hud.transform, typeof(Handheld.Engine.UI.RectTransform), typeof(Handheld.Engine.UI.Button)).GetComponent<Handheld.Engine.UI.Button>();
        var box = rival.sceneObject.AddComponent<Handheld.Engine.Physics.BoxCollider>();
        rival.transform.position = new Vector3(0, 1, 5);
        // These frames let one-time work such as first-use setup finish before the measurement
        // starts.
        Step(150);
        Assert.Equal(0, FewestAllocatedBytes(() => Step(40)));

        StartDuel(4);
        game.miniGameMusic!.Begin();
        Step(150);
        Assert.Equal(0, FewestAllocatedBytes(() => Step(40)));
    }
}
