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
        root.AddComponent<CharacterAppearance>().look = look;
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

    private static Engine.Rendering.Material? skinMaterial;

    /// <summary>The toon material every character piece shares: the pieces' vertex colours carry the look.</summary>
    public static Engine.Rendering.Material SharedMaterial =>
        skinMaterial is { IsAlive: true } m ? m : skinMaterial = new Engine.Rendering.Material(Engine.Rendering.Shader.Find(Engine.Rendering.BuiltinShaders.ToonLitName)) { name = "Character" };

    /// <summary>
    /// Gives every body piece a mesh filter and a mesh renderer with the shared toon material. The face draws
    /// its own deformed mesh (each copy of a character keeps its own expression), bound when it wakes.
    /// </summary>
    public static void AttachRenderers(CharacterRig rig)
    {
        ArgumentNullException.ThrowIfNull(rig);
        var parts = rig.root.GetComponentsInChildren<CharacterPart>(true);
        foreach (var part in parts)
        {
            var o = part.sceneObject;
            var filter = o.GetComponent<Engine.Rendering.MeshFilter>() ?? o.AddComponent<Engine.Rendering.MeshFilter>();
            var renderer = o.GetComponent<Engine.Rendering.MeshRenderer>() ?? o.AddComponent<Engine.Rendering.MeshRenderer>();
            renderer.sharedMaterial = SharedMaterial;
            if (o.GetComponent<SkinnedMeshDeformer>() is not null)
            {
                if (o.GetComponent<DeformedMeshBinder>() is null) o.AddComponent<DeformedMeshBinder>();
            }
            else filter.sharedMesh = part.mesh;
        }
    }
}
