/*
 * Gives a rival its expression controller, but only when its character has an animator, a head
 * joint and a deformable face below that joint. Attach looks these up, fills the controller with
 * them and a fresh set of profiles, and hangs a silent heart emitter on the head. The emitters of
 * all rivals share one cached material.
 */
using Handheld.Content.Characters;
using Handheld.Engine.Animation;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.Rivals;

/// <summary>
/// The rivals' personalities and the face controller each rival of a map carries: a beaming one, a cheeky grin,
/// a wide-eyed one and a calm one whose face has no shape of its own (it smiles and raises its brows instead),
/// and a little burst of hearts when a rival waves.
/// </summary>
public static class RivalFaceContent
{
    /// <summary>
    /// Each read builds a new array of new profiles, so changing one rival's profile can't affect
    /// another's. Fields not named here keep the profile type's own defaults.
    /// </summary>
    public static RivalPersonalityProfile[] Profiles =>
    [
        new() { facialExpression = "Joy", greetingSeconds = 1.7f, greetingCooldown = 10f },
        new() { facialExpression = "Grin", expressionStrength = 90f, greetingSeconds = 1.5f, idleMinSeconds = 6f, idleMaxSeconds = 11f },
        new() { facialExpression = "Surprise", expressionStrength = 70f, greetingSeconds = 1.9f, gestureStrength = 0.9f, effectCount = 3 },
        new() { facialExpression = "Calm", smile = 65f, brows = 35f, greetingCooldown = 12f, idleMinSeconds = 8f, idleMaxSeconds = 14f, gestureStrength = 0.7f },
    ];

    /// <summary>Gives <paramref name="rival"/> its face controller, wired to its character's animator, head bone and face.</summary>
    public static RivalExpressionController? Attach(Challenger rival)
    {
        // The searches include inactive objects, so a rival that is still hidden can be wired too.
        var animator = rival.sceneObject.GetComponentInChildren<Animator>(true);
        var head = FindDeep(rival.transform, CharacterJoints.Head);
        var face = head?.sceneObject.GetComponentInChildren<SkinnedMeshDeformer>(true);
        // Leaves before anything is added, so a rival missing one of the three stays unchanged and
        // the caller gets null.
        if (animator is null || head is null || face is null) return null;
        var controller = rival.sceneObject.AddComponent<RivalExpressionController>();
        controller.rival = rival;
        controller.animator = animator;
        controller.head = head;
        controller.face = face;
        controller.profiles = Profiles;
        controller.expressionEffects = [Hearts(head)];
        return controller;
    }

    /// <summary>
    /// Tests the node itself, then each child's whole subtree in order, so the first match in that
    /// walk wins when a name occurs twice. Gives null when none matches.
    /// </summary>
    private static Transform? FindDeep(Transform t, string name)
    {
        if (t.sceneObject.name == name) return t;
        for (int i = 0; i < t.childCount; i++)
            if (FindDeep(t.GetChild(i), name) is { } found) return found;
        return null;
    }

    private static Material? heartMaterial;

    /// <summary>
    /// With looping, play on awake and emission all off, hearts appear only when a burst is asked
    /// for, at most 12 alive at once. They simulate in world space, so hearts already released
    /// don't follow the head. At 0.6 to 1.0 units a second for 0.9 to 1.2 seconds they travel
    /// roughly 0.5 to 1.2 units.
    /// </summary>
    private static ParticleSystem Hearts(Transform head)
    {
        var o = new SceneObject("Greeting hearts", head, typeof(ParticleSystem), typeof(ParticleSystemRenderer));
        o.transform.localPosition = new Vector3(0f, 0.55f, 0f);
        var ps = o.GetComponent<ParticleSystem>()!;
        var main = ps.main;
        main.loop = false;
        main.playOnAwake = false;
        main.maxParticles = 12;
        main.startLifetime = new ParticleSystem.MinMaxCurve(0.9f, 1.2f);
        main.startSpeed = new ParticleSystem.MinMaxCurve(0.6f, 1.0f);
        main.startSize = new ParticleSystem.MinMaxCurve(0.16f, 0.24f);
        main.startColor = new ParticleSystem.MinMaxGradient(Toolkit.Palette.Rose, Color.FromBytes(255, 140, 180));
        main.gravityModifier = -0.05f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        ps.emission.enabled = false;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.radius = 0.15f;
        ps.colorOverLifetime.enabled = true;
        // Fades each heart from its start colour to fully transparent, so none pops out at the end
        // of its life.
        ps.colorOverLifetime.color = new Gradient(Color.white, new Color(1f, 1f, 1f, 0f));
        var r = o.GetComponent<ParticleSystemRenderer>()!;
        // The static field can outlive the material it refers to, so it is reused only while
        // alive; otherwise a new one is made and stored in the same expression.
        r.sharedMaterial = heartMaterial is { IsAlive: true } m ? m : heartMaterial = new Material(Shader.Find(EffectShaders.AlphaBlendedName))
        {
            name = "Greeting hearts",
            mainTexture = Avatar.HudKit.IconSprite(Toolkit.Icon.Heart, Color.white).texture,
        };
        return ps;
    }
}
