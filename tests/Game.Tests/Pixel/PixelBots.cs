/*
 * Plays the pixel games automatically. For builds a frame by game name and pairs it with its bot,
 * while Wrap finds the bot for a frame that already exists. Play then alternates Act and
 * Frame.Update on one clock until its condition holds, time runs out or the frame is disabled.
 * Several bots give an input in one Act and release it in a later one, so that an update sees it
 * held.
 */
using Handheld.Engine;
using Orvane;

namespace Handheld.Game.Tests.Pixel;

/// <summary>
/// Scripted players: each drives one pixel game through its frame's verbs, deciding from what the screen shows
/// (the State's public fields), one decision per frame.
/// </summary>
internal abstract class PixelBot
{
    public abstract PixelFrame Frame { get; }

    /// <summary>Called once per frame before the frame's update.</summary>
    public abstract void Act(float time);

    public static PixelBot For(string game, IPixelRound round, IPixelCues? cues = null) => game switch
    {
        "fishing" => new FishingBot(new PixelArcadeFrame(PixelArcadeState.Fishing, round, cues)),
        "burger" => new BurgerBot(new PixelArcadeFrame(PixelArcadeState.Burger, round, cues)),
        "rail" => new RailBot(new PixelArcadeFrame(PixelArcadeState.Rail, round, cues)),
        "shield" => new ShieldBot(new PixelArcadeFrame(PixelArcadeState.Shield, round, cues)),
        "mirrors" => new MirrorsBot(new PixelArcadeFrame(PixelArcadeState.Mirrors, round, cues)),
        "dedale" => new DedaleBot(new DedaleFrame(round, cues)),
        "dragon" => new DragonBot(new DragonTourFrame(round, cues)),
        "quiz" => new QuizBot(new MonsterFrame(round, cues)),
        "sprint" => new SprintBot(new SprintFrame(round, cues)),
        _ => throw new ArgumentException(game),
    };

    /// <summary>A scripted player for a frame that already exists (a game component's).</summary>
    public static PixelBot Wrap(PixelFrame frame) => frame switch
    {
        PixelArcadeFrame a => a.kind switch
        {
            PixelArcadeState.Fishing => new FishingBot(a),
            PixelArcadeState.Burger => new BurgerBot(a),
            PixelArcadeState.Rail => new RailBot(a),
            PixelArcadeState.Shield => new ShieldBot(a),
            _ => new MirrorsBot(a),
        },
        DedaleFrame d => new DedaleBot(d),
        DragonTourFrame d => new DragonBot(d),
        MonsterFrame m => new QuizBot(m),
        SprintFrame s => new SprintBot(s),
        _ => throw new ArgumentException(frame.GetType().Name),
    };

    /// <summary>
    /// Each name here needs an arm in For, which throws on a name it doesn't know.
    /// </summary>
    public static readonly string[] Games = { "fishing", "burger", "rail", "shield", "mirrors", "dedale", "dragon", "quiz", "sprint" };

    /// <summary>Plays at <paramref name="fps"/> until <paramref name="until"/> holds or the time runs out; returns the seconds played.</summary>
    public float Play(Func<bool> until, float maxSeconds, int fps = 60)
    {
        float dt = 1f / fps, time = 0f;
        while (!until() && time < maxSeconds)
        {
            // time advances before Act, so the bot and Update see the same clock, starting at dt
            // and not 0. A frame found disabled after Act gets no Update, though that last step
            // still counts in the returned seconds.
            time += dt;
            Act(time);
            if (!Frame.IsEnabled) break;
            Frame.Update(dt, time);
        }
        return time;
    }
}

internal sealed class FishingBot : PixelBot
{
    private readonly PixelArcadeFrame f;
    public FishingBot(PixelArcadeFrame f) => this.f = f;
    public override PixelFrame Frame => f;

    public override void Act(float time)
    {
        var s = f.State!;
        if (s.Rising) return;
        if (!s.ButtonHeld)
        {
            if (s.HookY <= PixelArcadeState.Surface) f.Press();
            return;
        }
        if (s.HookY < PixelArcadeState.FishingBottom) return;
        // At the bottom: let go when a fish will be under the line as the rising hook passes it.
        for (int i = 2; i >= 0; i--)
        {
            // Aims ahead: rise is the time the hook needs to climb to the fish, and centre is
            // where the fish's middle will be by then. Fish 2 at score 0 swims at 18, so from
            // FishX 40 with a rise of 0.2 s it reaches 40 + 12 + 3.6 = 55.6, which is 8.4 short of
            // 64, and the bot waits. v repeats the state's speed rule and must change with it.
            float rise = (s.HookY - s.FishY[i]) / PixelArcadeState.ReelSpeed;
            float v = 12f + 3f * i + 0.3f * Math.Min(s.Score, 20);
            float centre = s.FishX[i] + 12f + PixelArcadeState.FishDirection(i) * v * rise;
            if (MathF.Abs(64f - centre) < 7f)
            {
                f.ReleaseButton();
                return;
            }
        }
    }
}

internal sealed class BurgerBot : PixelBot
{
    private readonly PixelArcadeFrame f;
    private bool released = true;
    public BurgerBot(PixelArcadeFrame f) => this.f = f;
    public override PixelFrame Frame => f;

    public override void Act(float time)
    {
        var s = f.State!;
        // A direction takes two frames, one to give it and one to release it, since a held
        // direction blocks the next.
        if (!released)
        {
            f.ReleaseDirection();
            released = true;
            return;
        }
        // Input is ignored while the recipe shows and during the pause. The last test keeps Recipe
        // from being read past the current length.
        if (s.ShowRecipe > 0f || s.Pause > 0f || s.Entered >= s.RecipeLength) return;
        f.Direction(s.Recipe[s.Entered]);
        released = false;
    }
}

internal sealed class RailBot : PixelBot
{
    private readonly PixelArcadeFrame f;
    public RailBot(PixelArcadeFrame f) => this.f = f;
    public override PixelFrame Frame => f;

    public override void Act(float time)
    {
        var s = f.State!;
        int next = -1;
        float best = -1f;
        // Branch -1 marks a train that hasn't reached the junction. The furthest of those decides:
        // with trains at 0.9 and 0.4 the switch serves 0.9 first, and 0.4 gets its turn once the
        // other has its branch.
        for (int i = 0; i < s.Trains.Count; i++)
            if (s.Trains[i].Branch == -1 && s.Trains[i].Progress > best) { best = s.Trains[i].Progress; next = i; }
        if (next < 0) return;
        int want = s.Trains[next].Color;
        if (s.Switch != want) f.Direction(want == 1 ? 1 : 3);
    }
}

internal sealed class ShieldBot : PixelBot
{
    private readonly PixelArcadeFrame f;
    public ShieldBot(PixelArcadeFrame f) => this.f = f;
    public override PixelFrame Frame => f;

    public override void Act(float time)
    {
        var s = f.State!;
        if (s.Facing != s.AttackDirection) f.Direction(s.AttackDirection);
        // The press band is 0.05 s wide, about three updates at 60 fps; below 20 fps a step could
        // jump over it. A second press within the band opens no new window because of the
        // cooldown.
        if (s.ButtonHeld) f.ReleaseButton();
        // Press about 0.05 s before the blow lands for a perfect parry.
        else if (s.AttackTime >= PixelArcadeState.AttackLands - 0.07f && s.AttackTime < PixelArcadeState.AttackLands - 0.02f) f.Press();
    }
}

internal sealed class MirrorsBot : PixelBot
{
    private readonly PixelArcadeFrame f;
    private bool holding;
    private static readonly bool[] TwoMirrors = { true, true }, ThreeMirrors = { true, true, false };
    public MirrorsBot(PixelArcadeFrame f) => this.f = f;
    public override PixelFrame Frame => f;

    public override void Act(float time)
    {
        var s = f.State!;
        // Acting and releasing take turns. Both verbs are released, whichever was used, so that
        // the next step or flip is accepted.
        if (holding)
        {
            f.ReleaseButton();
            f.ReleaseDirection();
            holding = false;
            return;
        }
        if (s.Pause > 0f || s.Solved) return;
        bool[] want = s.MirrorCount == 2 ? TwoMirrors : ThreeMirrors;
        int wrong = -1;
        for (int j = 0; j < s.MirrorCount; j++) if (s.Slash[j] != want[j]) { wrong = j; break; }
        if (wrong < 0) return;
        if (s.Selected != wrong) f.Direction(1);
        else f.Press();
        holding = true;
    }
}

internal sealed class DedaleBot : PixelBot
{
    private readonly DedaleFrame f;
    public DedaleBot(DedaleFrame f) => this.f = f;
    public override PixelFrame Frame => f;

    public override void Act(float time)
    {
        var s = f.State!;
        if (s.Stage != DedaleState.Phase.Playing) return;
        int d = DedaleTests.NextDirection(s, DedaleState.Columns - 1, s.Current.ExitRow);
        // A direction that is still right stays held; a change releases the old one and gives the
        // new one within the same Act.
        if (d == s.HeldDirection) return;
        f.ReleaseDirection();
        f.Direction(d);
    }
}

internal sealed class DragonBot : PixelBot
{
    private readonly DragonTourFrame f;
    private bool pressed, moved;
    public DragonBot(DragonTourFrame f) => this.f = f;
    public override PixelFrame Frame => f;

    public override void Act(float time)
    {
        var s = f.State!;
        // Releasing the button doesn't end the turn, so the bot can release and fire again in one
        // Act, whereas a lane change costs a turn for its release.
        if (pressed) { f.ReleaseButton(); pressed = false; }
        if (moved) { f.ReleaseDirection(); moved = false; return; }
        // The front peasant, where it will be when a fireball lands, minus the fireballs already on their way.
        int lane = -1;
        float front = float.MaxValue;
        foreach (var p in s.Peasants)
        {
            // x is where the peasant will be when a fireball shot now lands. The front is still
            // chosen by the present X, the smallest one winning.
            float x = p.X - p.Speed * DragonTourState.Flight;
            if (x < DragonTourState.Left || x >= DragonTourState.Right || p.X >= front) continue;
            int z = DragonTourState.LaneOf(x);
            int flying = 0;
            foreach (var b in s.Fireballs) if (b.Zone == z) flying++;
            // Each fireball bound for the zone counts as one hit: at Hp 2 with one in flight
            // another is needed, while with two the peasant is skipped and one further back can be
            // chosen.
            if (flying >= p.Hp) continue;
            front = p.X;
            lane = z;
        }
        if (lane < 0) return;
        if (lane != s.Zone)
        {
            if (lane < s.Zone) f.Left(); else f.Right();
            moved = true;
            return;
        }
        f.Press();
        pressed = true;
    }
}

internal sealed class QuizBot : PixelBot
{
    private readonly MonsterFrame f;
    public QuizBot(MonsterFrame f) => this.f = f;
    public override PixelFrame Frame => f;

    public override void Act(float time)
    {
        var s = f.State!;
        // An answer must be let go before the next, so either sign of a held input uses this turn
        // for the release.
        if (f.directionHeld || s.Held) { f.ReleaseInput(); return; }
        if (s.Feedback <= 0f) f.Direction(s.Target);
    }
}

internal sealed class SprintBot : PixelBot
{
    private readonly SprintFrame f;
    private float last = -1f;
    public SprintBot(SprintFrame f) => this.f = f;
    public override PixelFrame Frame => f;

    public override void Act(float time)
    {
        var s = f.State!;
        if (s.Held) { f.ReleaseButton(); return; }
        // Tap briskly while the gauge is low, ease off as it climbs; never tap while exhausted.
        float gap = s.Effort < 0.4f ? 0.1f : s.Effort < 0.62f ? 0.18f : 10f;
        // A gap of 10 s amounts to waiting. Effort is read again each frame, so once it drops
        // below 0.62 the gap is 0.18 s again and the tap follows as soon as that much time has
        // passed since the last. Starting last at -1 lets the first tap through at once.
        if (!s.Exhausted && time - last >= gap)
        {
            f.Press();
            last = time;
        }
    }
}
