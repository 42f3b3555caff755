namespace Orvane;

/// <summary>One authored personality of the rivals' faces: its greeting gesture, facial expression and timings.</summary>
[Serializable]
public sealed class RivalPersonalityProfile
{
    public string greetingState = "Wave";
    public string facialExpression = "Joy";
    public float expressionStrength = 100f;
    public float greetingSeconds = 1.7f;
    /// <summary>Used only when the face lacks the personality's own shape.</summary>
    public float smile = 65f;
    /// <summary>Positive raises the brows, negative lowers them; same condition as <see cref="smile"/>.</summary>
    public float brows = 35f;
    public float greetingCooldown = 10f;
    public float idleMinSeconds = 7f;
    public float idleMaxSeconds = 13f;
    public float gestureStrength = 0.8f;
    public int greetingEffect;
    public int effectCount = 2;
}
