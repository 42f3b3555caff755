/*
 * Checks the content around walking, collecting and casting: the grid that tells paving from
 * grass, the footstep clips, the puff shader, the pickups placed in the town map, and the avatar
 * with its spells. The constructor empties the shared Resources registry, then registers the
 * catalogue and the town content, before each case. Several tests compare stored assets with the
 * code that describes them, such as TownSurfaces, TownPickups and AvatarSteps, so a change to the
 * layout or the timings must reach both sides.
 */
using System.Numerics;
using Handheld.Content.Avatar;
using Handheld.Content.Characters;
using Handheld.Content.Pickups;
using Handheld.Content.Town;
using Handheld.Engine;
using Handheld.Engine.Animation;
using Handheld.Engine.Assets;
using Handheld.Engine.Audio;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Handheld.Tests;
using Orvane;

namespace Handheld.Content.Tests.Pickups;

public sealed class PickupsContentTests : EngineTest
{
    public PickupsContentTests()
    {
        Resources.Clear();
        ContentCatalog.RegisterAll();
        TownContent.Register();
    }

    [Fact]
    public void The_surface_grid_has_the_exact_size_and_matches_the_town()
    {
        var asset = Resources.Load<TextAsset>(NeighborhoodFootstepSurface.GridPath)!;
        // One byte for each cell, with no header or padding.
        Assert.Equal(NeighborhoodFootstepSurface.Width * NeighborhoodFootstepSurface.Height, asset.bytes.Length);
        var bytes = asset.bytes.ToArray();
        Assert.All(bytes, b => Assert.True(b is 0 or 1));
        var layout = TownLayout.Current;
        // Samples cells 0, 97, 194 and so on instead of the whole grid. The grid is stored row by
        // row: the remainder by the width is the column and the quotient is the row.
        for (int i = 0; i < bytes.Length; i += 97)
        {
            var p = TownSurfaces.CellCentre(i % NeighborhoodFootstepSurface.Width, i / NeighborhoodFootstepSurface.Width);
            // Byte 0 stands for paving and 1 for grass, so the two sides must agree in both
            // directions.
            Assert.True((bytes[i] == 0) == TownSurfaces.IsPaving(layout, p), $"cell {i} at {p}");
        }
    }

    /// <summary>
    /// The flag is the expected answer of GrassAt. The last case lies within the park area yet
    /// expects paving, so a lookup that took whole parks for grass would fail.
    /// </summary>
    [Theory]
    [InlineData(0f, -42.5f, false)]  // the spawn, on the middle avenue
    [InlineData(-96f, 80f, false)]   // a crossing
    [InlineData(4.75f, -50f, false)] // a sidewalk
    [InlineData(36f, -47f, true)]    // the park beside the spawn
    [InlineData(-14f, 0f, true)]     // the second park
    [InlineData(24f, -40f, false)]   // that park's fountain or pond rim
    public void Roads_sidewalks_and_rims_are_paving_and_lawns_are_grass(float x, float z, bool grass)
    {
        Assert.Equal(grass, NeighborhoodFootstepSurface.GrassAt(new Vector3(x, 0f, z)));
    }

    [Fact]
    public void A_building_stands_on_paving()
    {
        var b = TownLayout.Current.buildings[0];
        Assert.False(NeighborhoodFootstepSurface.GrassAt(b.position));
    }

    [Fact]
    public void The_six_footstep_clips_are_short_distinct_and_audible()
    {
        var clips = new List<AudioClip>();
        foreach (var prefix in new[] { CharacterSounds.PavingPrefix, CharacterSounds.GrassPrefix })
            for (int i = 0; i < 3; i++)
            {
                var clip = Resources.Load<AudioClip>(CharacterSounds.ClipPath(prefix, i));
                Assert.NotNull(clip);
                Assert.InRange(clip!.length, 0.05f, 0.3f);
                float peak = 0f;
                // The peak is the largest absolute sample, so a strong negative swing counts as
                // much as a positive one. The range below rejects both near silence and samples
                // beyond full scale.
                foreach (float s in clip.Data) peak = MathF.Max(peak, MathF.Abs(s));
                Assert.InRange(peak, 0.3f, 1f);
                clips.Add(clip);
            }
        // Compares each pair once, 15 pairs for six clips, across both surfaces, so a grass step
        // may not reuse a paving clip.
        for (int a = 0; a < clips.Count; a++)
            for (int b = a + 1; b < clips.Count; b++)
                Assert.False(clips[a].Data.SequenceEqual(clips[b].Data), $"{clips[a].name} and {clips[b].name} are the same");
    }

    [Fact]
    public void The_puff_shader_is_loadable_and_transparent()
    {
        var shader = Resources.Load<Shader>(CharacterMovementPuffs.ShaderName);
        Assert.NotNull(shader);
        Assert.Equal(CharacterMovementPuffs.ShaderName, shader!.name);
        Assert.True(shader.renderQueue >= RenderQueue.Transparent);
    }

    [Fact]
    public void Map0_places_sparkling_candies_and_cartridges_clear_of_every_obstacle()
    {
        var map = Resources.Load<SceneObject>(TownContent.MapPath)!;
        var candies = map.GetComponentsInChildren<CollectableCandy>(true);
        var carts = map.GetComponentsInChildren<CollectableCart>(true);
        Assert.Equal(TownPickups.CandySpots.Length, candies.Length);
        // Compares the game numbers in order, so the cartridges must stand in the map in the order
        // of the table.
        Assert.Equal(TownPickups.Cartridges.Select(c => c.game), carts.Select(c => c.nbGame));
        int games = Handheld.Content.Play.MiniGameTable.Load().Count;
        // Game 0 is never offered as a cartridge, and the highest number allowed is the last row
        // of the mini-game table.
        Assert.All(carts, c => Assert.InRange(c.nbGame, 1, games - 1));
        foreach (var pickup in candies.Cast<BaseCollectable>().Concat(carts))
        {
            // Uses the position relative to the parent, which is what IsClear is given here.
            Assert.True(TownPickups.IsClear(pickup.transform.localPosition), pickup.sceneObject.name);
            Assert.NotNull(pickup._fxDestroy);
            Assert.NotNull(pickup.sceneObject.GetComponentInChildren<ParticleSystem>(true));
            Assert.True(pickup.transform.childCount > 0);
        }
        Assert.All(candies, c =>
        {
            Assert.Equal(TownPickups.CandyPerPickup, c.nbCandy);
            Assert.Equal(2, c.sceneObject.layer); // the aim's rays pass through candy
            Assert.True(c.sceneObject.GetComponent<SphereCollider>()!.isTrigger);
        });
        // Cartridges have a solid box, while candies above have a trigger sphere.
        Assert.All(carts, c => Assert.False(c.sceneObject.GetComponent<BoxCollider>()!.isTrigger));
    }

    [Fact]
    public void The_avatar_carries_its_spells_footsteps_and_a_walk_that_steps()
    {
        var player = Resources.Load<SceneObject>(AvatarContent.PlayerPath)!;
        var character = player.GetComponentInChildren<Character>(true)!;
        Assert.Equal(SpellVisuals.Count, character.powers.Count);
        Assert.NotNull(character.powerBase);
        Assert.NotNull(character.bouler);
        // The spell visuals must be inactive in the template, so that none shows before it is
        // cast.
        Assert.All(character.powers, p => Assert.False(p!.activeSelf));
        Assert.NotNull(character.powers[0]!.GetComponent<EventCatapulte>()!.boulerPos);
        Assert.NotNull(character.sceneObject.GetComponent<CharacterSounds>());

        var walk = character.sceneObject.GetComponent<Animator>()!.runtimeAnimatorController!.layers[0].stateMachine.FindState("Walk")!.motion!;
        // The footstep events must fall at the listed strike times, in the same order; events for
        // other functions are ignored.
        Assert.Equal(AvatarSteps.StrikeTimes, walk.events.Where(e => e.functionName == nameof(CharacterSounds.FootstepSound)).Select(e => e.time));
        // Adding the events must not cost the walk any curves: the count has to equal that of the
        // source clip.
        Assert.Equal(CharacterClips.Walk.Curves.Count, walk.Curves.Count);
        // The rivals' shared walk has no footstep events (they have no footstep player to receive them).
        Assert.Empty(CharacterAnimatorFactory.Shared.layers[0].stateMachine.FindState("Walk")!.motion!.events);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void Every_spell_visual_plays_its_attack_on_its_trigger(int id)
    {
        var controller = SpellVisuals.ControllerOf(id);
        // The parameter name ends in the spell's id, so spell 2 needs a trigger called "Attack2"
        // and a state of the same name.
        Assert.Contains(controller.parameters, p => p.name == "Attack" + id && p.type == AnimatorControllerParameterType.Trigger);
        var attack = controller.layers[0].stateMachine.FindState("Attack" + id)!;
        Assert.NotNull(attack.motion);
        bool throws = attack.motion!.events.Any(e => e.functionName == nameof(EventCatapulte.Attack));
        // Only spell 0 throws: its clip must call EventCatapulte.Attack, and the clips of spells 1
        // and 2 must not.
        Assert.Equal(id == 0, throws);
    }
}
