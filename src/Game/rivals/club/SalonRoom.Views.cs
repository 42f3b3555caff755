using Handheld.Engine.Animation;
using Handheld.Engine.Assets;
using Handheld.Engine.Mathematics;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// What the club's screens share with the room: loading the authored views, the layout maths of the picker and
/// the round, the preview of the highlighted rival on the big screen and the cartoon puff.
/// </summary>
public partial class SalonRoom
{
    public const string ViewFolder = "GameUI/Views/";
    public const string MissingViewError = "Missing authored club view: ";
    public const float RowSpacing = 12f;
    public const float RowMinHeight = 64f;
    public const float MinCell = 44f;
    public static readonly Vector3 PreviewPoint = new(0f, 0f, 6.3f);

    /// <summary>The round's hosted mini-game, its live picture and whether the round is paused, for the screens.</summary>
    public MiniGame? HostedGame => sessionGame ? sessionGame : null;
    public RenderTexture? Display => display;
    public bool IsPaused => paused;

    /// <summary>The key of the caption on the big screen, or none.</summary>
    public string? CaptionKey => caption;

    /// <summary>Creates the authored view <typeparamref name="T"/> under <paramref name="parent"/> (a scene root without one).</summary>
    public static T CreateClubView<T>(Transform? parent) where T : Component
    {
        var template = Resources.Load<SceneObject>(ViewFolder + typeof(T).Name);
        var view = template ? template!.GetComponent<T>() : null;
        if (!view) throw new InvalidOperationException(MissingViewError + typeof(T).Name);
        var copy = Instantiate(template!, parent, false);
        copy.SetActive(true);
        return copy.GetComponent<T>()!;
    }

    /// <summary>Binds <paramref name="text"/>'s localized label to <paramref name="key"/>, so it follows language changes.</summary>
    public static Text? Translate(Text? text, string key, params object[] arguments)
    {
        if (!text) return text;
        var label = text!.GetComponent<GameLocalizedLabel>() ?? text.sceneObject.AddComponent<GameLocalizedLabel>();
        label.legacy = text;
        label.Bind(key, arguments);
        return text;
    }

    /// <summary>How many picker rows show in a viewport <paramref name="height"/> high, and how tall each is.</summary>
    public static (int shown, float height) InvitationRows(float height)
    {
        int n = height >= 280f ? 3 : height >= 184f ? 2 : 1;
        return (n, MathF.Max(RowMinHeight, (height - 8f - RowSpacing * (n - 1)) / n));
    }

    /// <summary>The normalised vertical position (1 = top) that puts row <paramref name="index"/> at the viewport's top.</summary>
    public static float ScrollPositionFor(float contentHeight, float viewportHeight, float firstRowHeight, bool hasRows, int index)
    {
        float range = contentHeight - viewportHeight;
        if (range <= 0f) return 1f;
        float step = hasRows ? firstRowHeight + RowSpacing : RowSpacing;
        float c = step * Math.Max(index, 0) / range;
        return c < 0f ? 1f : 1f - MathF.Min(c, 1f);
    }

    /// <summary>Where the round's picture, controls and grid go in a safe area of <c>width</c> × <c>height</c>.</summary>
    public readonly record struct GameplayLayout(int columns, int rows, Vector2 cell, float footerHeight,
        Vector2 viewportMin, Vector2 viewportMax, Vector2 footerMin, Vector2 footerMax);

    public static GameplayLayout LayoutFor(float width, float height, int activeControls, Vector2 cellSize,
        float instructionHeight, float padding, Vector2 spacing, float pictureAspect)
    {
        float p = padding, ih = instructionHeight, sx = spacing.X, sy = spacing.Y;
        bool landscape = width > height;
        float avail = (landscape ? 0.28f : 0.84f) * width - 2f * p;
        int fit = (int)MathF.Floor((sx + avail) / (sx + cellSize.X));
        int columns = fit >= 1 ? Math.Min(Math.Min(Math.Max(activeControls, 1), fit), 4) : 1;
        int rows = (activeControls + columns - 1) / columns;
        int r = Math.Max(rows, 1);
        float cellWidth = MathF.Max(MinCell, MathF.Min(cellSize.X, (avail - sx * (columns - 1)) / columns));
        float cellHeight = MathF.Max(MinCell, MathF.Min(cellSize.Y, (0.7f * height - ih - 2f * p - sy * (r - 1)) / r));
        float e = sy * (r - 1) + 2f * p + ih + cellHeight * r;
        var cell = new Vector2(cellWidth, cellHeight);
        if (landscape)
        {
            float m = MathF.Max(24f, (0.82f * height - e) * 0.5f);
            return new GameplayLayout(columns, rows, cell, e, new Vector2(0.03f, 0.08f), new Vector2(0.65f, 0.82f),
                new Vector2(0.69f, m / height), new Vector2(0.97f, (e + m) / height));
        }
        float ar = pictureAspect > 0f ? pictureAspect : 1f;
        float hp = MathF.Max(1f, MathF.Min(0.92f * width / ar, 0.82f * height - e - 3f * p));
        float bottom = 0.82f * height - hp;
        return new GameplayLayout(columns, rows, cell, e, new Vector2(0.04f, bottom / height), new Vector2(0.96f, 0.82f),
            new Vector2(0.08f, (bottom - p - e) / height), new Vector2(0.92f, (bottom - p) / height));
    }

    /// <summary>The fraction of a bar a score fills: never empty of meaning at a goal of 0 or 1, never over full.</summary>
    public static float BarFill(int score, int scoreToBeat) => Math.Clamp(score / (float)Math.Max(1, scoreToBeat), 0f, 1f);

    /// <summary>The room's local point as a world position.</summary>
    public Vector3 RoomPoint(Vector3 local) => transform.TransformPoint(local);

    /// <summary>The room's scale along x, which the staging's sizes follow.</summary>
    public float RoomScale => transform.lossyScale.X;

    /// <summary>The picker's framing: the room seen over the list, the rival off to the left in landscape.</summary>
    public void ShowPickerView(bool landscape)
    {
        if (!cameraTransform) return;
        var from = RoomPoint(new Vector3(0f, 3f, -9f));
        var at = RoomPoint(landscape ? new Vector3(6f, -0.8f, 6.3f) : new Vector3(0f, -1.7f, 6.3f));
        cameraTransform!.position = from;
        cameraTransform.rotation = Rotation.LookRotation(at - from, Vector3.UnitY);
    }

    /// <summary>
    /// The picker's preview: the highlighted rival stands in the room facing the player and the big screen shows
    /// its game's picture; with nobody highlighted the screen goes back to its idle picture.
    /// </summary>
    public void PreviewRival()
    {
        if (CurrentPhase != Phase.Choosing) return;
        DestroyGuest();
        ClearCaption();
        var entry = selectedInvite;
        if (entry is null)
        {
            RestoreIdleScreen();
            return;
        }
        var visual = catalog?.Find(entry.visualKey)?.visual;
        if (visual)
        {
            var facing = Rotation.LookRotation(-transform.forward, Vector3.UnitY);
            guest = Instantiate(visual!, RoomPoint(PreviewPoint), facing, transform);
            float scale = RoomScale;
            if (MathF.Abs(scale) > 1e-6f) guest.transform.localScale = visual!.transform.localScale / scale;
            guest.SetActive(true);
            guestAnimator = guest.GetComponentInChildren<Animator>(false);
            SetGuestBool("seat", false);
            PlayGuest("Idle");
        }
        SetPreviewScreen(entry.gameId);
    }

    internal void PlayGuest(string state)
    {
        if (!guestAnimator || !guestAnimator!.HasState(0, Animator.StringToHash(state))) return;
        guestAnimator.Play(state, 0, 0f);
    }

    /// <summary>The game's picture on the big screen, cut out of its texture by tiling and offset.</summary>
    public void SetPreviewScreen(int gameId)
    {
        var picture = RESOURCESMANAGER ? RESOURCESMANAGER.GetGameSprite(gameId) : null;
        if (!picture || displayMaterial is null || picture!.texture is null) return;
        var (tiling, offset) = PreviewTiling(picture.rect, picture.texture.width, picture.texture.height);
        displayMaterial.mainTexture = picture.texture;
        displayMaterial.mainTextureScale = tiling;
        displayMaterial.mainTextureOffset = offset;
    }

    /// <summary>Tiling and offset that show the rectangle <paramref name="rect"/> of a texture on a whole surface.</summary>
    public static (Vector2 tiling, Vector2 offset) PreviewTiling(Rect rect, int textureWidth, int textureHeight)
    {
        float w = Math.Max(1, textureWidth), h = Math.Max(1, textureHeight);
        return (new Vector2(rect.width / w, rect.height / h), new Vector2(rect.x / w, rect.y / h));
    }

    /// <summary>The big screen shows <paramref name="texture"/> whole (the live game or the idle picture).</summary>
    internal void ShowOnScreen(Texture? texture)
    {
        if (displayMaterial is null) return;
        displayMaterial.mainTexture = texture;
        displayMaterial.mainTextureScale = Vector2.One;
        displayMaterial.mainTextureOffset = Vector2.Zero;
    }

    internal void RestoreIdleScreen() => ShowOnScreen(idleScreen);

    /// <summary>A short cartoon puff of smoke at <paramref name="at"/>, cleaned up by itself.</summary>
    protected internal virtual void Puff(Vector3 at, Color color)
    {
        transientFx.RemoveAll(static fx => !fx);
        var o = new SceneObject("Salon cartoon puff", typeof(ParticleSystem));
        o.transform.position = at;
        transientFx.Add(o);
        var system = o.GetComponent<ParticleSystem>()!;
        system.Stop(true, ParticleSystemStopBehavior.StopEmittingAndClear);
        float scale = RoomScale;
        var main = system.main;
        main.playOnAwake = false;
        main.loop = false;
        main.duration = 0.8f;
        main.startLifetime = 0.65f;
        main.startSpeed = 1.8f * scale;
        main.startSize = 0.65f * scale;
        main.startColor = color;
        main.gravityModifier = -0.12f;
        main.maxParticles = 16;
        var emission = system.emission;
        emission.rateOverTime = 0f;
        emission.SetBursts([new ParticleSystem.Burst(0f, (short)12)]);
        var shape = system.shape;
        shape.shapeType = ParticleSystemShapeType.Sphere;
        shape.radius = 0.5f * scale;
        var size = system.sizeOverLifetime;
        size.enabled = true;
        size.size = new ParticleSystem.MinMaxCurve(1f, AnimationCurve.EaseInOut(0f, 1f, 1f, 0f));
        var renderer = o.GetComponent<ParticleSystemRenderer>();
        if (renderer && smokeMaterial) renderer!.sharedMaterial = smokeMaterial;
        system.Play();
        Destroy(o, 1.5f);
    }
}
