using System.Globalization;
using Handheld.Engine.Rendering;
using Orvane.Hearthkit;

namespace Orvane;

/// <summary>
/// Loads the game's numbered content lazily into fixed-size caches (one slot per number, numbers past the end
/// wrap around), chooses the session's map from the level counter and the next mini-game from the challenge
/// counter, and holds the scene-set tables the interface shares.
/// </summary>
[ExecutionOrder(-1)]
public class ResourcesManager : OVBehaviour
{
    public static readonly string PATH_MAP = "Maps/";
    public static readonly string PATH_MINIGAMES = "MiniGames/";
    public static readonly string PATH_CARTSPRITE = "CartridgesImg/";
    public static readonly string PATH_GAMESPRITE = "GameImgs/";
    /// <summary>The cartridge models' folder is spelled so.</summary>
    public static readonly string PATH_CARTOBJ = "Cartidges/";

    public const string MapName = "Map";
    public const string MiniGameName = "MiniGame";
    public const string CartSpriteName = "Cartridge";
    public const string GameSpriteName = "MiniGameImg";
    public const string CartObjName = "Cartridge";

    /// <summary>Lowest map number of the random choice past the last map.</summary>
    public int ignoreFirstMapRandom;
    public int numberMaps = 1;
    public int numberMiniGames;
    public int numberCartSprite;
    public int numberGameSprite;
    public int numberCartObj;

    /// <summary>The map template chosen for this session; cleared on a win.</summary>
    public Map? mapLast { get; set; }

    /// <summary>The template handed out by the last <see cref="GetMiniGame(int)"/>.</summary>
    public MiniGame? miniGameLast { get; set; }

    /// <summary>Rival rank names (localization keys) by rank 0 to 6.</summary>
    public string[] ranks = [];
    public Color[] rankColors = [];
    public Controller[] controllers = [];
    public ConsoleFormat consoleFormat = ConsoleFormat.Vertical;
    public Controller[] verticalControllers = [];
    public SceneObject? fxPuff;

    [NonSerialized] internal MiniGame?[] _miniGames = [];
    [NonSerialized] internal Sprite?[] _cartSprite = [];
    [NonSerialized] internal Sprite?[] _gameSprite = [];
    [NonSerialized] internal SceneObject?[] _cartObj = [];

    public override void Awake()
    {
        base.Awake();
        RESOURCESMANAGER = this;
        _miniGames = new MiniGame?[Math.Max(0, numberMiniGames)];
        _cartSprite = new Sprite?[Math.Max(0, numberCartSprite)];
        _gameSprite = new Sprite?[Math.Max(0, numberGameSprite)];
        _cartObj = new SceneObject?[Math.Max(0, numberCartObj)];
    }

    /// <summary>
    /// The cached item of number <paramref name="num"/>: slot num modulo the cache length, loaded from
    /// folder + name + slot on first use (an empty slot is tried again next time). Null for a negative number
    /// or an empty cache.
    /// </summary>
    internal static T? _GetRessources<T>(T?[] array, string pathRessource, string nameRessource, int num) where T : class
    {
        if (num < 0 || array.Length == 0) return null;
        int i = num % array.Length;
        var slot = array[i];
        if (slot is null || (slot is EngineObject eo && !eo.IsAlive))
            array[i] = slot = AResourcesManager.Load<T>(pathRessource + nameRessource + i.ToString(CultureInfo.InvariantCulture));
        return slot;
    }

    /// <summary>The session's map template: chosen from the level counter once, then kept until a win clears it.</summary>
    public Map? GetMap()
    {
        if (mapLast) return mapLast;
        int count = Math.Max(1, numberMaps);
        int level = DATAMANAGER ? DATAMANAGER.GetLevel() : DataManager.DEFAULT_LEVEL;
        int n = Math.Max(0, level - 1);
        if (n >= count)
        {
            int min = Math.Clamp(ignoreFirstMapRandom, 0, count - 1);
            n = Random.Range(min, count);
        }
        mapLast = AResourcesManager.Load<Map>(PATH_MAP + MapName + (n % count).ToString(CultureInfo.InvariantCulture));
        return mapLast;
    }

    /// <summary>The template of mini-game <paramref name="nb"/>, remembered in <see cref="miniGameLast"/>.</summary>
    public MiniGame? GetMiniGame(int nb)
    {
        miniGameLast = _GetRessources(_miniGames, PATH_MINIGAMES, MiniGameName, nb);
        return miniGameLast;
    }

    /// <summary>
    /// The mini-game of the current challenge: the challenge number itself (minus one) while it is below the number
    /// of owned games, afterwards a random owned one.
    /// </summary>
    public MiniGame? GetMiniGame()
    {
        int challenge = DATAMANAGER ? DATAMANAGER.GetChallenge() : DataManager.DEFAULT_CHALLENGE;
        int n = Math.Max(0, challenge - 1);
        var owned = DATAMANAGER ? DATAMANAGER.GetGames() : [0];
        if (n >= owned.Count) n = owned.Count > 0 ? owned[Random.Range(0, owned.Count)] : 0;
        return GetMiniGame(n);
    }

    /// <summary>The cartridge picture of <paramref name="num"/>.</summary>
    public Sprite? GetCartSprite(int num) => _GetRessources(_cartSprite, PATH_CARTSPRITE, CartSpriteName, num);

    /// <summary>The mini-game picture of <paramref name="num"/>, or none.</summary>
    public Sprite? GetGameSprite(int num) => _GetRessources(_gameSprite, PATH_GAMESPRITE, GameSpriteName, num);

    /// <summary>The cartridge model template of <paramref name="num"/>.</summary>
    public SceneObject? GetCartObj(int num) => _GetRessources(_cartObj, PATH_CARTOBJ, CartObjName, num);

    /// <summary>The console controller template of <paramref name="num"/> in the current format's list; a number past the list is clamped.</summary>
    public Controller? GetController(int num)
    {
        var list = consoleFormat == ConsoleFormat.Vertical ? verticalControllers : controllers;
        if (list is null || list.Length == 0) return null;
        return list[Math.Clamp(num, 0, list.Length - 1)];
    }

}
