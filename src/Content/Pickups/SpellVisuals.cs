using Handheld.Content.Toolkit;
using Handheld.Engine.Animation;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.Pickups;

/// <summary>
/// The avatar's spells, held above the console: 0 a toy catapult whose "Attack0" swing throws a boulder
/// (its animation event calls <see cref="EventCatapulte.Attack"/>), 1 a frost star that spins and flashes
/// ("Attack1"), 2 a candy magnet that tugs ("Attack2"). Each visual is hidden until its spell is cast, pops in
/// when shown and floats while it waits for its strike.
/// They stand beside the held console's top right corner, where the duel screen leaves the street in view: the
/// spell base's small forward move (the character's raise, about a tenth of a unit) is turned into a rise of about
/// three quarters of a unit by a mount that is tilted so its backward axis points up and scaled by
/// <see cref="MountScale"/>; each visual undoes the tilt and the scale, so it stands upright at its own size.
/// </summary>
public static class SpellVisuals
{
    public const string BaseName = "Powers";
    public const string MountName = "Powers mount";
    public const int Count = 3;

    /// <summary>In the hands group: beside the console's top right corner, a little in front of its face.</summary>
    public static readonly Vector3 MountPosition = new(1.05f, 1.56f, -0.3f);

    /// <summary>Turns the raise into a rise of <c>(SpellRestZ - SpellRaisedZ) × MountScale</c> units.</summary>
    public const float MountScale = 8f;

    /// <summary>The visuals' size in the hands group.</summary>
    public const float VisualScale = 0.5f;

    // The mount's backward axis points up: a move toward lower local z is a rise.
    private static readonly Vector3 MountTilt = new(90f, 0f, 0f);

    private static readonly Lazy<AnimatorController>[] controllers =
        [new(() => Controller(0, CatapultClip())), new(() => Controller(1, StarClip())), new(() => Controller(2, MagnetClip()))];

    private static readonly Lazy<Material> material = new(() => new Material(Shader.Find("Toon/Lit")) { name = "Spell toy" });

    /// <summary>The animator controller of spell <paramref name="id"/>: "Idle", and "Attack" + id on that trigger.</summary>
    public static AnimatorController ControllerOf(int id) => controllers[id].Value;

    /// <summary>Gives <paramref name="character"/> its spell visuals under <paramref name="holder"/> and the boulder.</summary>
    public static void AddTo(Character character, Transform holder)
    {
        var mount = new SceneObject(MountName, holder);
        mount.transform.localPosition = MountPosition;
        mount.transform.localEulerAngles = MountTilt;
        mount.transform.localScale = new Vector3(MountScale, MountScale, MountScale);
        var root = new SceneObject(BaseName, mount.transform);
        root.transform.localPosition = new Vector3(0f, 0f, Character.SpellRestZ);
        character.powerBase = root.transform;
        character.powers.Clear();
        character.powers.Add(Catapult(root.transform));
        character.powers.Add(Visual(root.transform, 1, StarMesh()));
        character.powers.Add(Visual(root.transform, 2, MagnetMesh()));
        character.bouler = Boulder();
    }

    private static SceneObject Visual(Transform parent, int id, Mesh mesh)
    {
        var o = new SceneObject("Spell " + id, parent);
        // Upright and at its own size again inside the tilted, scaled mount.
        o.transform.localEulerAngles = -MountTilt;
        o.transform.localScale = new Vector3(VisualScale / MountScale, VisualScale / MountScale, VisualScale / MountScale);
        var figure = new SceneObject("Figure", o.transform, typeof(MeshFilter), typeof(MeshRenderer));
        figure.GetComponent<MeshFilter>()!.sharedMesh = mesh;
        figure.GetComponent<MeshRenderer>()!.sharedMaterial = material.Value;
        o.AddComponent<Animator>().runtimeAnimatorController = ControllerOf(id);
        o.SetActive(false);
        return o;
    }

    private static SceneObject Catapult(Transform parent)
    {
        var o = Visual(parent, 0, CatapultBaseMesh());
        var arm = new SceneObject("Arm", o.transform.Find("Figure")!, typeof(MeshFilter), typeof(MeshRenderer));
        arm.transform.localPosition = new Vector3(0f, 0.35f, -0.1f);
        arm.GetComponent<MeshFilter>()!.sharedMesh = CatapultArmMesh();
        arm.GetComponent<MeshRenderer>()!.sharedMaterial = material.Value;
        var cup = new SceneObject("Release", arm.transform);
        cup.transform.localPosition = new Vector3(0f, 0.1f, -0.55f);
        var catapult = o.AddComponent<EventCatapulte>();
        catapult.boulerPos = cup;
        return o;
    }

    /// <summary>About the catapult's cup: it reads as the cup's load near the console and as a rock as it flies off.</summary>
    public const float BoulderRadius = 0.2f;

    private static SceneObject Boulder()
    {
        return Town.TownContent.Template(() =>
        {
            var o = new SceneObject("Boulder", typeof(MeshFilter), typeof(MeshRenderer));
            var b = new MeshBuilder { color = Color.FromBytes(170, 160, 190) };
            b.AddIcoSphere(BoulderRadius, 1, Shading.Flat);
            o.GetComponent<MeshFilter>()!.sharedMesh = b.ToMesh("Boulder");
            o.GetComponent<MeshRenderer>()!.sharedMaterial = material.Value;
            return o;
        });
    }

    // ---- animation ----

    private static AnimatorController Controller(int id, AnimationClip attack)
    {
        string trigger = Characters.CharacterAnimatorFactory.AttackTrigger(id);
        var c = new AnimatorController("Spell " + id);
        c.AddParameter(trigger, AnimatorControllerParameterType.Trigger);
        var sm = c.layers[0].stateMachine;
        // The first state is where a shown visual starts: a quick pop, then the float.
        var appear = sm.AddState("Appear", AppearClip());
        var idle = sm.AddState("Idle", IdleClip());
        idle.loop = true;
        var settle = appear.AddTransition(idle, defaultExitTime: true);
        settle.exitTime = 1f;
        settle.duration = 0f;
        var state = sm.AddState(trigger, attack);
        var go = idle.AddTransition(state);
        go.hasFixedDuration = true;
        go.duration = 0f;
        go.AddCondition(AnimatorConditionMode.If, 0f, trigger);
        var back = state.AddTransition(idle, defaultExitTime: true);
        back.exitTime = 1f;
        back.duration = 0.1f;
        return c;
    }

    private static AnimationClip AppearClip()
    {
        var clip = new AnimationClip("Spell appear");
        clip.SetScaleCurves("Figure", (0f, new Vector3(0.2f, 0.2f, 0.2f)), (0.16f, new Vector3(1.15f, 1.15f, 1.15f)), (0.28f, Vector3.One));
        return clip;
    }

    // A slow float, so a visual waiting for its strike looks alive.
    private static AnimationClip IdleClip()
    {
        var clip = new AnimationClip("Spell idle") { isLooping = true };
        clip.SetPositionCurves("Figure", (0f, Vector3.Zero), (0.6f, new Vector3(0f, 0.06f, 0f)), (1.2f, Vector3.Zero));
        return clip;
    }

    private static AnimationClip CatapultClip()
    {
        var clip = new AnimationClip("Attack0");
        clip.SetEulerCurves("Figure/Arm", (0f, new Vector3(-35f, 0f, 0f)), (0.18f, new Vector3(-50f, 0f, 0f)), (0.3f, new Vector3(70f, 0f, 0f)), (0.7f, new Vector3(0f, 0f, 0f)));
        clip.SetScaleCurves("Figure", (0f, Vector3.One), (0.3f, new Vector3(1.12f, 0.9f, 1.12f)), (0.5f, Vector3.One));
        clip.AddEvent(new AnimationEvent(0.3f, nameof(EventCatapulte.Attack)));
        return clip;
    }

    private static AnimationClip StarClip()
    {
        var clip = new AnimationClip("Attack1");
        clip.SetEulerCurves("Figure", (0f, Vector3.Zero), (0.25f, new Vector3(0f, 0f, 180f)), (0.5f, new Vector3(0f, 0f, 360f)));
        clip.SetScaleCurves("Figure", (0f, Vector3.One), (0.2f, new Vector3(1.5f, 1.5f, 1.5f)), (0.5f, Vector3.One));
        return clip;
    }

    private static AnimationClip MagnetClip()
    {
        var clip = new AnimationClip("Attack2");
        clip.SetPositionCurves("Figure", (0f, Vector3.Zero), (0.15f, new Vector3(0f, 0f, 0.35f)), (0.35f, new Vector3(0f, 0f, -0.15f)), (0.6f, Vector3.Zero));
        clip.SetEulerCurves("Figure", (0f, Vector3.Zero), (0.15f, new Vector3(-20f, 0f, 0f)), (0.6f, Vector3.Zero));
        return clip;
    }

    // ---- shapes ----

    private static Mesh CatapultBaseMesh()
    {
        var b = new MeshBuilder { color = Color.FromBytes(214, 150, 96) };
        using (b.Part(new Vector3(0f, 0.1f, 0f))) b.AddRoundedBox(new Vector3(0.7f, 0.16f, 0.9f), 0.05f, 2);
        b.color = Palette.Ink;
        foreach (float x in new[] { -0.38f, 0.38f })
            foreach (float z in new[] { -0.3f, 0.3f })
                using (b.Part(new Vector3(x, 0.1f, z), new Vector3(0f, 0f, 90f))) b.AddCylinder(0.12f, 0.06f, 10);
        b.color = Color.FromBytes(190, 126, 80);
        foreach (float x in new[] { -0.22f, 0.22f })
            using (b.Part(new Vector3(x, 0.3f, -0.1f))) b.AddBox(new Vector3(0.08f, 0.3f, 0.08f));
        return b.ToMesh("Catapult");
    }

    private static Mesh CatapultArmMesh()
    {
        var b = new MeshBuilder { color = Color.FromBytes(240, 196, 120) };
        using (b.Part(new Vector3(0f, 0.03f, -0.28f))) b.AddRoundedBox(new Vector3(0.08f, 0.06f, 0.6f), 0.02f, 1);
        b.color = Palette.Rose;
        using (b.Part(new Vector3(0f, 0.08f, -0.55f))) b.AddCylinder(0.12f, 0.08f, 12);
        return b.ToMesh("Catapult arm");
    }

    private static Mesh StarMesh()
    {
        var b = new MeshBuilder { color = Palette.Mint };
        using (b.Part(new Vector3(0f, 0.4f, 0f))) b.AddExtrusion(Outline.Star(6, 0.4f, 0.18f), 0.12f, 0.03f);
        b.color = Palette.Cream;
        using (b.Part(new Vector3(0f, 0.4f, -0.08f))) b.AddSphere(0.1f, 10, 6);
        return b.ToMesh("Frost star");
    }

    private static Mesh MagnetMesh()
    {
        var b = new MeshBuilder { color = Color.FromBytes(236, 96, 110) };
        using (b.Part(new Vector3(0f, 0.45f, 0f), new Vector3(90f, 0f, 0f))) b.AddTorus(0.28f, 0.09f, 16, 8);
        b.color = Palette.Cream;
        foreach (float x in new[] { -0.28f, 0.28f })
            using (b.Part(new Vector3(x, 0.2f, 0f))) b.AddCylinder(0.095f, 0.16f, 10);
        return b.ToMesh("Candy magnet");
    }
}
