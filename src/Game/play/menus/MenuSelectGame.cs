namespace Orvane;

/// <summary>
/// The game chooser: one button per owned cartridge, in the saved order; choosing one plugs it. The buttons are
/// rebuilt on every showing and destroyed on every hiding.
/// </summary>
public class MenuSelectGame : AMenu
{
    /// <summary>The button template.</summary>
    public SelectGameButton? _prefButton;

    /// <summary>The parent of the buttons.</summary>
    public SceneObject? _content;

    public override void Display()
    {
        if (_prefButton && _content && DATAMANAGER)
        {
            foreach (int game in DATAMANAGER.GetGames())
            {
                int chosen = game;
                var button = Instantiate(_prefButton!, _content!.transform);
                button.Init(chosen, () => Choose(chosen));
            }
        }
        base.Display();
    }

    private void Choose(int game)
    {
        // Plugging replaces the console's mini-game: never over a running round or duel.
        var character = PLAYER ? PLAYER.character : null;
        if (character && !MenuHighscore.IsInRound(character!)) character!.PlugCart(game);
        Hide();
    }

    public override void Hide()
    {
        if (_content)
        {
            var parent = _content!.transform;
            for (int i = parent.childCount - 1; i >= 0; i--) Destroy(parent.GetChild(i).sceneObject);
        }
        base.Hide();
    }

    /// <summary>
    /// Up to <paramref name="amount"/> owned games in a random order: each gets a random key from 0 to 99 and they
    /// are sorted by it, equal keys keeping the saved order.
    /// </summary>
    public List<int> GetRandomGames(int amount)
    {
        var games = DATAMANAGER ? DATAMANAGER.GetGames() : new List<int>();
        int n = Math.Clamp(amount, 0, games.Count);
        var keyed = new (int key, int game)[games.Count];
        for (int i = 0; i < games.Count; i++) keyed[i] = (Random.Range(0, 100), games[i]);
        return keyed.OrderBy(k => k.key).Take(n).Select(k => k.game).ToList();
    }
}
