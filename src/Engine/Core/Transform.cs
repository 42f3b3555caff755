/*
 * Stores a local position, rotation and scale per object and derives the world matrix, its inverse
 * and the world rotation only when they are read. A setter writes the local values and calls
 * MarkDirty, which marks this transform and its descendants stale; the next read goes through
 * EnsureWorld, which brings the ancestors up to date first. World-space setters convert through
 * the parent into local values, so the local pose is the only source of truth. SetParent keeps the
 * parent link, the child list, the scene reference and the active state in step.
 */
using System.Numerics;
using Handheld.Engine.Mathematics;

namespace Handheld.Engine;

public enum Space { World, Self }

/// <summary>
/// Position, rotation and scale of a scene object in the left-handed, Y-up convention (+Z forward, +X right).
/// Matrices use System.Numerics' row-vector layout: world = scale * rotation * translation * parentWorld.
/// </summary>
public class Transform : Component
{
    /// <summary>
    /// Null for a root. The link is held in both directions, so whoever changes it must also update
    /// the parent's children list or Runtime's roots.
    /// </summary>
    [NonSerialized] internal Transform? parentTransform;
    [NonSerialized] internal readonly List<Transform> children = new();

    [NonSerialized] private Vector3 localPos;
    [NonSerialized] private Quaternion localRot = Quaternion.Identity;
    [NonSerialized] private Vector3 localScl = Vector3.One;
    [NonSerialized] private Matrix4x4 worldMatrix = Matrix4x4.Identity;
    [NonSerialized] private bool worldDirty = true;
    /// <summary>
    /// Separate from worldDirty, so the inverse is computed only for transforms that need it. It is
    /// cleared only after the world matrix has been refreshed, so a stale world matrix implies a
    /// stale inverse.
    /// </summary>
    [NonSerialized] private bool inverseDirty = true;
    [NonSerialized] private Matrix4x4 inverseMatrix = Matrix4x4.Identity;
    [NonSerialized] private Quaternion worldRot = Quaternion.Identity;

    /// <summary>Set whenever this transform or an ancestor changes; cleared by whoever watches it.</summary>
    [NonSerialized] public bool hasChanged = true;

    /// <summary>Bumped on every change of this transform or an ancestor (for caches that must not miss one).</summary>
    [NonSerialized] internal int version;

    /// <summary>Bumped by every change of any transform: a system that saw no change since its last look can skip its scan.</summary>
    internal static long changes;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform is not null) t = t.parentTransform;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        // Normalised on the way in, so rounding errors from repeated multiplication do not build
        // up into scaling.
        set { localRot = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(localRot);
        set { localRot = Rotation.Euler(value); MarkDirty(); }
    }

    public Vector3 position
    {
        get { EnsureWorld(); return worldMatrix.Translation; }
        set
        {
            // A root's local space is world space; otherwise the point is taken into the parent's
            // space. With an unrotated parent at (10, 0, 0) and scale 2, setting (14, 0, 0) stores
            // a local position of (2, 0, 0).
            if (parentTransform is null) localPos = value;
            else localPos = Vector3.Transform(value, parentTransform.worldToLocalMatrix);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { EnsureWorld(); return worldRot; }
        set
        {
            if (parentTransform is null) localRot = Quaternion.Normalize(value);
            else localRot = Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * value);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    /// <summary>The world scale, ignoring skew.</summary>
    public Vector3 lossyScale
    {
        get
        {
            // Multiplies the local scales axis by axis up to the root, so 3 under a parent of 2
            // gives 6. The rotations in between are not considered.
            var s = localScl;
            for (var p = parentTransform; p is not null; p = p.parentTransform) s *= p.localScl;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        // Replaces the whole rotation with one built from the direction and the world's up axis;
        // the current roll is not carried over.
        set => rotation = Rotation.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right
    {
        get => Vector3.Transform(Vector3.UnitX, rotation);
        set => rotation = Rotation.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 up
    {
        get => Vector3.Transform(Vector3.UnitY, rotation);
        set => rotation = Rotation.FromToRotation(Vector3.UnitY, value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get { EnsureWorld(); return worldMatrix; }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            EnsureWorld();
            if (inverseDirty)
            {
                // A matrix with a zero scale on some axis cannot be inverted. Identity stands in,
                // so world points then pass through unchanged instead of becoming NaN.
                if (!Matrix4x4.Invert(worldMatrix, out inverseMatrix)) inverseMatrix = Matrix4x4.Identity;
                inverseDirty = false;
            }
            return inverseMatrix;
        }
    }

    /// <summary>
    /// Both setters depend only on the parent, so their order does not affect the result. Each one
    /// marks the transform changed, which raises version by two.
    /// </summary>
    public void SetPositionAndRotation(Vector3 worldPosition, Quaternion worldRotation)
    {
        rotation = worldRotation;
        position = worldPosition;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        localPos = pos;
        localRot = Quaternion.Normalize(rot);
        MarkDirty();
    }

    /// <summary>
    /// Points take scale, rotation and translation, directions rotation alone, and vectors
    /// everything but translation. For an unrotated transform at (5, 0, 0) with scale 2, the input
    /// (1, 0, 0) gives (7, 0, 0), (1, 0, 0) and (2, 0, 0) in that order.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);
    public Vector3 InverseTransformVector(Vector3 v) => Vector3.TransformNormal(v, worldToLocalMatrix);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // Self turns the offset with the object but does not scale it, so the distance stays in
        // world units.
        if (relativeTo == Space.Self) position += TransformDirection(translation);
        else position += translation;
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = Rotation.Euler(eulers);
        // The right-hand factor of a quaternion product acts first: localRot * q turns about the
        // object's own axes, while q * rotation turns about the world's.
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        // The angle is in degrees. The axis may have any length above zero, as it is normalised
        // here.
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * Mathf.Deg2Rad);
        if (relativeTo == Space.Self) localRotation = localRot * q;
        else rotation = q * rotation;
    }

    /// <summary>
    /// Swings the position around the point and turns the object by the same amount. From (1, 0,
    /// 0), a turn of 90 degrees about Y around the origin ends at (0, 0, -1).
    /// </summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle * Mathf.Deg2Rad);
        position = point + Vector3.Transform(position - point, q);
        rotation = q * rotation;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // Closer than about a millionth of a unit there is no usable direction, so the rotation is
        // left alone.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Rotation.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    // ---- hierarchy ----

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    /// <summary>
    /// Moves the transform to the end of the new parent's children, or to the roots for null. With
    /// worldPositionStays the local values are recomputed to keep the world pose; without it they
    /// stay as they are and the object moves with its new parent.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (ReferenceEquals(newParent, parentTransform)) return;
        // Starts at the new parent itself, so parenting a transform to itself is refused too. It
        // runs before any link is changed, and a failed call leaves the tree intact; a cycle would
        // make every upward walk endless.
        for (var p = newParent; p is not null; p = p.parentTransform)
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot become a child of its own descendant.");

        Vector3 wp = default; Quaternion wr = default; Vector3 ws = default;
        // Has to be read while the old parent is still linked, since these values are derived
        // through it.
        if (worldPositionStays) { wp = position; wr = rotation; ws = lossyScale; }

        // Also taken before the move, as the later activation step needs the old state to tell
        // whether anything changed.
        bool wasActive = sceneObject.activeInHierarchy;
        var oldParent = parentTransform;
        if (oldParent is not null) oldParent.children.Remove(this);
        else Runtime.RemoveRoot(sceneObject);
        parentTransform = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            sceneObject.sceneRef = newParent.sceneObject.sceneRef;
            SceneObject.SetSceneRecursive(this, newParent.sceneObject.sceneRef);
        }
        else Runtime.AddRoot(sceneObject);

        if (worldPositionStays)
        {
            if (newParent is null) { localPos = wp; localRot = wr; localScl = ws; }
            else
            {
                localPos = Vector3.Transform(wp, newParent.worldToLocalMatrix);
                localRot = Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * wr);
                var ps = newParent.lossyScale;
                // Divides the parent's scale out again: a world scale of 6 under a parent of 2
                // becomes 3.
                localScl = new Vector3(Div(ws.X, ps.X), Div(ws.Y, ps.Y), Div(ws.Z, ps.Z));
            }
        }
        MarkDirty();
        // Runs before the activation change, so an override has adjusted to the new parent by the
        // time activation callbacks run.
        OnParentChanged(worldPositionStays);
        sceneObject.HierarchyActivationChanged(wasActive);
    }

    /// <summary>
    /// For a parent scale of practically zero no local value can restore the world scale, so the
    /// world value is kept and infinity is avoided.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>Called after the parent changed (layout components re-anchor here).</summary>
    protected virtual void OnParentChanged() { }

    /// <summary>As <see cref="OnParentChanged()"/>, telling whether the world pose was kept (else the local one was).</summary>
    protected virtual void OnParentChanged(bool worldPositionStays) => OnParentChanged();

    public int GetSiblingIndex()
    {
        if (parentTransform is not null) return parentTransform.children.IndexOf(this);
        return Runtime.RootIndex(sceneObject);
    }

    /// <summary>
    /// The index counts positions in the list without this transform, because it is removed first.
    /// In A, B, C, moving A to 1 gives B, A, C. Out-of-range values are clamped, which is how
    /// int.MaxValue means last.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (parentTransform is null) { Runtime.SetRootIndex(sceneObject, index); return; }
        var list = parentTransform.children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        parentTransform.OnChildrenReordered();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Called when the order of the children changed (draw order of UI).</summary>
    protected virtual void OnChildrenReordered() { }

    /// <summary>Finds a descendant by a "/"-separated path of child names (direct children for a single name).</summary>
    public Transform? Find(string path)
    {
        var t = this;
        int start = 0;
        // The equality lets a path that ends in a slash run one more pass with an empty part.
        // Empty parts are skipped, so "/A//B/" finds the same as "A/B", and an empty path returns
        // this transform.
        while (start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            int end = slash < 0 ? path.Length : slash;
            var part = path.AsSpan(start, end - start);
            if (part.Length > 0)
            {
                Transform? next = null;
                // Takes the first child with an exactly matching, case-sensitive name and does not
                // back up: if two children are called A and only the second has a B, "A/B" returns
                // null.
                foreach (var c in t.children)
                    if (part.SequenceEqual(c.sceneObject.name)) { next = c; break; }
                if (next is null) return null;
                t = next;
            }
            if (slash < 0) break;
            start = slash + 1;
        }
        return t;
    }

    /// <summary>
    /// A transform counts as a child of itself, because the walk starts here.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var p = this; p is not null; p = p.parentTransform) if (ReferenceEquals(p, other)) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Goes backwards because each SetParent call removes an entry from this very list.
        for (int i = children.Count - 1; i >= 0; i--) children[i].SetParent(null, true);
    }

    // ---- matrices ----

    internal void MarkDirty()
    {
        hasChanged = true;
        version++;
        changes++;
        // Already stale, so the flags and the callback are skipped, but the children are still
        // visited: their version and hasChanged must record each change, and children just linked
        // here may still hold clean matrices.
        if (worldDirty) { MarkChildrenDirty(); return; }
        worldDirty = true;
        inverseDirty = true;
        MarkChildrenDirty();
        OnTransformChanged();
    }

    /// <summary>
    /// Reaches every descendant even below a stale one. Two moves without a read in between raise
    /// version twice but call OnTransformChanged only once per transform.
    /// </summary>
    private void MarkChildrenDirty()
    {
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            c.hasChanged = true;
            c.version++;
            if (!c.worldDirty)
            {
                c.worldDirty = true;
                c.inverseDirty = true;
                c.OnTransformChanged();
            }
            c.MarkChildrenDirty();
        }
    }

    /// <summary>Called when the world matrix becomes stale (first change after a read).</summary>
    protected virtual void OnTransformChanged() { }

    /// <summary>
    /// Reading the parent's matrix refreshes the parent first, and so on up to the nearest clean
    /// ancestor or the root. A clean transform therefore has only clean ancestors.
    /// </summary>
    private void EnsureWorld()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentTransform is null)
        {
            worldMatrix = local;
            worldRot = localRot;
        }
        else
        {
            worldMatrix = local * parentTransform.localToWorldMatrix;
            // Rotation is chained on its own and not extracted from the matrix, where scale and
            // skew would distort it.
            worldRot = Quaternion.Normalize(parentTransform.rotation * localRot);
        }
        worldDirty = false;
    }

    /// <summary>Copies the local pose of another transform (cloning).</summary>
    internal void CopyLocalFrom(Transform other)
    {
        localPos = other.localPos;
        localRot = other.localRot;
        localScl = other.localScl;
        MarkDirty();
    }
}
