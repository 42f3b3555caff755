using Handheld.Engine.Animation;

namespace Handheld.Content.Characters;

/// <summary>A built character: its root, joints by name, body pieces, face and animator.</summary>
public sealed class CharacterRig
{
    internal CharacterRig(SceneObject root, Dictionary<string, Transform> joints, List<CharacterPart> parts, SkinnedMeshDeformer face, Animator? animator)
    {
        this.root = root;
        this.joints = joints;
        this.parts = parts;
        this.face = face;
        this.animator = animator;
    }

    public SceneObject root { get; }
    public IReadOnlyDictionary<string, Transform> joints { get; }
    public IReadOnlyList<CharacterPart> parts { get; }
    /// <summary>The face's blend shapes ("Blink", "Smile", ... see <see cref="CharacterMeshes.FaceShapes"/>).</summary>
    public SkinnedMeshDeformer face { get; }
    public Animator? animator { get; }

    public Transform Joint(string name) => joints[name];
}

/// <summary>
/// Builds the chunky humanoid: the named joints of <see cref="CharacterJoints"/> under a root at the feet, a
/// vertex-coloured mesh piece on each (child objects named "geo:&lt;role&gt;"), the face with its blend shapes
/// on the head, and an <see cref="Animator"/> with the shared character controller on the root.
/// </summary>
public static class CharacterBuilder
{
    public static CharacterRig Build(string name, CharacterLook look, Transform? parent = null, bool withAnimator = true)
    {
        ArgumentNullException.ThrowIfNull(look);
        var root = new SceneObject(name, parent);
        var joints = new Dictionary<string, Transform>();
        foreach (var (joint, parentJoint, offset) in CharacterJoints.Layout)
        {
            var t = new SceneObject(joint, parentJoint is null ? root.transform : joints[parentJoint]).transform;
            t.localPosition = offset;
            joints[joint] = t;
        }

        var parts = new List<CharacterPart>();
        foreach (var (joint, role, mesh) in CharacterMeshes.Body(look))
            parts.Add(AddPart(joints[joint], role, mesh));

        var faceObject = new SceneObject("geo:face", joints[CharacterJoints.Head]);
        var face = faceObject.AddComponent<SkinnedMeshDeformer>();
        face.sharedMesh = CharacterMeshes.Face(look);
        var facePart = faceObject.AddComponent<CharacterPart>();
        facePart.role = "face";
        parts.Add(facePart);

        Animator? animator = null;
        if (withAnimator)
        {
            animator = root.AddComponent<Animator>();
            animator.runtimeAnimatorController = CharacterAnimatorFactory.Shared;
        }
        var rig = new CharacterRig(root, joints, parts, face, animator);
        AttachRenderers(rig);
        return rig;
    }

    private static CharacterPart AddPart(Transform joint, string role, Engine.Rendering.Mesh mesh)
    {
        var o = new SceneObject("geo:" + role, joint);
        var part = o.AddComponent<CharacterPart>();
        part.role = role;
        part.mesh = mesh;
        return part;
    }

    /// <summary>
    /// Gives every body piece its renderer: the place to add a mesh filter (<see cref="CharacterPart.mesh"/>) and a
    /// mesh renderer with the vertex-colour toon material on each part's object, once those rendering
    /// components are available. Until then the pieces carry their meshes on <see cref="CharacterPart"/> only.
    /// </summary>
    public static void AttachRenderers(CharacterRig rig)
    {
        ArgumentNullException.ThrowIfNull(rig);
    }
}
