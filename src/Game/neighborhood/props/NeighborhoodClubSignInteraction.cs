/*
 * Keeps one switch state, Lit, and derives the glow, the lettering colour, the lever angle and the
 * prompt from it. Awake remembers the unlit colour and shows the starting state; each Interact
 * flips Lit and shows it again.
 */
using Handheld.Engine.Audio;
using Handheld.Engine.Rendering;
using Handheld.Engine.Tweening;

namespace Cobaltyard.ArcadeDistrict;

/// <summary>The club's sign: a lever switches its glow and warm lettering on and off.</summary>
public class NeighborhoodClubSignInteraction : NeighborhoodInteractionTarget
{
    public static readonly Color LitColor = new(1f, 0.77f, 0.27f, 1f);

    public Transform? lever;
    public SceneObject? glow;
    public TextMeshRenderer? lettering;
    public NeighborhoodPropAudio? feedback;
    public AudioClip? click;
    public bool Lit = true;

    [NonSerialized] public Tween? toggle;
    [NonSerialized] public Color oldColor = Color.white;

    public override string PrimaryLabelKey => Lit ? "Neighborhood.SwitchOff" : "Neighborhood.SwitchOn";

    public override void Awake()
    {
        // Read before ApplyLook, which may overwrite the renderer's colour with LitColor and so
        // lose the unlit one.
        if (lettering) oldColor = lettering!.color;
        ApplyLook();
    }

    private void ApplyLook()
    {
        if (glow && glow!.activeSelf != Lit) glow.SetActive(Lit);
        if (lettering) lettering!.color = Lit ? LitColor : oldColor;
    }

    public override void Interact()
    {
        Lit = !Lit;
        toggle?.Kill();
        // The lever turns to -18 degrees when lit and 18 when unlit, starting from wherever a
        // killed tween left it.
        if (lever is not null) toggle = lever.TweenLocalRotate(new Vector3(Lit ? -18f : 18f, 0f, 0f), 0.12f).SetLink(sceneObject);
        ApplyLook();
        if (feedback) feedback!.Play(click, 1f);
    }

    public override void OnDisable()
    {
        toggle?.Kill();
        toggle = null;
        if (lettering) lettering!.color = oldColor;
    }
}
