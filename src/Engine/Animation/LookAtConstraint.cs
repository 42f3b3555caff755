using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine.Animation;

[Serializable]
public struct ConstraintSource
{
    public Transform? sourceTransform;
    public float weight;

    public ConstraintSource(Transform? sourceTransform, float weight = 1f)
    {
        this.sourceTransform = sourceTransform;
        this.weight = weight;
    }
}

/// <summary>
/// Turns its object so +Z points at the weighted mean of its sources' positions, +Y toward the world up (or
/// toward <see cref="worldUpObject"/>), then rolled by <see cref="roll"/> and turned by <see cref="rotationOffset"/>.
/// It runs in the animation phase right after the animators and before LateUpdate, so it aims the animated
/// pose and LateUpdate code still has the last word. <see cref="weight"/> blends from the rotation the object had
/// (as animation left it) to the aimed one. Without a live source of positive weight it leaves the object alone.
/// </summary>
public sealed class LookAtConstraint : Behaviour
{
    // A class (not the struct) so copies of a template remap sources that point inside it.
    [Serializable]
    private sealed class Slot
    {
        public Transform? transform;
        public float weight;
    }

    private List<Slot> sources = new();

    public float weight = 1f;
    public bool constraintActive = true;
    /// <summary>Kept for authoring; the constraint never edits its own offsets.</summary>
    public bool locked;
    /// <summary>Degrees about the aimed +Z (ignored with an up object).</summary>
    public float roll;
    /// <summary>Euler degrees applied after aiming (a label facing away from +Z uses (0, 180, 0)).</summary>
    public Vector3 rotationOffset;
    public bool useUpObject;
    public Transform? worldUpObject;

    [NonSerialized] internal int systemIndex = -1;

    public int sourceCount => sources.Count;

    public int AddSource(ConstraintSource source)
    {
        sources.Add(new Slot { transform = source.sourceTransform, weight = source.weight });
        return sources.Count - 1;
    }

    public void RemoveSource(int index) => sources.RemoveAt(index);

    public ConstraintSource GetSource(int index) => new(sources[index].transform, sources[index].weight);

    /// <summary>Replaces source <paramref name="index"/>; setting the slot just past the end adds a source.</summary>
    public void SetSource(int index, ConstraintSource source)
    {
        if (index == sources.Count) { AddSource(source); return; }
        sources[index] = new Slot { transform = source.sourceTransform, weight = source.weight };
    }

    public void GetSources(List<ConstraintSource> results)
    {
        results.Clear();
        foreach (var s in sources) results.Add(new ConstraintSource(s.transform, s.weight));
    }

    public void SetSources(List<ConstraintSource> newSources)
    {
        sources.Clear();
        foreach (var s in newSources) AddSource(s);
    }

    public override void OnEnable() => AnimationSystem.Add(this);

    public override void OnDisable() => AnimationSystem.Remove(this);

    internal void Evaluate()
    {
        if (!constraintActive || weight <= 0f || owner is null) return;
        float total = 0f;
        var target = Vector3.Zero;
        for (int i = 0; i < sources.Count; i++)
        {
            var s = sources[i];
            if (s.transform is null || !s.transform.IsAlive || s.weight <= 0f) continue;
            target += s.transform.position * s.weight;
            total += s.weight;
        }
        if (total <= 0f) return;
        target /= total;
        var t = transform;
        var here = t.position;
        var dir = target - here;
        if (dir.LengthSquared() < 1e-12f) return;
        Quaternion aim;
        if (useUpObject && worldUpObject is not null && worldUpObject.IsAlive)
        {
            var up = worldUpObject.position - here;
            aim = Rotation.LookRotation(dir, up.LengthSquared() > 1e-12f ? up : Vector3.UnitY);
        }
        else
        {
            aim = Rotation.LookRotation(dir, Vector3.UnitY);
            if (roll != 0f) aim *= Rotation.AngleAxis(roll, Vector3.UnitZ);
        }
        if (rotationOffset != Vector3.Zero) aim *= Rotation.Euler(rotationOffset);
        t.rotation = weight >= 1f ? aim : Rotation.Slerp(t.rotation, aim, weight);
    }
}
