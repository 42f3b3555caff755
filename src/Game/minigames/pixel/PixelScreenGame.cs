using Handheld.Engine.Rendering;
using Handheld.Engine.UI;
using Rect = Handheld.Engine.Mathematics.Rect;

namespace Orvane;

/// <summary>
/// The component half of a pixel-screen game, on the root of its mini-game template beside the `MiniGame`
/// descriptor. It hosts the game's <see cref="PixelFrame"/> (State, Canvas, pay-out, cues, redraw limit), shows
/// the canvas texture on a sprite that the template's game camera films, and while a console round is played
/// routes that camera's picture onto the console screen image, putting back what the screen and the camera had
/// when it lets go. It is the frame's round: acceptance over `Game`, `Player`, `Character` and the club, the
/// record flag, the score to beat and the player's score hub.
/// </summary>
public abstract class PixelScreenGame : OVBehaviour, IPixelRound, IPixelCues
{
    /// <summary>Shows the canvas texture in front of <see cref="gameCamera"/>.</summary>
    public SpriteRenderer? display;

    /// <summary>Films <see cref="display"/>; its picture is what the console screen shows.</summary>
    public Camera? gameCamera;

    [NonSerialized] public MiniGame? mini;
    [NonSerialized] public Sprite? sprite;

    /// <summary>The render texture made for the console screen; none while not bound.</summary>
    [NonSerialized] public RenderTexture? ownTarget;

    /// <summary>What the console screen image showed before binding.</summary>
    [NonSerialized] public Texture? previousScreen;

    /// <summary>The game camera's target before binding.</summary>
    [NonSerialized] public RenderTexture? previousTarget;

    /// <summary>The console screen image the game bound.</summary>
    [NonSerialized] public RawImage? screen;

    [NonSerialized] private PixelFrame? frameValue;
    [NonSerialized] private Action? bindScreen;
    [NonSerialized] private static readonly List<RawImage> images = new();

    /// <summary>How this game is shown: canvas, camera aspect, render texture.</summary>
    public abstract PixelScreen Layout { get; }

    /// <summary>The frame logic (made on first use, kept for the component's life).</summary>
    public PixelFrame Frame => frameValue ??= CreateFrame(bindScreen ??= BindScreen);

    protected abstract PixelFrame CreateFrame(Action bindScreen);

    /// <summary>The acceptance test shared by the five pixel games (the component active and enabled first).</summary>
    public bool AcceptingInput => Frame.AcceptingInput;

    /// <summary>Unscaled time of the next allowed redraw.</summary>
    public float nextFrame => Frame.nextFrame;

    /// <summary>Draws the current State once (the console's ready frame); nothing without a canvas.</summary>
    public void Render() => Frame.Render();

    public override void OnEnable()
    {
        mini = sceneObject.GetComponent<MiniGame>();
        var frame = Frame;
        BeforeEnable();
        frame.Enable();
        var texture = frame.Texture!;
        var size = Layout;
        sprite = Sprite.Create(texture, new Rect(0f, 0f, size.canvasWidth, size.canvasHeight), new Vector2(0.5f, 0.5f), size.pixelsPerUnit);
        if (display) display!.sprite = sprite;
    }

    /// <summary>Copies the editor-set art onto the frame before its canvas is made.</summary>
    protected virtual void BeforeEnable() { }

    public override void Update()
    {
        if (Frame.AcceptingInput) ReadKeys();
        Frame.Update(Time.deltaTime, Time.unscaledTime);
    }

    /// <summary>Desktop keys the console does not already deliver as button events.</summary>
    protected virtual void ReadKeys() { }

    public override void LateUpdate()
    {
        // The picture keeps the canvas's shape whatever the screen's.
        if (gameCamera) gameCamera!.aspect = Layout.cameraAspect;
    }

    public override void OnDisable()
    {
        frameValue?.Disable();
        Unbind();
        if (display && ReferenceEquals(display!.sprite, sprite)) display.sprite = null;
        if (sprite is not null) Destroy(sprite);
        sprite = null;
    }

    public override void OnApplicationFocus(bool focused)
    {
        if (!focused) frameValue?.FocusLost();
    }

    // ---- the console screen ----

    /// <summary>
    /// Routes the game camera onto the console screen image named "RawImage" under the console rig. Nothing once
    /// bound, in the club (it films the camera itself), or without the player, its character or the camera.
    /// </summary>
    public virtual void BindScreen()
    {
        if (ownTarget is not null || SalonRoom.Active || !PLAYER || !PLAYER.character || !gameCamera) return;
        var image = FindConsoleImage(PLAYER.character, first: true);
        if (!image) return;
        Bind(image!);
    }

    /// <summary>The image named "RawImage" among the console rig's children (inactive included), first or last in hierarchy order.</summary>
    protected static RawImage? FindConsoleImage(Character character, bool first)
    {
        var holder = character.controllerParent;
        if (!holder) return null;
        var rig = holder!.sceneObject.GetComponentInChildren<Controller>(true);
        if (!rig) return null;
        return FindImage(rig!.sceneObject, PlugCart.ScreenName, first);
    }

    /// <summary>The image of that name under <paramref name="root"/> (inactive included); the list is reused, so a search allocates nothing.</summary>
    protected static RawImage? FindImage(SceneObject root, string name, bool first)
    {
        images.Clear();
        root.GetComponentsInChildren(images, true);
        RawImage? found = null;
        for (int i = 0; i < images.Count; i++)
        {
            if (images[i].sceneObject.name != name) continue;
            found = images[i];
            if (first) break;
        }
        images.Clear();
        return found;
    }

    /// <summary>Shows a render texture of the game's size on <paramref name="image"/> and points the camera at it.</summary>
    protected void Bind(RawImage image)
    {
        var layout = Layout;
        screen = image;
        previousScreen = image.texture;
        previousTarget = gameCamera!.targetTexture;
        ownTarget = new RenderTexture(layout.targetWidth, layout.targetHeight, 16)
        {
            name = layout.targetName,
            filterMode = FilterMode.Point,
        };
        image.texture = ownTarget;
        gameCamera.targetTexture = ownTarget;
    }

    /// <summary>Gives the screen and the camera back what they had, unless someone else has replaced it since.</summary>
    protected void Unbind()
    {
        if (ownTarget is null)
        {
            screen = null;
            return;
        }
        if (screen && ReferenceEquals(screen!.texture, ownTarget)) screen.texture = previousScreen;
        if (gameCamera && ReferenceEquals(gameCamera!.targetTexture, ownTarget)) gameCamera.targetTexture = previousTarget;
        if (ownTarget.IsAlive)
        {
            ownTarget.Release();
            Destroy(ownTarget);
        }
        ownTarget = null;
        screen = null;
        previousScreen = null;
        previousTarget = null;
    }

    // ---- the round (IPixelRound) ----

    bool IPixelRound.AcceptingInput
    {
        get
        {
            if (!isActiveAndEnabled || !mini) return false;
            if (!GAME || !ReferenceEquals(GAME.miniGame, mini)) return false;
            if (!PLAYER) return false;
            if (SalonRoom.Active) return SalonRoom.IsPlaying;
            return !PLAYER.consolebuttonLocked && PLAYER.character && PLAYER.character.isPlaying;
        }
    }

    bool IPixelRound.IsRecordRun => PLAYER && PLAYER.character && PLAYER.character.isHighscoring;

    int IPixelRound.ScoreToBeat => mini ? mini!.scoreToBeat : 0;

    int IPixelRound.PlayerScore => PLAYER ? PLAYER.score : 0;

    bool IPixelRound.ConsoleHudPresenting => ConsoleScreenHUD.IsPresenting;

    void IPixelRound.AddPoint()
    {
        if (PLAYER) PLAYER.AddPoint();
    }

    void IPixelRound.StopHighscore()
    {
        if (PLAYER) PLAYER.StopHighscore();
    }

    // ---- the cues (IPixelCues) ----

    void IPixelCues.Play(string cue, float volume)
    {
        if (OVMANAGER && OVMANAGER.soundManager) OVMANAGER.soundManager.PlayEffect(cue, volume, 1f, "", 0.03f);
    }
}
