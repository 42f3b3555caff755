/*
 * Checks that the rivals placed on the first map and the salon catalogue draw on the same set of
 * looks. The first class instantiates the map and examines the components of each rival; the
 * second loads the catalogue and searches it by the key derived from each rival's seed. Both
 * refill the resource registry in their constructors, so neither depends on the other having run.
 */
using Handheld.Content.Rivals.FriendBook;
using Handheld.Content.Town;
using Handheld.Engine;
using Handheld.Engine.Assets;
using Handheld.Tests;
using Orvane;

namespace Handheld.Content.Tests.Rivals;

/// <summary>Every rival of the first neighbourhood has a look the club and the book know, and a face that reacts.</summary>
public sealed class RivalDressTests : EngineTest
{
    public RivalDressTests()
    {
        Resources.Clear();
        ContentCatalog.RegisterAll();
    }

    [Fact]
    public void Map0s_rivals_carry_a_known_look_and_a_face_with_greeting_states()
    {
        var map = EngineObject.Instantiate(Resources.Load<SceneObject>("Maps/Map0")!);
        // Passing true includes inactive objects, so rivals that start hidden are counted against
        // the layout too.
        var rivals = map.GetComponentsInChildren<Challenger>(true);
        Assert.Equal(TownLayout.Rivals.Length, rivals.Length);
        var looks = new HashSet<string>();
        foreach (var rival in rivals)
        {
            var club = rival.GetComponent<SalonOpponent>()!;
            Assert.Contains(club.visualKey, FriendBookPortraits.Keys);
            // Adding to the set returns false for a look already seen, which makes this the check
            // for uniqueness.
            Assert.True(looks.Add(club.visualKey), "two rivals share the look " + club.visualKey);
            var face = rival.GetComponent<RivalExpressionController>();
            Assert.NotNull(face);
            // A layer index below 0 means that the animator has no layer of that name.
            Assert.True(face!.animator!.GetLayerIndex(RivalExpressionController.LayerName) >= 0);
            // States are looked up by the hash of their full path, layer name first: a greeting
            // state called Wave would be hashed as Personality.Wave.
            foreach (var p in face.profiles)
                Assert.True(face.animator.HasState(face.animator.GetLayerIndex("Personality"), Handheld.Engine.Animation.Animator.StringToHash("Personality." + p.greetingState)),
                    "no state for " + p.greetingState);
            Assert.NotEmpty(face.expressionEffects);
        }
    }
}

public sealed class SalonCatalogContentTests : EngineTest
{
    public SalonCatalogContentTests()
    {
        Resources.Clear();
        ContentCatalog.RegisterAll();
    }

    [Fact]
    public void The_catalogue_has_the_player_first_and_every_rival_look_with_its_guest_and_portrait()
    {
        var catalog = Resources.Load<SalonCatalog>(SalonCatalog.ResourcePath)!;
        Assert.Equal("player", catalog.entries[0].key);
        foreach (var spot in TownLayout.Rivals)
        {
            // The key comes from the spot's seed, so a change to the seeds or to the key rule
            // needs matching catalogue entries.
            var e = catalog.Find(Handheld.Content.Rivals.RivalLooks.Key(spot.seed));
            Assert.NotNull(e);
            Assert.NotNull(e!.visual);
            Assert.NotNull(e.portrait);
        }
    }
}
