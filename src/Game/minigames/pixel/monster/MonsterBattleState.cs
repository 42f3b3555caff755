namespace Orvane;

/// <summary>
/// The monster quiz's rules: a monster shows a number from 1 to 4 and the player picks the slot with that number.
/// A right answer scores and brings a different monster; a wrong one blocks answers for a moment.
/// </summary>
public sealed class MonsterBattleState
{
    public const int MonsterCount = 8;
    public const float RightFeedback = 0.48f, WrongFeedback = 0.35f;

    private readonly PixelRandom random;

    public MonsterBattleState(int seed)
    {
        random = new PixelRandom(seed);
        Monster = random.Next(MonsterCount);
    }

    public int Monster { get; internal set; }
    public int Selection { get; private set; }
    public int Score { get; private set; }
    public int Misses { get; private set; }
    public float Feedback { get; private set; }
    public bool Correct { get; private set; }
    public bool Held { get; private set; }

    /// <summary>The slot the monster wants: monsters 0-1 slot 1, 2-3 slot 2, 4-5 slot 3, 6-7 slot 4.</summary>
    public int Target => Monster / 2 + 1;

    /// <summary>Answers slot n; refused outside 1..4, while an answer input is held or during feedback.</summary>
    public bool Choose(int n)
    {
        if (n < 1 || n > 4 || Held || Feedback > 0f) return false;
        Selection = n;
        Held = true;
        Correct = n == Target;
        if (Correct)
        {
            Score++;
            Feedback = RightFeedback;
        }
        else
        {
            Misses++;
            Feedback = WrongFeedback;
        }
        return true;
    }

    public void Release() => Held = false;

    public void Tick(float delta)
    {
        if (delta <= 0f || Feedback <= 0f) return;
        Feedback = MathF.Max(0f, Feedback - delta);
        if (Feedback > 0f) return;
        if (Correct)
        {
            // A uniform pick among the seven other monsters.
            int r = random.Next(MonsterCount - 1);
            Monster = r >= Monster ? r + 1 : r;
        }
        Selection = 0;
    }
}
