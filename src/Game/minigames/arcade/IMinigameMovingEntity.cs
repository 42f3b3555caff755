namespace Orvane;

/// <summary>A spawned arcade entity whose speed the shared spawner raises in record runs.</summary>
public interface IMinigameMovingEntity
{
    float speed { get; set; }
}
