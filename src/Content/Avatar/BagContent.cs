using Handheld.Content.Consoles;
using Handheld.Content.Play;
using Handheld.Content.Toolkit;
using Handheld.Engine.Animation;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Orvane;

namespace Handheld.Content.Avatar;

/// <summary>
/// The avatar's 3D bag, the collection's fallback when the interface has no album screen: a tray-like album held
/// in front of the chest, with ceil(n / 8) pages on hinges along its far edge, eight cartridge slots on each page's
/// face, and the character animator's "Bag" layer that pops the album out ("OpenBag"), wobbles it as a page turns
/// ("TurnPage", "TurnPageDown", paced by the float "Page") and tucks it away ("CloseBag").
/// </summary>
public static class BagContent
{
    public const string AlbumName = "Album";
    public const string Layer = "Bag";
    public static readonly Vector3 AlbumPosition = new(0f, 1.45f, 0.75f);
    public static readonly Vector2 PageSize = new(1.2f, 0.86f);
    public const int Columns = 4;

    /// <summary>Pages enough for <paramref name="games"/> cartridges.</summary>
    public static int PagesFor(int games) => Math.Max(1, (games + Page.GAMES_PER_PAGE - 1) / Page.GAMES_PER_PAGE);

    /// <summary>Adds the album and the bag to the avatar <paramref name="character"/> (its animator gets the bag's layer).</summary>
    public static BagManager AddTo(SceneObject character, Animator? animator)
    {
        Album(character.transform, PagesFor(MiniGameTable.Load().Count));
        if (animator)
        {
            // The avatar's own controller (with its footsteps) gains the layer; the rivals' shared one is never touched.
            var controller = animator!.runtimeAnimatorController;
            if (controller is null || ReferenceEquals(controller, Characters.CharacterAnimatorFactory.Shared))
                animator.runtimeAnimatorController = PlayerController();
            else if (!controller.parameters.Any(p => p.name == "OpenBag")) AddBagLayer(controller);
        }
        return character.AddComponent<BagManager>();
    }

    public static BagBehaviour Album(Transform parent, int pageCount)
    {
        var o = new SceneObject(AlbumName, parent);
        o.transform.localPosition = AlbumPosition;
        o.transform.localScale = Vector3.Zero;
        var bag = o.AddComponent<BagBehaviour>();
        Model("Cover", o.transform, cover.Value, Plastic(Palette.Apricot, 0.5f), Vector3.Zero);

        var pages = new Page[pageCount];
        for (int p = 0; p < pageCount; p++)
        {
            // The hinges sit on the far edge, the first page on top; each page lies flat until it is turned up.
            var hinge = new SceneObject("Hinge " + p, o.transform);
            hinge.transform.localPosition = new Vector3(0f, 0.06f - p * 0.012f, PageSize.Y * 0.5f);
            hinge.transform.localEulerAngles = new Vector3(p, 0f, 0f);
            var slots = new BagSlot[Page.GAMES_PER_PAGE];
            for (int i = 0; i < slots.Length; i++) slots[i] = Slot(hinge.transform, i);
            // The first slot is the hinge's first child: the page's hinge is its parent.
            Model("Page", hinge.transform, page.Value, Plastic(p % 2 == 0 ? Palette.Cream : Palette.Mint, 0.2f), new Vector3(0f, 0f, -PageSize.Y * 0.5f));
            pages[p] = new Page { slots = slots };
        }
        bag.pages = pages;
        o.SetActive(false);
        return bag;
    }

    private static BagSlot Slot(Transform hinge, int i)
    {
        int column = i % Columns, row = i / Columns;
        float cellW = PageSize.X / Columns, cellH = PageSize.Y / 2f;
        var o = new SceneObject("Slot " + i, hinge);
        // On the page's face: under it while it lies flat, towards the player once it stands.
        o.transform.localPosition = new Vector3(-PageSize.X * 0.5f + cellW * (column + 0.5f), -0.03f, -PageSize.Y + cellH * (row + 0.5f));
        o.transform.localEulerAngles = new Vector3(-90f, 0f, 0f);
        o.transform.localScale = new Vector3(0.36f);
        var slot = o.AddComponent<BagSlot>();
        var holder = Model("Placeholder", o.transform, socket.Value, Plastic(Color.Lerp(Palette.Ink, Palette.Cream, 0.7f), 0.1f), Vector3.Zero);
        slot.placehodler = holder;
        var cartridge = Model("Cartridge", o.transform, shell.Value, Plastic(Palette.Rose, 0.6f), new Vector3(0f, 0f, -0.06f));
        var art = new SceneObject("Cover", cartridge.transform, typeof(SpriteRenderer));
        art.transform.localPosition = new Vector3(0f, 0.04f, -0.07f);
        slot.iGame = art.GetComponent<SpriteRenderer>();
        slot.cartridge = cartridge;
        cartridge.SetActive(false);
        return slot;
    }

    private static SceneObject Model(string name, Transform parent, Mesh mesh, Material material, Vector3 position)
    {
        var o = new SceneObject(name, parent, typeof(MeshFilter), typeof(MeshRenderer));
        o.transform.localPosition = position;
        o.GetComponent<MeshFilter>()!.sharedMesh = mesh;
        o.GetComponent<MeshRenderer>()!.sharedMaterial = material;
        return o;
    }

    private static Material Plastic(Color c, float gloss) => ConsoleModels.Plastic(c, gloss);

    private static readonly Lazy<Mesh> cover = new(() =>
    {
        var m = new MeshBuilder();
        using (m.Part(Vector3.Zero)) m.AddRoundedBox(new Vector3(PageSize.X + 0.14f, 0.08f, PageSize.Y + 0.14f), 0.04f, segments: 2);
        // The binding's rings along the far edge.
        for (int i = -2; i <= 2; i++)
            using (m.Part(new Vector3(i * 0.26f, 0.07f, PageSize.Y * 0.5f))) m.AddRoundedBox(new Vector3(0.08f, 0.1f, 0.1f), 0.04f, segments: 1);
        return m.ToMesh("Album cover");
    });

    private static readonly Lazy<Mesh> page = new(() =>
    {
        var m = new MeshBuilder();
        using (m.Part(Vector3.Zero)) m.AddRoundedBox(new Vector3(PageSize.X, 0.02f, PageSize.Y), 0.01f, segments: 1);
        return m.ToMesh("Album page");
    });

    // The pocket a cartridge sits in, and the cartridge itself (both facing -z, their slot's front).
    private static readonly Lazy<Mesh> socket = new(() =>
    {
        var m = new MeshBuilder();
        using (m.Part(Vector3.Zero)) m.AddRoundedBox(new Vector3(0.74f, 0.9f, 0.04f), 0.05f, segments: 1);
        return m.ToMesh("Album pocket");
    });

    private static readonly Lazy<Mesh> shell = new(() =>
    {
        var m = new MeshBuilder();
        using (m.Part(Vector3.Zero)) m.AddRoundedBox(new Vector3(0.68f, 0.84f, 0.1f), 0.06f, segments: 2);
        return m.ToMesh("Album cartridge");
    });

    private static readonly Lazy<AnimatorController> playerController = new(() =>
    {
        var c = Characters.CharacterAnimatorFactory.Create();
        AddBagLayer(c);
        return c;
    });

    /// <summary>The character controller with the bag's layer added, for the avatar alone.</summary>
    public static AnimatorController PlayerController() => playerController.Value;

    /// <summary>Adds the bag's parameters and its layer to <paramref name="c"/>.</summary>
    public static void AddBagLayer(AnimatorController c)
    {
        foreach (var t in new[] { "OpenBag", "CloseBag", "TurnPage", "TurnPageDown" })
            c.AddParameter(t, AnimatorControllerParameterType.Trigger);
        c.AddParameter("Page", AnimatorControllerParameterType.Float).defaultFloat = 1f;
        var layer = c.AddLayer(Layer);
        var sm = layer.stateMachine;
        var closed = sm.AddState("Closed", Clip("Bag closed", (0f, 0f, 0f)));
        var open = sm.AddState("Open", Clip("Bag open", (0f, 0f, 0f), (0.28f, 1.08f, 0f), (0.4f, 1f, 0f)));
        var opened = sm.AddState("Opened", Clip("Bag held", (0f, 1f, 0f)));
        var close = sm.AddState("Close", Clip("Bag close", (0f, 1f, 0f), (0.75f, 1f, 0f), (0.9f, 1.06f, 0f), (1.15f, 0f, 0f)));
        var up = sm.AddState("TurnPage", Clip("Bag page up", (0f, 1f, 0f), (0.2f, 1f, -4f), (0.45f, 1f, 0f)));
        var down = sm.AddState("TurnPageDown", Clip("Bag page down", (0f, 1f, 0f), (0.2f, 1f, 4f), (0.45f, 1f, 0f)));
        sm.defaultState = closed;
        foreach (var turn in new[] { up, down })
        {
            turn.speedParameter = "Page";
            turn.speedParameterActive = true;
        }
        foreach (var from in new[] { open, up, down, close })
        {
            var then = from.AddTransition(from == close ? closed : opened, defaultExitTime: true);
            then.exitTime = 1f;
            then.duration = 0f;
        }
        Any(sm, open, "OpenBag");
        Any(sm, close, "CloseBag");
        Any(sm, up, "TurnPage");
        Any(sm, down, "TurnPageDown");
    }

    private static void Any(AnimatorStateMachine sm, AnimatorState to, string trigger)
    {
        var t = sm.AddAnyStateTransition(to);
        t.duration = 0f;
        t.canTransitionToSelf = true;
        t.AddCondition(AnimatorConditionMode.If, 0f, trigger);
    }

    // The album's scale and roll over time: (seconds, scale, roll in degrees).
    private static AnimationClip Clip(string name, params (float time, float scale, float roll)[] keys)
    {
        var clip = new AnimationClip(name);
        var scales = new (float, Vector3)[keys.Length];
        var rolls = new (float, Vector3)[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            scales[i] = (keys[i].time, new Vector3(keys[i].scale));
            rolls[i] = (keys[i].time, new Vector3(0f, 0f, keys[i].roll));
        }
        if (keys.Length == 1)
        {
            scales = [scales[0], (0.1f, scales[0].Item2)];
            rolls = [rolls[0], (0.1f, rolls[0].Item2)];
        }
        clip.SetScaleCurves(AlbumName, scales);
        clip.SetEulerCurves(AlbumName, rolls);
        return clip;
    }
}
