namespace Orvane.Tests.Rivals.Club;

/// <summary>The club's steady frames, at the door and in a round between two rival points, allocate nothing.</summary>
public sealed class ClubAllocationTests : ClubTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Steady_frames_at_the_door_and_in_a_round_allocate_nothing(bool inRound)
    {
        character.transform.position = room.transform.TransformPoint(new Vector3(0f, 0f, -2f));
        if (inRound)
        {
            StartRound();
            // Between two rival points: the round's steady frames.
            room.nextEnemyPoint = Time.time + 100f;
        }
        Step(60);
        long fewest = long.MaxValue;
        for (int window = 0; window < 3; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Step(60);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(inRound ? SalonRoom.Phase.Playing : SalonRoom.Phase.Idle, room.CurrentPhase);
        Assert.Equal(0, fewest);
    }
}
