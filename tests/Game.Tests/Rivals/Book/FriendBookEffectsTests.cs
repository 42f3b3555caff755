/*
 * Plays the friend book's stamp effects on an instantiated stage and checks what each friendship
 * stage emits, draws and leaves behind. The constructor activates the stage and its frame, then
 * calls PlayOpen, which arms one stamp. A test then calls PlayStamp and steps time to watch rings
 * grow, fade and switch off. Speck counts can be read straight after PlayStamp because the first
 * burst is emitted inside the call.
 */
using Handheld.Content.Rivals.FriendBook;
using Handheld.Engine.Assets;
using Handheld.Engine.Rendering;

namespace Orvane.Tests.Rivals;

public sealed class FriendBookEffectsTests : GameTest
{
    private readonly FriendBookStage stage;
    private readonly FriendBookEffects fx;

    public FriendBookEffectsTests()
    {
        var template = Resources.Load<SceneObject>(FriendBookStageContent.StagePath)!;
        stage = EngineObject.Instantiate(template.GetComponent<FriendBookStage>()!);
        stage.sceneObject.SetActive(true);
        fx = stage.GetComponent<FriendBookEffects>()!;
        stage.frame!.sceneObject.SetActive(true); // the book is open: its effects run
        fx.PlayOpen();
    }

    [Theory]
    [InlineData(RivalFriendshipStage.Pal, 3, 0)]
    [InlineData(RivalFriendshipStage.Friend, 7, 12)]
    public void Each_stage_sprays_its_own_specks(RivalFriendshipStage tier, int ink, int prism)
    {
        fx.PlayStamp(tier, stage.StampImpactAnchor);
        Assert.Equal((ink, prism), (fx.LastInkSpecks, fx.LastPrismSpecks));
        Assert.Equal(ink, fx.inkBurst!.particleCount);
        Assert.Equal(prism, fx.holographicBurst!.particleCount);
        Assert.Same(stage.StampImpactAnchor, fx.impactEffects!.parent);
        Assert.True(fx.paperRing!.enabled);
        Assert.True(fx.HasActiveStampEffects);
    }

    /// <summary>
    /// A pal scales both the ring's diameter and its growth time by 0.64. Growth takes 0.256 s, so
    /// at 0.27 s the ring has reached its full 0.64 × ringDiameter; by 0.87 s in all it has faded
    /// out.
    /// </summary>
    [Fact]
    public void A_pal_ring_is_small_and_pale_and_has_no_light()
    {
        fx.PlayStamp(RivalFriendshipStage.Pal, stage.StampImpactAnchor);
        Assert.Equal(0.64f * fx.ringInitialDiameter, fx.paperRing!.transform.localScale.X, 5);
        Assert.Equal(0.59f, fx.paperRing.color.a, 5);
        Assert.False(fx.lightRing!.enabled);
        Assert.False(fx.halo!.enabled);
        StepSeconds(0.27f); // 0.64 × 0.4 s
        Assert.Equal(0.64f * fx.ringDiameter, fx.paperRing.transform.localScale.X, 3);
        StepSeconds(0.6f);
        Assert.False(fx.paperRing.enabled);
        Assert.False(fx.HasActiveStampEffects);
    }

    [Fact]
    public void A_best_friend_gets_nine_bright_specks_then_29_more_and_a_prism_wave()
    {
        fx.PlayStamp(RivalFriendshipStage.Bff, stage.StampImpactAnchor);
        Assert.Equal(9, fx.holographicBurst!.particleCount);
        Assert.False(fx.paperRing!.enabled); // drawn only below best friends, yet it still scales and fades
        Assert.True(fx.lightRing!.enabled);
        Assert.True(fx.lightRing.sortingOrder > fx.halo!.sortingOrder);
        // The second burst is due between 0.06 s and 0.12 s after the stamp, so this step must
        // still show 9 and the next one 9 + 29 = 38.
        StepSeconds(0.06f);
        Assert.Equal(9, fx.holographicBurst.particleCount);
        StepSeconds(0.06f);
        Assert.Equal(38, fx.holographicBurst.particleCount); // the first nine were not cleared
        var block = new MaterialPropertyBlock();
        fx.lightRing.GetPropertyBlock(block);
        Assert.Equal(1f, block.GetFloat(FriendBookEffects.PrismWave));
        Assert.InRange(block.GetFloat(FriendBookEffects.WavePhase), 0.15f, 0.35f);
    }

    /// <summary>
    /// The 1.5 s wait lets the first specks die, so a count of 0 proves that the second PlayStamp
    /// emitted nothing. PlayOpen has to come before another stamp can spray.
    /// </summary>
    [Fact]
    public void One_stamp_per_opening()
    {
        fx.PlayStamp(RivalFriendshipStage.Friend, stage.StampImpactAnchor);
        StepSeconds(1.5f);
        Assert.False(fx.HasActiveStampEffects);
        fx.PlayStamp(RivalFriendshipStage.Friend, stage.StampImpactAnchor);
        Assert.Equal(0, fx.inkBurst!.particleCount);
        fx.PlayOpen();
        fx.PlayStamp(RivalFriendshipStage.Friend, stage.StampImpactAnchor);
        Assert.Equal(7, fx.inkBurst.particleCount);
    }

    /// <summary>
    /// The return value is the number of specks really emitted: with 40 alive the system is full,
    /// so a request for 5 more gives 0. Passing continuation keeps the earlier specks, which is
    /// what leaves no room.
    /// </summary>
    [Fact]
    public void A_full_particle_system_emits_nothing_more()
    {
        var ps = fx.inkBurst!;
        Assert.Equal(40, FriendBookEffects.EmitSpecks(ps, 40, Color.white, false, false, false));
        Assert.Equal(0, FriendBookEffects.EmitSpecks(ps, 5, Color.white, false, false, continuation: true));
        Assert.Equal(40, ps.particleCount);
    }
}
