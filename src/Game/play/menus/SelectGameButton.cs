using Handheld.Engine.UI;

namespace Orvane;

/// <summary>One button of the game chooser: the cartridge picture and the game's name; the button on the same object carries the click.</summary>
public class SelectGameButton : OVBehaviour
{
    /// <summary>The game's name; optional.</summary>
    public Text? gameName;

    public Image? cartridge;

    [NonSerialized] public int gameId;
    [NonSerialized] public bool initialized;

    [NonSerialized] private Action? onClick;
    [NonSerialized] private Action? click;
    [NonSerialized] private LanguageSubscription language;

    /// <summary>Binds the button to game <paramref name="nbGame"/>; a click runs <paramref name="onClick"/>.</summary>
    public void Init(int nbGame, Action? onClick)
    {
        gameId = nbGame;
        initialized = true;
        this.onClick = onClick;
        RefreshLanguage();
        if (cartridge && RESOURCESMANAGER) cartridge!.sprite = RESOURCESMANAGER.GetCartSprite(nbGame);
        var button = sceneObject.GetComponent<Button>();
        if (button && click is null) button!.onClick.AddListener(click = () => this.onClick?.Invoke());
    }

    /// <summary>Rewrites the game's name.</summary>
    public void RefreshLanguage()
    {
        if (initialized && gameName) gameName!.text = MiniGamePresentationCatalog.Name(gameId);
    }

    public override void OnEnable()
    {
        language.Subscribe(() => RefreshLanguage);
        RefreshLanguage();
    }

    public override void OnDisable() => language.Unsubscribe();

    public override void OnDestroy()
    {
        language.Unsubscribe();
        base.OnDestroy();
    }
}
