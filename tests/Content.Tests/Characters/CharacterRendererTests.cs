/*
 * Checks how a built character is set up for drawing: its pieces share one material, while each
 * instance has a face mesh of its own. The second test goes through a template and two copies,
 * because the meshes must part when copies are made.
 */
using Handheld.Content.Characters;
using Handheld.Engine;
using Handheld.Engine.Animation;
using Handheld.Engine.Rendering;
using Handheld.Tests;

namespace Handheld.Content.Tests.Characters;

public sealed class CharacterRendererTests : EngineTest
{
    [Fact]
    public void Every_piece_draws_with_the_shared_toon_material()
    {
        var rig = CharacterBuilder.Build("Rival", CharacterLook.Default);
        var parts = rig.root.GetComponentsInChildren<CharacterPart>(true);
        // Without this, an empty list would let the loop pass unchecked.
        Assert.NotEmpty(parts);
        foreach (var part in parts)
        {
            var renderer = part.GetComponent<MeshRenderer>();
            Assert.NotNull(renderer);
            Assert.Same(CharacterBuilder.SharedMaterial, renderer!.sharedMaterial);
            Assert.NotNull(part.GetComponent<MeshFilter>()!.sharedMesh);
        }
    }

    [Fact]
    public void Each_copy_of_a_character_draws_its_own_face()
    {
        SceneObject template;
        using (Runtime.BeginTemplate()) template = CharacterBuilder.Build("Rival", CharacterLook.Default).root;
        var a = EngineObject.Instantiate(template);
        var b = EngineObject.Instantiate(template);
        MeshFilter Face(SceneObject o) => o.GetComponentInChildren<SkinnedMeshDeformer>(true)!.GetComponent<MeshFilter>()!;
        var faceA = Face(a);
        var faceB = Face(b);
        Assert.NotNull(faceA.sharedMesh);
        Assert.NotSame(faceA.sharedMesh, faceB.sharedMesh);
        // The filter must draw the deformer's own mesh, or weights set on this copy would not
        // show.
        Assert.Same(faceA.GetComponent<SkinnedMeshDeformer>()!.mesh, faceA.sharedMesh);
    }
}
