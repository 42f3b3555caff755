namespace Orvane.Tests.MiniGames;

/// <summary>Car fighter: the stance by the pad, which part each stance strikes, breaks at exactly 0, the body for ever.</summary>
public sealed class CarFighterTests : ArcadeTest
{
    private Fighter Fighter => Part<Fighter>();

    private Car Car => Part<Car>();

    [Fact]
    public void The_stance_follows_the_pad_and_stays_until_it_changes()
    {
        Duel(23);
        Assert.Equal(Direction.Up, Fighter.Stance);
        Mini.DownArrow.Invoke();
        Step(5); // no per-frame reset: the stance holds between the pad's calls
        Assert.Equal(Direction.Down, Fighter.Stance);
        Mini.One.Invoke();
        Assert.Equal(4, Car.healths[3]);
        Mini.ArrowRelease.Invoke();
        Assert.Equal(Direction.Middle, Fighter.Stance);
        Mini.UpArrow.Invoke();
        Mini.One.Invoke();
        Assert.Equal(4, Car.healths[0]);
    }

    [Theory]
    [InlineData("Up", new[] { 0, 0, 0, 0, 0, 2 })]                      // five kicks break the roof; the sixth strikes the bonnet
    [InlineData("Middle", new[] { 2, 2, 2, 2, 2, 2, 1 })]              // the bonnet takes six, the seventh meets the body
    [InlineData("Down", new[] { 3, 3, 3, 3, 3, 3, -1 })]               // the wheels take six, then nothing is struck
    public void Each_stance_strikes_its_part_in_turn(string stance, int[] parts)
    {
        Duel(23);
        var dir = Enum.Parse<Direction>(stance);
        for (int i = 0; i < parts.Length; i++)
        {
            Assert.Equal(parts[i], Car.PartFor(dir));
            Car.Hit(dir);
        }
        Assert.Equal(parts.Count(p => p >= 0), player.score);
    }

    [Fact]
    public void Parts_break_once_at_exactly_zero_and_the_body_bursts_on_its_fifteenth_strike()
    {
        Duel(23);
        for (int i = 0; i < 5; i++) Car.Hit(Direction.Up);
        Assert.Same(Car.spriteParts[0], Car.roof!.GetComponent<Handheld.Engine.Rendering.SpriteRenderer>()!.sprite);
        Assert.Equal(1, Sounds(Car.BreakSound));
        for (int i = 0; i < 6; i++) Car.Hit(Direction.Middle); // the bonnet breaks at its 5th, takes a 6th
        Assert.Equal(2, Sounds(Car.BreakSound));
        for (int i = 0; i < 14; i++) Car.Hit(Direction.Middle);
        Assert.False(Car.smoke!.sceneObject.activeSelf);
        Car.Hit(Direction.Middle);
        Assert.True(Car.smoke!.sceneObject.activeSelf);
        Assert.True(Car.explosion!.sceneObject.activeSelf);
        Assert.Equal(3, Sounds(Car.BreakSound));
        Car.Hit(Direction.Middle); // the body takes strikes for ever
        Assert.Equal(-1, Car.healths[1]);
        Assert.Equal(3, Sounds(Car.BreakSound));
    }

    [Fact]
    public void A_strike_flashes_the_struck_part_through_the_art_layer()
    {
        Duel(23);
        var layer = Part<TrioPresentation>();
        Car.Hit(Direction.Down);
        Assert.True(layer.flashes.ContainsKey(Car.wheels!.GetComponent<Handheld.Engine.Rendering.SpriteRenderer>()!));
        Assert.Equal(TrioPresentation.HitKick, layer.impulseSize);
    }
}
