namespace Orvane;

/// <summary>The car fighter's stances (up, middle, down) and, inside the car, its parts: roof, body, bonnet, wheels.</summary>
public enum Direction
{
    Up = 0,
    Middle = 1,
    Down = 2,
    Floor = 3,
}
