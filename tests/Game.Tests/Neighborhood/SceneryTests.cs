/*
 * Checks the moving scenery of the arcade district in small scenes built by hand: patrolling
 * residents, the wheel, fountain splashes, swaying signs and text labels. A test creates scene
 * objects, adds the component under test, advances the engine with Step or StepSeconds, and reads
 * the resulting transforms or fields. Components that need references are wired while their object
 * is inactive and then switched on. The timed checks add up, so changing one wait shifts the ones
 * after it in the same test.
 */
using Cobaltyard.ArcadeDistrict;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Navigation;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Handheld.Engine.Tests.UI;
using Handheld.Engine.UI;
using Handheld.Tests;

namespace Orvane.Tests.Neighborhood;

public sealed class SceneryTests : EngineTest
{
    [Fact]
    public void A_patrol_leaves_after_its_first_pause_and_waits_three_seconds_at_each_stop()
    {
        // The box is centred at y -0.5 and is 1 high, so its top lies at y 0, the height of the
        // stops.
        NavMesh.AddNavMeshData(NavMeshBuilder.BuildNavMeshData(NavMeshBuildSettings.Default with { cellSize = 0.5f },
            [NavMeshBuildSource.FromBox(new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f))]));
        var o = new SceneObject("Resident", typeof(NavMeshAgent));
        var leg = new SceneObject("rig:LeftUpLeg", o.transform).transform;
        new SceneObject("rig:RightUpLeg", o.transform);
        var agent = o.GetComponent<NavMeshAgent>()!;
        // At 200 units per second squared the 2 unit trip takes about 0.2 s: 0.1 s to speed up
        // over 1 unit and 0.1 s to brake over the other. The waits below rely on so short a walk.
        agent.speed = 20f;
        agent.acceleration = 200f;
        var patrol = o.AddComponent<ArcadeDistrictPatrol>();
        patrol.stops = [new Vector3(2f, 0f, 0f), new Vector3(-2f, 0f, 0f)];
        // Stops just short of the 2 s first pause; the next 0.2 s carries the clock to 2.1 s, past
        // it.
        StepSeconds(1.9f);
        Assert.False(agent.hasPath);
        StepSeconds(0.2f);
        Assert.Equal(1, patrol.next); // off to the first stop after 2 s
        StepSeconds(0.9f); // arrived after about 0.2 s of walking
        Assert.True(Vector3.Distance(o.transform.position, patrol.stops[0]) < 0.5f);
        Assert.Equal(1, patrol.next);
        // The clock is now at 4.9 s. Arrival was near 2.2 s, so the 3 s pause ends near 5.2 s, and
        // the following 0.7 s reaches 5.6 s.
        StepSeconds(1.9f);
        Assert.Equal(1, patrol.next); // still pausing, 3 s from the arrival
        StepSeconds(0.7f);
        // The index moves on at departure, not at arrival, and wraps after the last of the two
        // stops: 0, 1, 0.
        Assert.Equal(0, patrol.next);
        Assert.Equal(2, patrol.legs.Length);
        // Switching the patrol off must undo the leg swing, or a resident would freeze in
        // mid-stride.
        patrol.enabled = false;
        Assert.Equal(Quaternion.Identity, leg.localRotation);
    }

    [Fact]
    public void A_patrol_without_stops_stands_still()
    {
        var o = new SceneObject("Resident", typeof(NavMeshAgent));
        var patrol = o.AddComponent<ArcadeDistrictPatrol>();
        // Longer than the 2 s default pause, so the patrol has had its chance to leave.
        StepSeconds(3f);
        Assert.Equal(Vector3.Zero, o.transform.position);
        Assert.Equal(2f, patrol.pause);
    }

    [Fact]
    public void The_wheel_turns_and_its_cabins_hang_level()
    {
        var stand = new SceneObject("Stand");
        // The stand is turned so that level means matching the stand, not the world axes; a cabin
        // reset to the identity rotation would fail here.
        stand.transform.rotation = Rotation.Euler(0f, 30f, 0f);
        var wheel = new SceneObject("Wheel", stand.transform).AddComponent<NeighborhoodFerrisWheel>();
        var cabin = new SceneObject("Cabin", wheel.transform).transform;
        cabin.localPosition = new Vector3(0f, 5f, 0f);
        // The empty slot checks that a missing cabin does not stop the others from being levelled.
        wheel.cabins = [cabin, null];
        StepSeconds(1f);
        // One second gives 6 degrees, compared after rounding to a whole degree.
        Assert.Equal(6f, Rotation.ToEuler(wheel.transform.localRotation).Z, 0);
        Assert.True(Rotation.Angle(cabin.rotation, stand.transform.rotation) < 0.01f);
    }

    [Fact]
    public void Splashes_run_only_with_the_camera_near()
    {
        var camera = new SceneObject("Camera", typeof(Camera)) { tag = Camera.MainCameraTag };
        var fountain = new SceneObject("Fountain");
        fountain.SetActive(false);
        var splashes = new SceneObject("Splashes", fountain.transform, typeof(ParticleSystem)).GetComponent<ParticleSystem>()!;
        splashes.Stop();
        var effects = fountain.AddComponent<NeighborhoodFountainEffects>();
        effects.splashes = splashes;
        fountain.SetActive(true);
        camera.transform.position = new Vector3(0f, 0f, 30f);
        Step();
        Assert.True(splashes.isPlaying);
        camera.transform.position = new Vector3(0f, 0f, 50f);
        // The distance that separates running from stopped lies between 30 and 50 units. The wait
        // leaves time for the change to be noticed, as it need not happen in the next frame.
        StepSeconds(0.6f);
        Assert.False(splashes.isPlaying);
    }

    [Fact]
    public void A_sign_sways_about_its_rest_by_its_turn_amount()
    {
        var sign = new SceneObject("Sign").AddComponent<ArcadeDistrictLife>();
        float most = 0f;
        // Keeps the largest angle from rest over the whole run, because a single sample could fall
        // anywhere in the swing. The lower bound proves the sign nearly reaches its full turn, the
        // upper one that it does not overshoot 4 degrees.
        for (int i = 0; i < 400; i++)
        {
            Step();
            most = MathF.Max(most, Rotation.Angle(sign.transform.localRotation, Quaternion.Identity));
        }
        Assert.InRange(most, 3.5f, 4.01f);
    }

    /// <summary>
    /// Sets text and width before activation, so the label starts with both in place. The character
    /// size starts at 1, which lets a test read the final size directly as the shrink factor.
    /// </summary>
    private static ArcadeDistrictLabel Label(string preview, float maxWidth)
    {
        var o = new SceneObject("Label", typeof(TextMeshRenderer));
        o.SetActive(false);
        o.GetComponent<TextMeshRenderer>()!.characterSize = 1f;
        var label = o.AddComponent<ArcadeDistrictLabel>();
        label.previewText = preview;
        label.maxWidth = maxWidth;
        o.SetActive(true);
        return label;
    }

    [Fact]
    public void A_label_too_wide_shrinks_to_its_width_and_one_that_fits_keeps_its_size()
    {
        var label = Label("ABBA ABBA", 100f);
        Step();
        // The width measured at size 1 sets the limit for the second label: half the width must
        // give half the size, 0.5.
        float width = label.label!.textBounds.width;
        Assert.Equal(1f, label.label.characterSize);
        var narrow = Label("ABBA ABBA", width / 2f);
        Step();
        Assert.Equal(0.5f, narrow.label!.characterSize, 3);
        Assert.Equal("ABBA ABBA", narrow.label.text); // no language manager: the preview text
    }

    /// <summary>
    /// Blanks do not count as missing letters, so text with spaces, or made only of them, keeps the
    /// first font.
    /// </summary>
    [Theory]
    [InlineData("AB BA", false)]
    [InlineData("Привет", true)] // letters the first font lacks switch the whole label
    [InlineData("   ", false)]
    public void A_letter_missing_from_the_latin_font_switches_the_whole_label(string text, bool second)
    {
        var latin = Font.CreateFromData("Latin", TestFontFile.Build("Latin"));
        var wide = Font.Fixed;
        Assert.Same(second ? wide : latin, ArcadeDistrictLabel.FontFor(text, latin, wide));
    }
}
