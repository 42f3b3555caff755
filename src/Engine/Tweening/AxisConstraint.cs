namespace Handheld.Engine.Tweening;

/// <summary>Limits a look-at tween to turning about one axis (its other Euler angles keep their start values).</summary>
public enum AxisConstraint
{
    None,
    X,
    Y,
    Z,
}
