/*
 * Drives a round of the alien shooter through its public controls and checks what the scene holds
 * afterwards. A test first opens a round with Duel or Record, since the ship, the presentation
 * layer and the figure are looked up in that round, then invokes the Mini events and advances time
 * by Step or StepSeconds. Kills are read from player.score, and a run's end from
 * character.isPlaying. The last test goes further down, replaying the vertex arithmetic on the CPU
 * against the draw calls recorded by the null render backend.
 */
using Handheld.Content.MiniGames;
using Handheld.Engine.Rendering;

namespace Orvane.Tests.MiniGames;

/// <summary>Alien invasion: the ship's verbs and bound, shots under the round, kills, the descent's floor, the Destroyer line.</summary>
public sealed class AlienInvasionTests : ArcadeTest
{
    /// <summary>
    /// Evaluated again on each read, so a round must have been started before it is used.
    /// </summary>
    private Spaceship Ship => Part<Spaceship>();

    private Alien AlienAt(float x, float y) => SpawnAt(new Vector3(x, y, 0f)).GetComponent<Alien>()!;

    [Fact]
    public void A_held_direction_slides_the_ship_by_the_second_up_to_its_bound()
    {
        Duel(1);
        float x = Ship.transform.localPosition.X;
        for (int i = 0; i < 30; i++)
        {
            Mini.RightArrow.Invoke();
            Step();
        }
        // Thirty frames of 1/60 s make half a second, so the expected slide is ShipSpeed * 0.5;
        // the event has to be invoked every frame to keep the ship moving.
        Assert.Equal(x + AlienInvasion.ShipSpeed * 0.5f, Ship.transform.localPosition.X, 2);
        for (int i = 0; i < 240; i++)
        {
            Mini.RightArrow.Invoke();
            Step();
        }
        // The 240 further frames are four seconds of holding. The ship may come to rest past the
        // bound by up to one frame's travel, ShipSpeed / 60, so an exact match with ShipBound
        // would be too strict.
        Assert.InRange(Ship.transform.localPosition.X, AlienInvasion.ShipBound, AlienInvasion.ShipBound + AlienInvasion.ShipSpeed / 60f + 0.001f);
    }

    [Fact]
    public void A_shot_flies_under_the_round_kills_one_alien_for_a_point_and_the_dead_alien_stops_and_goes()
    {
        Duel(1);
        // Taking the ship's own x puts the alien straight in the bullet's path.
        var alien = AlienAt(Ship.transform.localPosition.X, 0.2f);
        var layer = Part<FivePresentation>();
        Mini.One.Invoke();
        Assert.Equal(Time.time, layer.actionAt);
        var bullet = Part<Bullet>();
        Assert.True(bullet.transform.IsChildOf(Mini.transform));
        Assert.Equal((Spaceship.ShootSound, 0.1f), (LastSound(Spaceship.ShootSound).name, LastSound(Spaceship.ShootSound).volume));
        StepSeconds(0.6f);
        Assert.Equal(1, player.score);
        Assert.True(alien.IsDying);
        Assert.True(layer.impactAt > layer.actionAt);
        // An engine object converts to false once it is destroyed, so this checks that the hit
        // used up the bullet even though the variable still refers to it.
        Assert.False(bullet);
        float y = alien.transform.position.Y;
        StepSeconds(0.15f);
        // The alien may already have been removed by now, and its height can only be compared
        // while it exists.
        if (alien) Assert.Equal(y, alien.transform.position.Y); // no more steps down
        StepSeconds(0.4f);
        Assert.False(alien); // the death's end removed it
        Mini.One.Invoke(); // a second bullet finds nothing to score
        StepSeconds(2.2f);
        Assert.Equal(1, player.score);
        Assert.Empty(Parts<Bullet>()); // spent shots removed themselves
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.95f, 0.1f)] // a sped-up alien still steps
    [InlineData(1.4f, 0.1f)]
    public void The_descent_steps_at_one_minus_the_speed_with_a_floor(float speed, float seconds)
    {
        // The interval is 1 - speed, but at least 0.1 s: speed 0.5 gives 0.5, while 0.95 would
        // give 0.05 and 1.4 would give -0.4, and both are raised to 0.1.
        Duel(1);
        var alien = AlienAt(0f, 0.9f);
        alien.speed = speed;
        Assert.Equal(seconds, alien.StepSeconds, 4);
        Step();
        float y = alien.transform.position.Y;
        // Two and a half intervals contain two steps down and leave half an interval of slack, so
        // frame rounding cannot add or lose one. At 0.5 s that is 1.25 s of play.
        StepSeconds(seconds * 2.5f);
        Assert.Equal(y - 2f * AlienInvasion.StepDown, alien.transform.position.Y, 3);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_alien_reaching_the_line_is_removed_and_ends_only_a_record_run(bool record)
    {
        if (record) Record(1);
        else Duel(1);
        var alien = AlienAt(1.2f, AlienInvasion.DestroyerY + 0.2f);
        StepSeconds(1.2f);
        Assert.False(alien);
        // The same crossing leaves a duel playing and stops a record run, so the expected value is
        // the opposite of the flag.
        Assert.Equal(!record, character.isPlaying);
    }

    [Fact]
    public void A_dying_alien_that_reaches_the_line_ends_nothing()
    {
        // Only a record run can show this, because a duel keeps playing when an alien crosses the
        // line anyway.
        Record(1);
        var alien = AlienAt(1.2f, AlienInvasion.DestroyerY + 0.05f);
        alien.Die();
        // Calling the trigger by hand makes the contact certain while the alien is dying, without
        // depending on how far it would still descend.
        alien.OnTriggerEnter(Mini.transform.Find("Destroyer")!.GetComponent<Handheld.Engine.Physics.Collider>()!);
        StepSeconds(0.5f);
        Assert.True(character.isPlaying);
    }

    [Fact]
    public void The_ship_reads_no_keys_of_its_own()
    {
        Duel(1);
        float x = Ship.transform.localPosition.X;
        player.consolebuttonLocked = true;
        StepSeconds(0.5f);
        Assert.Equal(x, Ship.transform.localPosition.X);
        Assert.Empty(Parts<Bullet>());
        // DeclaredOnly limits the search to Spaceship itself, so an Update inherited from a base
        // type would not fail the test.
        Assert.Null(typeof(Spaceship).GetMethod("Update", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.DeclaredOnly));
    }
    // Where the figure mesh vertex stage puts a piece's vertex: through the piece's own transform into the
    // figure's frame, squashed and lifted there, and back out.
    private static Vector3 Drawn(Matrix4x4 model, Matrix4x4 figureToWorld, Vector4 squash, float offsetY, Vector3 vertex)
    {
        // The offset is added after the squash and before the way back, so it is measured in
        // figure units and the figure's own scale applies to it. With squash 1 and offset -0.2, a
        // vertex at figure height 0.5 lands at 0.3, and the figure's matrix then scales that drop.
        Matrix4x4.Invert(figureToWorld, out var toFigure);
        var f = Vector3.Transform(Vector3.Transform(vertex, model), toFigure);
        f = new Vector3(f.X * squash.X, f.Y * squash.Y + offsetY, f.Z);
        return Vector3.Transform(f, figureToWorld);
    }

    [Fact]
    public void The_rockets_cannons_are_drawn_by_a_material_that_reads_their_figures_transform_and_kick_along_the_squashed_figure()
    {
        Duel(1);
        var figure = Part<FiveMeshFigure>();
        var layer = Part<FivePresentation>();
        Assert.Equal(2, figure.pieces.Count);
        Assert.Equal(figure.pieces.Cast<Renderer?>(), layer.shipPieces);
        var pass = figure.pieces[0]!.sharedMaterial!.shader.GetPass(0);
        Assert.Equal(ArcadeArt.FigureMeshShader, pass.shader.name);
        foreach (var uniform in new[] { "uniform mat4 _FigureToWorld;", "uniform vec4 _VisualScale;", "uniform float _OffsetY;" })
            Assert.Contains(uniform, pass.ExpandedVertex);

        // The figure squashes (wider, lower), and a shot kicks its pieces.
        var rest = figure.transform.localScale;
        // Changing the scale before the shot makes the figure's matrix differ from its rest state,
        // so a stale matrix in the property block would be caught below.
        figure.transform.localScale = new Vector3(rest.X * 1.25f, rest.Y * 0.8f, rest.Z);
        Mini.One.Invoke();
        StepSeconds(0.08f);
        var backend = (NullRenderBackend)RenderSystem.Backend;
        foreach (var piece in figure.pieces)
        {
            // Many frames have been recorded by now; the last draw of this piece is the one that
            // matches the current transforms and the kick in progress.
            var draw = backend.Records.Last(r => r.kind == RenderRecordKind.Draw && r.renderer == piece);
            Assert.Same(piece!.sharedMaterial, draw.material);
            var block = draw.properties!;
            var toWorld = block.GetMatrix(FiveMeshFigure.FigureToWorldId);
            Assert.Equal(figure.transform.localToWorldMatrix, toWorld);
            float offset = block.GetFloat(FivePresentation.OffsetYId);
            Assert.InRange(offset, -0.45f, -0.05f);
            Assert.InRange(block.GetFloat(FivePresentation.FlashId), 0.03f, 0.3f);

            // The pod is turned outwards, yet its muzzle drops straight down the figure, by the kick times the
            // figure's squashed height, and no sideways.
            var muzzle = new Vector3(0f, 0.54f, 0f);
            var still = Vector3.Transform(muzzle, draw.matrix);
            // The layer squashes only its actor: the pieces draw with the material's own scale of 1.
            Assert.False(block.HasProperty(FivePresentation.VisualScaleId));
            // Since the block carries no scale, the value comes from the material, which is what
            // the shader would read as well.
            var kicked = Drawn(draw.matrix, toWorld, draw.material!.GetVector(FivePresentation.VisualScaleId), offset, muzzle);
            Assert.Equal(still.X, kicked.X, 4);
            // An offset of -0.2 with a rest height scale of 1 must move the muzzle by -0.2 * 0.8 =
            // -0.16 in the world.
            Assert.Equal(offset * rest.Y * 0.8f, kicked.Y - still.Y, 4);
        }
    }
}
