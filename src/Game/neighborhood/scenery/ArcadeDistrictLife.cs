using Handheld.Engine.Mathematics;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>A gentle idle sway (signs, flags), phased by where it stands so neighbours do not move in step.</summary>
public class ArcadeDistrictLife : Behaviour
{
    public float turnAmount = 4f;
    [NonSerialized] public Quaternion initial = Quaternion.Identity;
    [NonSerialized] public float phase;

    public override void Awake()
    {
        initial = transform.localRotation;
        phase = transform.position.X * 0.73f;
    }

    public override void Update() =>
        transform.localRotation = initial * Rotation.Euler(0f, turnAmount * MathF.Sin(Time.time * 0.6f + phase), 0f);
}
