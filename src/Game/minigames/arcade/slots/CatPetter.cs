using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// Cat petting: the cat asks for a stroke in one of four directions; a press in that direction is a point and a
/// new wish (never the same twice running); a wrong stroke only annoys the cat, or ends a record run of a
/// template that can fail.
/// </summary>
public class CatPetter : OVBehaviour
{
    public SpriteRenderer? catRenderer;
    public SpriteRenderer? directionArrowFade;
    public Sprite? catIdle;
    public Transform? directionArrowParent;
    public List<Sprite?> catPetDirection = new();
    public float PET_SPEED = 0.35f;
    public SecondGamePresentation? presentation;
    [NonSerialized] public bool released = true;
    [NonSerialized] public int currentDirection;

    public int CurrentDirection => currentDirection;

    public override void Start() => ChooseDirection();

    public void ChooseDirection()
    {
        int r = Random.Range(0, 3);
        if (r >= currentDirection) r++;
        currentDirection = r;
        if (presentation) presentation!.SetDirection(r);
    }

    public void PetDirection(int a)
    {
        if (!released || a < 0 || a > 3) return;
        var player = PLAYER;
        if (!player || !player.movementLocked) return;
        released = false;
        bool good = a == currentDirection;
        if (presentation) presentation!.Pet(good, a);
        if (good)
        {
            ArcadeHost.AddPoint();
            ChooseDirection();
        }
        else
        {
            var game = GAME;
            if (game && game.miniGame && game.miniGame!.canFail) ArcadeHost.FatalMiss();
        }
    }

    public void ReleaseDirection() => released = true;
}
