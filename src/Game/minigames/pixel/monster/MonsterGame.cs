using Handheld.Engine.Input;
using Handheld.Engine.Rendering;
using Handheld.Engine.UI;

namespace Orvane;

/// <summary>
/// The monster quiz on its 160 by 128 pixel screen. It answers from the pad (the template binds the four
/// directions), the digit keys and taps on the answer strip of the console screen image, which it finds itself
/// (the club's "Unmodified game image" while a club session runs).
/// </summary>
public class MonsterGame : PixelScreenGame, IPixelPointer
{
    public const string ClubImageName = "Unmodified game image";

    /// <summary>Textures 0-7 the monsters, 8 the hero; a missing one is not drawn.</summary>
    public Texture2D?[] creatures = [];

    /// <summary>The screen image bound and read for taps.</summary>
    [NonSerialized] public RawImage? inputSurface;

    public override PixelScreen Layout => PixelScreen.Monster;

    public MonsterFrame MonsterFrame => (MonsterFrame)Frame;

    public MonsterBattleState? State => MonsterFrame.State;

    public MonsterBattleCanvas? canvas => MonsterFrame.canvas;

    public bool directionHeld => MonsterFrame.directionHeld;

    protected override PixelFrame CreateFrame(Action bindScreen) => new MonsterFrame(this, this, bindScreen, this);

    protected override void BeforeEnable() => MonsterFrame.creatures = creatures;

    public override void OnDisable()
    {
        base.OnDisable();
        inputSurface = null;
    }

    /// <summary>Finds the screen image while none is known, then binds it (not in the club, which films the camera).</summary>
    public override void BindScreen()
    {
        if (!inputSurface) inputSurface = FindSurface();
        if (ownTarget is not null || SalonRoom.Active || !inputSurface || !gameCamera) return;
        Bind(inputSurface!);
    }

    private static RawImage? FindSurface()
    {
        var club = SalonRoom.Active;
        if (club) return FindImage(club!.sceneObject, ClubImageName, first: false);
        if (!PLAYER || !PLAYER.character || !PLAYER.character.controllerParent) return null;
        return FindImage(PLAYER.character.controllerParent!.sceneObject, PlugCart.ScreenName, first: false);
    }

    public void Choose1() => MonsterFrame.Choose1();
    public void Choose2() => MonsterFrame.Choose2();
    public void Choose3() => MonsterFrame.Choose3();
    public void Choose4() => MonsterFrame.Choose4();
    public void Direction(int n) => MonsterFrame.Direction(n);
    public void ReleaseInput() => MonsterFrame.ReleaseInput();

    // ---- taps on the screen image ----

    bool IPixelPointer.Pressed(out Vector2 fraction)
    {
        fraction = default;
        if (!Input.GetMouseButtonDown(0) || !inputSurface || !inputSurface!.isActiveAndEnabled) return false;
        var rect = inputSurface.rectTransform;
        var canvas = inputSurface.canvas;
        IUiCamera? eye = null;
        if (canvas && canvas!.renderMode != RenderMode.ScreenSpaceOverlay) eye = canvas.rootCanvas.worldCamera ?? Camera.main;
        var point = Input.mousePosition;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, new Vector2(point.X, point.Y), eye, out var local)) return false;
        var r = rect.rect;
        if (r.width <= 0f || r.height <= 0f) return false;
        fraction = new Vector2((local.X - r.xMin) / r.width, (local.Y - r.yMin) / r.height);
        return true;
    }

    bool IPixelPointer.Released => Input.GetMouseButtonUp(0);
}
