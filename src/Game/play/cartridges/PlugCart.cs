using Handheld.Engine.Animation;
using Handheld.Engine.Physics;
using Handheld.Engine.Rendering;
using Handheld.Engine.Tweening;
using Handheld.Engine.UI;
using Rect = Handheld.Engine.Mathematics.Rect;

namespace Orvane;

/// <summary>
/// The character's cartridge port and console screen. Cartridge side: which cartridge goes in (the drawn one,
/// handed over where it is seen on screen, or a fresh copy beside the console), its insertion or the plain
/// "Plug" animation, and its removal. Screen side: the ready frame of a freshly loaded game, the power-on when
/// the cartridge seats, and the last frame of a round kept on the screen while the game is torn down.
/// </summary>
public class PlugCart : OVBehaviour
{
    public const string ReadyFrameName = "Console ready frame";
    public const string FinalFrameName = "Console final frame";
    public const string PowerOnShader = "GameUI/ConsolePowerOn";
    public const string PowerOnMaterialName = "Console power-on (instance)";
    public const string ScreenName = "RawImage";
    public const int FallbackReadySize = 512;

    public static readonly int ProgressId = Shader.PropertyToID("_Progress");
    public static readonly int UvRectId = Shader.PropertyToID("_UvRect");

    /// <summary>
    /// The ready frame's size by the pixel-screen game on the template's root, first match in this order; other
    /// games use their camera's target size (512 x 512 when it draws to the screen).
    /// </summary>
    public static readonly (string component, int width, int height)[] ReadyFrames =
    [
        ("PixelArcadeGame", PixelScreen.Arcade.readyWidth, PixelScreen.Arcade.readyHeight),
        ("DragonTourGame", PixelScreen.DragonTour.readyWidth, PixelScreen.DragonTour.readyHeight),
        ("DedaleGame", PixelScreen.Dedale.readyWidth, PixelScreen.Dedale.readyHeight),
        ("SprintGame", PixelScreen.Sprint.readyWidth, PixelScreen.Sprint.readyHeight),
        ("MonsterGame", PixelScreen.Monster.readyWidth, PixelScreen.Monster.readyHeight),
    ];

    // ---- cartridge side ----

    public Transform? _snapCart;
    public SceneObject? _fxCartSpawn;
    public SceneObject? _fxCartDestroy;
    [NonSerialized] public Animator? _animController;
    [NonSerialized] public SceneObject? _cartTemp;
    [NonSerialized] public SceneObject? _drawnCartridge;
    [NonSerialized] public ConsoleCartridgeInsertion? insertion;
    [NonSerialized] public Controller? controller;
    [NonSerialized] public bool drawnScreenPose;
    [NonSerialized] public Vector3 drawnScreenPosition;
    [NonSerialized] public Quaternion drawnScreenRotation = Quaternion.Identity;
    [NonSerialized] public float drawnPixelScale;

    /// <summary>How far (pixels) the handed-over cartridge landed from where it was seen; a diagnostic.</summary>
    public float HandoffPixelError { get; private set; }

    // ---- screen side ----

    public float powerOnSeconds = 0.3f;
    public string powerOnSound = "UI_ButtonPop";
    public float powerOnVolume = 0.32f;
    [NonSerialized] public Tween? powerOn;
    [NonSerialized] public Material? powerOnMaterial;
    [NonSerialized] public Material? originalScreenMaterial;
    [NonSerialized] public RawImage? screen;
    [NonSerialized] public Texture? consoleFramebuffer;
    [NonSerialized] public Rect consoleUv = new(0f, 0f, 1f, 1f);
    [NonSerialized] public Texture? gameplayTexture;
    [NonSerialized] public Rect gameplayUv = new(0f, 0f, 1f, 1f);
    [NonSerialized] public bool previewVisible;
    [NonSerialized] public RenderTexture? previewFrame;

    /// <summary>The round (<see cref="Character.consoleRoundVersion"/>) the plugged cartridge was plugged for.</summary>
    [NonSerialized] public int plugRoundVersion = -1;

    /// <summary>A drawn cartridge waits and the console can fly it in.</summary>
    public virtual bool HasDrawnInsertion => _drawnCartridge && insertion;

    /// <summary>A power-on runs.</summary>
    public bool IsPoweringOn => powerOn is not null && powerOn.IsActive();

    private Character? Owner => GetComponent<Character>();

    private int RoundVersion
    {
        get
        {
            var character = Owner ?? (PLAYER ? PLAYER.character : null);
            return character ? character!.consoleRoundVersion : 0;
        }
    }

    /// <summary>
    /// The seated cartridge still belongs to the round on the console. A seat that arrives after its round was
    /// reset, lost or replaced (a late animation event) continues nothing.
    /// </summary>
    public bool SeatIsCurrent => plugRoundVersion == RoundVersion;

    private Camera? ConsoleCamera
    {
        get
        {
            var rig = GetComponent<ConsoleRigLayout>() ?? (PLAYER ? PLAYER.GetComponentInChildren<ConsoleRigLayout>(true) : null);
            return rig ? rig!.ConsoleCamera : null;
        }
    }

    // ---- the console model ----

    /// <summary>Takes a newly equipped console model: its insertion, screen picture, animator and slot.</summary>
    public virtual void SetController(Controller owner)
    {
        if (insertion) insertion!.Cancel();
        controller = owner;
        insertion = owner.sceneObject.GetComponentInChildren<ConsoleCartridgeInsertion>(true);
        ClearPreview();
        screen = FindScreen(owner);
        consoleFramebuffer = screen ? screen!.texture : null;
        consoleUv = screen ? screen!.uvRect : new Rect(0f, 0f, 1f, 1f);
        _animController = owner.animator;
        _snapCart = owner.snapCart ? owner.snapCart!.transform : null;
    }

    /// <summary>The console picture: the raw image named "RawImage" among the model's children.</summary>
    public static RawImage? FindScreen(Component model)
    {
        foreach (var image in model.sceneObject.GetComponentsInChildren<RawImage>(true))
            if (image.sceneObject.name == ScreenName) return image;
        return null;
    }

    // ---- plugging ----

    /// <summary>Plugs the cartridge of mini-game <paramref name="numCart"/>; its seat powers the screen on and then continues the round.</summary>
    public virtual void InitCart(int numCart)
    {
        plugRoundVersion = RoundVersion;
        CancelPowerOn();
        if (insertion) insertion!.Cancel();
        DestroyPlugged();
        if (_drawnCartridge)
        {
            _cartTemp = _drawnCartridge;
            _drawnCartridge = null;
            Tweens.Kill(_cartTemp!);
            if (insertion)
            {
                AnimateInsertion(preserveWorldPose: true);
                return;
            }
            _cartTemp!.transform.SetParent(_snapCart, worldPositionStays: false);
            _cartTemp.transform.localPosition = Vector3.Zero;
            _cartTemp.transform.localRotation = Quaternion.Identity;
            var template = RESOURCESMANAGER ? RESOURCESMANAGER.GetCartObj(numCart) : null;
            _cartTemp.transform.localScale = template ? template!.transform.localScale : Vector3.One;
            AnimatePlug();
            return;
        }
        var cart = RESOURCESMANAGER ? RESOURCESMANAGER.GetCartObj(numCart) : null;
        _cartTemp = cart ? Instantiate(cart!, _snapCart) : null;
        if (insertion && _cartTemp) AnimateInsertion(preserveWorldPose: false);
        else AnimatePlug();
    }

    private void AnimatePlug()
    {
        SpawnEffect(_fxCartSpawn);
        // Without a model that plays "Plug" and relays its event, nothing would ever seat the cartridge.
        if (_animController && _animController!.runtimeAnimatorController is not null && controller && controller!.anim)
            _animController.SetTrigger("Plug");
        else Seated();
    }

    private void SpawnEffect(SceneObject? template)
    {
        if (!template || !_snapCart) return;
        var fx = Instantiate(template!, _snapCart);
        Destroy(fx, 2f);
    }

    /// <summary>The cartridge reached the slot: the model's animation event, which the console turns into the power-on.</summary>
    private void Seated()
    {
        if (controller && controller!.anim)
        {
            controller.anim!.InvokeTriggerEvent();
            return;
        }
        if (SeatIsCurrent) CartPlug(OnInserted);
    }

    private static void OnInserted()
    {
        if (PLAYER && PLAYER.character) PLAYER.character.OnCartridgeInserted();
    }

    private void AnimateInsertion(bool preserveWorldPose)
    {
        HidePreview();
        var character = Owner ?? (PLAYER ? PLAYER.character : null);
        if (character && character!.screenOverlay) character.screenOverlay!.SetActive(true);
        var cart = _cartTemp!.transform;
        var view = ConsoleCamera;
        if (preserveWorldPose && drawnScreenPose && view) Reproject(cart, view!);
        drawnScreenPose = false;
        if (_snapCart) SetLayer(cart, _snapCart!.sceneObject.layer);
        _cartTemp.SetActive(true);
        MakeInert(_cartTemp);
        insertion!.Play(cart, preserveWorldPose, Seated, view);
    }

    // The drawn card seen through the stage camera is placed so the console camera shows it at the same screen
    // point and size, at the depth of the wind-up point.
    private void Reproject(Transform cart, Camera view)
    {
        var frame = insertion!.frame ? insertion.frame! : insertion.transform;
        float depth = view.WorldToScreenPoint(frame.TransformPoint(insertion.anticipation)).Z;
        var at = new Vector3(drawnScreenPosition.X, drawnScreenPosition.Y, depth);
        var world = view.ScreenToWorldPoint(at);
        cart.position = world;
        cart.rotation = view.transform.rotation * drawnScreenRotation;
        var above = view.ScreenToWorldPoint(at + new Vector3(0f, drawnPixelScale, 0f));
        float scale = Vector3.Distance(world, above);
        if (scale > 0f) cart.localScale = new Vector3(scale);
        var landed = view.WorldToScreenPoint(cart.position);
        HandoffPixelError = Vector2.Distance(new Vector2(landed.X, landed.Y), new Vector2(drawnScreenPosition.X, drawnScreenPosition.Y));
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.sceneObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }

    private static void MakeInert(SceneObject o)
    {
        foreach (var c in o.GetComponentsInChildren<Collider>(true)) c.enabled = false;
        foreach (var b in o.GetComponentsInChildren<Rigidbody>(true)) b.isKinematic = true;
    }

    /// <summary>The drawn card is handed over; its screen pose under <paramref name="sourceCamera"/> is recorded for the hand-off.</summary>
    public virtual void SetDrawnCartridge(SceneObject card, Camera? sourceCamera)
    {
        if (_drawnCartridge && !ReferenceEquals(_drawnCartridge, card)) Destroy(_drawnCartridge!);
        _drawnCartridge = card;
        drawnScreenPose = false;
        if (!sourceCamera || !insertion) return;
        var cam = sourceCamera!;
        var t = card.transform;
        drawnScreenPosition = cam.WorldToScreenPoint(t.position);
        drawnScreenRotation = Quaternion.Inverse(cam.transform.rotation) * t.rotation;
        var top = cam.WorldToScreenPoint(t.position + cam.transform.up * t.lossyScale.Y);
        drawnPixelScale = MathF.Abs(top.Y - drawnScreenPosition.Y);
        drawnScreenPose = true;
    }

    /// <summary>Stops and destroys a waiting drawn cartridge.</summary>
    public virtual void ClearDrawnCartridge()
    {
        if (_drawnCartridge)
        {
            Tweens.Kill(_drawnCartridge!);
            Destroy(_drawnCartridge!);
        }
        _drawnCartridge = null;
        drawnScreenPose = false;
    }

    private void DestroyPlugged()
    {
        if (_cartTemp)
        {
            Tweens.Kill(_cartTemp!);
            Destroy(_cartTemp!);
        }
        _cartTemp = null;
    }

    /// <summary>After a lost duel: the insertion, the preview, the drawn and the plugged cartridges go.</summary>
    public virtual void DestroyCartOnLose()
    {
        plugRoundVersion = -1;
        if (insertion) insertion!.Cancel();
        ClearPreview();
        ClearDrawnCartridge();
        DestroyPlugged();
    }

    /// <summary>When a round is reset: the same, with the destroy effect at the slot.</summary>
    public virtual void CheckDestroyCart()
    {
        DestroyCartOnLose();
        SpawnEffect(_fxCartDestroy);
    }

    public override void OnDisable()
    {
        if (insertion) insertion!.Cancel();
        ClearPreview();
        ClearDrawnCartridge();
    }

    // ---- the ready frame ----

    /// <summary>The ready frame's size for <paramref name="mini"/> whose camera draws into a target of the given size (0 for the screen).</summary>
    public static (int width, int height) ReadyFrameSize(MiniGame mini, int targetWidth, int targetHeight)
    {
        var components = mini.sceneObject.GetComponents<Component>();
        foreach (var (name, width, height) in ReadyFrames)
            for (int i = 0; i < components.Length; i++)
                if (components[i].GetType().Name == name) return (width, height);
        if (targetWidth > 0 && targetHeight > 0) return (targetWidth, targetHeight);
        return (FallbackReadySize, FallbackReadySize);
    }

    /// <summary>Renders one frame of a freshly loaded (still active) template for the screen to show before play.</summary>
    public virtual void PreparePreview(MiniGame mini)
    {
        ClearPreview();
        if (!mini || !screen || SalonRoom.Active) return;
        foreach (var p in mini.sceneObject.GetComponentsInChildren<IReadyFramePresentation>(true)) p.PreparePresentation();
        foreach (var r in mini.sceneObject.GetComponents<IConsoleReadyFrame>()) r.Render();
        var cam = mini.sceneObject.GetComponentInChildren<Camera>(true);
        if (!cam) return;
        var target = cam!.targetTexture;
        var (width, height) = ReadyFrameSize(mini, target ? target!.width : 0, target ? target!.height : 0);
        previewFrame = new RenderTexture(width, height, 24)
        {
            name = ReadyFrameName,
            filterMode = target ? target!.filterMode : FilterMode.Point,
        };
        previewFrame.Create();
        RenderInto(cam, previewFrame);
    }

    /// <summary>One render of <paramref name="cam"/> into <paramref name="into"/>; the camera's target and aspect and the active target come back, also on failure.</summary>
    public static void RenderInto(Camera cam, RenderTexture into)
    {
        var savedTarget = cam.targetTexture;
        var savedActive = RenderTexture.active;
        float savedAspect = cam.aspect;
        bool followed = MathF.Abs(savedAspect - Natural(cam)) < 1e-6f;
        try
        {
            cam.targetTexture = into;
            cam.aspect = into.width / (float)into.height;
            cam.Render();
        }
        finally
        {
            cam.targetTexture = savedTarget;
            if (followed) cam.ResetAspect();
            else cam.aspect = savedAspect;
            RenderTexture.active = savedActive;
        }
    }

    private static float Natural(Camera cam)
    {
        int w = cam.pixelWidth, h = cam.pixelHeight;
        return w > 0 && h > 0 ? (float)w / h : 1f;
    }

    /// <summary>The screen shows the ready frame (not while a round is played).</summary>
    public virtual void ShowPreview()
    {
        if (!screen || previewFrame is null || !previewFrame.IsAlive) return;
        var character = Owner ?? (PLAYER ? PLAYER.character : null);
        if (character && character!.isPlaying) return;
        if (!previewVisible)
        {
            gameplayTexture = screen!.texture;
            gameplayUv = screen.uvRect;
        }
        screen!.texture = previewFrame;
        screen.uvRect = new Rect(0f, 0f, 1f, 1f);
        previewVisible = true;
        if (character && character!.screenOverlay) character.screenOverlay!.SetActive(false);
    }

    /// <summary>The screen shows what it showed before the preview (the console's own framebuffer at least).</summary>
    public virtual void HidePreview()
    {
        CancelPowerOn();
        if (previewVisible && screen)
        {
            screen!.texture = gameplayTexture ? gameplayTexture : consoleFramebuffer;
            screen.uvRect = gameplayUv;
        }
        previewVisible = false;
        gameplayTexture = null;
    }

    /// <summary>Hides the preview and frees its frame.</summary>
    public virtual void ClearPreview()
    {
        HidePreview();
        if (previewFrame is not null)
        {
            if (previewFrame.IsAlive)
            {
                previewFrame.Release();
                Destroy(previewFrame);
            }
            previewFrame = null;
        }
    }

    /// <summary>Keeps the last picture of the round on the screen while the game is torn down.</summary>
    public virtual void CaptureFinalFrame()
    {
        if (!screen || SalonRoom.Active) return;
        var source = screen!.texture;
        if (!source) return;
        var uv = screen.uvRect;
        var copy = new RenderTexture(source!.width, source.height, 0) { name = FinalFrameName, filterMode = source.filterMode };
        copy.Create();
        var savedActive = RenderTexture.active;
        try { Graphics.Blit(source, copy); }
        finally { RenderTexture.active = savedActive; }
        ClearPreview();
        previewFrame = copy;
        gameplayTexture = consoleFramebuffer;
        gameplayUv = consoleUv;
        previewVisible = true;
        screen.texture = copy;
        screen.uvRect = uv;
    }

    // ---- the power-on ----

    /// <summary>
    /// The cartridge seated: the ready frame comes back with a 0.3 s power-on, then <paramref name="onReady"/>
    /// runs. Ignored while a power-on runs; without a screen or a shown preview <paramref name="onReady"/> runs at once.
    /// </summary>
    public virtual void CartPlug(Action? onReady)
    {
        if (IsPoweringOn) return;
        int round = RoundVersion;
        ShowPreview();
        if (!insertion) ShakeModel();
        if (!screen || !previewVisible)
        {
            onReady?.Invoke();
            return;
        }
        var picture = screen!;
        originalScreenMaterial = picture.material;
        var shader = Shader.Find(PowerOnShader);
        powerOnMaterial = new Material(shader) { name = PowerOnMaterialName };
        var uv = picture.uvRect;
        powerOnMaterial.SetVector(UvRectId, new Vector4(uv.x, uv.y, uv.width, uv.height));
        picture.material = powerOnMaterial;
        SetPowerOnProgress(0f);
        if (OVMANAGER && OVMANAGER.soundManager) OVMANAGER.soundManager.PlayEffect(powerOnSound, powerOnVolume, 1.6f, "", 0.03f);
        Tween? tween = null;
        tween = Tween.Float(0f, 1f, powerOnSeconds, SetPowerOnProgress)
            .SetEase(Ease.Linear)
            .SetUpdate(true)
            .SetLink(picture.sceneObject, LinkBehaviour.KillOnDisable)
            .OnComplete(() =>
            {
                CancelPowerOn();
                if (round == RoundVersion) onReady?.Invoke();
            })
            // Killed (the screen switched off, the round reset): it never completes.
            .OnKill(() =>
            {
                if (ReferenceEquals(powerOn, tween)) powerOn = null;
                RestoreScreenMaterial();
            });
        powerOn = tween;
    }

    private void ShakeModel()
    {
        var model = _animController ? _animController!.transform : controller ? controller!.transform : null;
        if (model is null) return;
        var rest = model.localScale;
        model.TweenShakeScale(1f, 1f, 10, 90f, true).SetLink(model.sceneObject).OnComplete(() => model.localScale = rest);
    }

    /// <summary>The power-on's progress on its material and on the material the picture draws with.</summary>
    public void SetPowerOnProgress(float progress)
    {
        if (powerOnMaterial is not null) powerOnMaterial.SetFloat(ProgressId, progress);
        if (screen && screen!.materialForRendering is { } drawn && !ReferenceEquals(drawn, powerOnMaterial)) drawn.SetFloat(ProgressId, progress);
    }

    /// <summary>Forgets and kills the power-on; the picture gets its material back.</summary>
    public void CancelPowerOn()
    {
        var tween = powerOn;
        powerOn = null;
        tween?.Kill();
        RestoreScreenMaterial();
    }

    /// <summary>The picture gets back the material it had before the power-on.</summary>
    public void RestoreScreenMaterial()
    {
        powerOn = null;
        if (powerOnMaterial is null) return;
        if (screen) screen!.material = originalScreenMaterial;
        Destroy(powerOnMaterial);
        powerOnMaterial = null;
    }
}
