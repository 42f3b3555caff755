using Handheld.Content.MiniGames;

namespace Orvane.Tests.MiniGames;

/// <summary>
/// Each starter game is playable: a scripted player that drives only the console events its template binds, and
/// sees only what the screen shows, wins a duel against a slow rival; the jump and catch games are lost against
/// a fast rival even when played well, so rank matters.
/// </summary>
public sealed class ScriptedDuelTests : ArcadeTest
{
    private const float Limit = 90f;

    /// <summary>Presses the lift about six times a second.</summary>
    private void Lifter(int frame)
    {
        if (frame % 10 == 0) Mini.One.Invoke();
    }

    /// <summary>Jumps when the nearest cactus ahead is about to reach the cowboy.</summary>
    private void Jumper(int frame)
    {
        var cowboy = Part<Cowboy>();
        if (cowboy.IsJumping) return;
        float x = cowboy.transform.position.X;
        foreach (var m in Parts<Mover>())
        {
            float dx = m.transform.position.X - x;
            if (dx > 0.12f && dx < 0.22f)
            {
                Mini.One.Invoke();
                return;
            }
        }
    }

    /// <summary>Shows the wizard under the lowest emerald still above the hoops.</summary>
    private void Catcher(int frame)
    {
        float hoop = Mini.transform.position.Y + EmeraldCatch.WizardY + EmeraldCatch.HoopY - 0.05f;
        Emerald? next = null;
        foreach (var e in Parts<Emerald>())
            if (!e.caught && e.transform.position.Y > hoop && (next is null || e.transform.position.Y < next.transform.position.Y)) next = e;
        if (next is null) return;
        bool left = next.transform.position.X < Mini.transform.position.X;
        var wizards = Part<WizardGame>();
        if (left && !wizards.wizardLeft!.activeSelf) Mini.LeftArrow.Invoke();
        if (!left && !wizards.wizardRight!.activeSelf) Mini.RightArrow.Invoke();
    }

    /// <summary>Tilts the stream so the drops cross the nearest fly's height where it flies.</summary>
    private void Sprayer(int frame)
    {
        Fly? target = null;
        foreach (var f in Parts<Fly>())
            if (f.transform.position.X > Mini.transform.position.X - 0.7f && f.transform.position.X < Mini.transform.position.X + 1.45f
                && (target is null || f.transform.position.X < target.transform.position.X)) target = f;
        if (target is null) return;
        Pee? near = null;
        foreach (var d in Parts<Pee>())
            if (near is null || MathF.Abs(d.transform.position.X - target.transform.position.X) < MathF.Abs(near.transform.position.X - target.transform.position.X)) near = d;
        if (near is null || MathF.Abs(near.transform.position.X - target.transform.position.X) > 0.25f) { Mini.UpArrow.Invoke(); return; }
        float dy = target.transform.position.Y - near.transform.position.Y;
        if (dy > 0.02f) Mini.UpArrow.Invoke();
        else if (dy < -0.02f) Mini.DownArrow.Invoke();
    }

    /// <summary>Steers the falling brick over the top of the tower, then pushes it down.</summary>
    private void Stacker(int frame)
    {
        var tower = Part<TowerGame>();
        var block = tower.blocControlled;
        if (!block) return;
        var top = Parts<Snaper>().FirstOrDefault(s => s._canSnap);
        if (top is null) return;
        float dx = top.transform.position.X - block!.transform.position.X;
        if (dx > 0.01f) Mini.RightArrow.Invoke();
        else if (dx < -0.01f) Mini.LeftArrow.Invoke();
        else Mini.DownArrow.Invoke();
    }

    private int walking;

    /// <summary>Walks under the coconut that will come down to the basket first, where it will come down.</summary>
    private void Basket(int frame)
    {
        var carrier = Part<CoconutCharacter>();
        float basketY = carrier.transform.position.Y + CoconutBasket.BasketCentre.Y;
        float g = -Handheld.Engine.Physics.Physics.gravity.Y;
        float best = float.MaxValue, targetX = carrier.transform.position.X;
        foreach (var c in Parts<CoconutObject>())
        {
            var v = c.GetComponent<Handheld.Engine.Physics.Rigidbody>()!.velocity;
            float h = c.transform.position.Y - basketY;
            float disc = v.Y * v.Y + 2f * g * h;
            if (disc < 0f) continue;
            float t = (v.Y + MathF.Sqrt(disc)) / g;
            if (t < best) { best = t; targetX = c.transform.position.X + v.X * t; }
        }
        float dx = targetX - carrier.transform.position.X;
        int want = dx > 0.15f ? 1 : dx < -0.15f ? -1 : 0;
        if (want == walking) return;
        walking = want;
        if (want > 0) Mini.RightArrow.Invoke();
        else if (want < 0) Mini.LeftArrow.Invoke();
        else Mini.ArrowRelease.Invoke();
    }

    /// <summary>Kicks the pack whenever the flyer sinks below the next orb's height.</summary>
    private void Pilot(int frame)
    {
        var flyer = Part<JetpackCharacter>();
        float x = flyer.transform.position.X, y = flyer.transform.position.Y;
        float targetY = Mini.transform.position.Y;
        float nearest = float.MaxValue;
        foreach (var o in Parts<JetpackSphere>())
        {
            float dx = o.transform.position.X - x;
            if (dx > -0.4f && dx < nearest) { nearest = dx; targetY = o.transform.position.Y; }
        }
        if (y < targetY - 0.1f && flyer._rb!.velocity.Y < 1.5f) Mini.One.Invoke();
    }

    /// <summary>Shoots from the top half of the jump, where a shot drops through the ring.</summary>
    private void Shooter(int frame)
    {
        var p = Part<BasketPlayer>();
        float bottom = Mini.transform.position.Y + Basketball.PlayerPosition.Y;
        if (p._canShoot && p.transform.position.Y > bottom + 0.3f) Mini.One.Invoke();
    }

    /// <summary>Swings when the pitched ball is over the plate.</summary>
    private void Batter(int frame)
    {
        var b = Part<Bonome>();
        if (b.ball && !b.ball!.isHit && b.ball.transform.position.X < Mini.transform.position.X - 0.2f) Mini.One.Invoke();
    }

    /// <summary>Kicks straight when the keeper has run out of the middle.</summary>
    private void Kicker(int frame)
    {
        var keeper = Part<GoalKeeper>();
        if (Part<Orvane.Shooter>()._canShoot && MathF.Abs(keeper.transform.position.X - Mini.transform.position.X) > 0.42f) Mini.One.Invoke();
    }

    /// <summary>Taps about six times a second while the bar holds, and rests when it runs low.</summary>
    private void Sprinter(int frame)
    {
        var d = Part<Dino>();
        if (frame % 9 == 0 && !d.IsExhausted && d.Stamina > 0.2f) Mini.One.Invoke();
    }

    /// <summary>Slides under the lowest living alien and fires when it is above the rocket.</summary>
    private void Gunner(int frame)
    {
        var ship = Part<Spaceship>();
        Alien? low = null;
        foreach (var a in Parts<Alien>())
            if (!a.IsDying && (low is null || a.transform.position.Y < low.transform.position.Y)) low = a;
        if (low is null) return;
        float dx = low.transform.position.X - ship.transform.position.X;
        if (dx > 0.04f) Mini.RightArrow.Invoke();
        else if (dx < -0.04f) Mini.LeftArrow.Invoke();
        else if (frame % 15 == 0) Mini.One.Invoke();
    }

    /// <summary>Flies level with the nearest balloon coming in.</summary>
    private void Pilot6(int frame)
    {
        var ship = Part<Ship>();
        EnemyShip? next = null;
        foreach (var e in Parts<EnemyShip>())
            if (e.transform.position.X > ship.transform.position.X && (next is null || e.transform.position.X < next.transform.position.X)) next = e;
        if (next is null) return;
        float dy = next.transform.position.Y - ship.transform.position.Y;
        if (dy > 0.03f) Mini.UpArrow.Invoke();
        else if (dy < -0.03f) Mini.DownArrow.Invoke();
    }

    /// <summary>Turns the spray towards the monster.</summary>
    private void Sprayer13(int frame)
    {
        var gun = Part<Bulletman>();
        var to = Part<Monster>().transform.position - gun.shootPos!.transform.position;
        float want = MathF.Atan2(to.Y, to.X), have = MathF.Atan2(gun._direction.Y, gun._direction.X);
        if (want > have + 0.05f) Mini.UpArrow.Invoke();
        else if (want < have - 0.05f) Mini.DownArrow.Invoke();
    }

    /// <summary>Steps to the lane of the nearest critter and fires down it.</summary>
    private void Lanes(int frame)
    {
        var gun = Part<StormController>();
        EnemyStorm? next = null;
        foreach (var e in Parts<EnemyStorm>())
            if (!e.hit && e.transform.position.Z > gun.transform.position.Z && (next is null || e.transform.position.Z < next.transform.position.Z)) next = e;
        if (frame % 2 == 1)
        {
            Mini.ArrowRelease.Invoke();
            return;
        }
        if (next is null) return;
        float dx = next.transform.position.X - gun.transform.position.X;
        if (dx > 0.2f) Mini.RightArrow.Invoke();
        else if (dx < -0.2f) Mini.LeftArrow.Invoke();
        else if (!gun._cantBePressed && frame % 20 == 0) Mini.One.Invoke();
    }

    /// <summary>Puts the sight over the nearest zombie and fires once it is under it.</summary>
    private void Sniper(int frame)
    {
        var sight = Part<MoveTarget>();
        Zombie? near = null;
        foreach (var z in Parts<Zombie>())
            if (!z.shot && (near is null || z.transform.position.Z < near.transform.position.Z)) near = z;
        if (near is null) return;
        var d = near.transform.position - sight.transform.position;
        if (d.X > 0.02f) Mini.RightArrow.Invoke();
        else if (d.X < -0.02f) Mini.LeftArrow.Invoke();
        if (d.Y > 0.02f) Mini.UpArrow.Invoke();
        else if (d.Y < -0.02f) Mini.DownArrow.Invoke();
        if (sight._zombie && frame % 10 == 0) Mini.One.Invoke();
    }

    /// <summary>Answers the rival's shown hand with the symbol that beats it.</summary>
    private void Hands(int frame)
    {
        var g = Part<RockPaperScissors>();
        if (!g.CanPlay || frame % 12 != 0) return;
        int answer = RockPaperScissors.Beating(g.RivalSymbol);
        (answer == 0 ? Mini.LeftArrow : answer == 1 ? Mini.UpArrow : Mini.RightArrow).Invoke();
    }

    /// <summary>
    /// Runs a latched mover (the ghost, the blob, the snake) along the shortest way to the nearest coin: it turns
    /// only on a cell's middle line, and the ghost taps for a dash only while its run to the next turn is long.
    /// </summary>
    private void Walk(Transform mover, Vector2 current, MazeLayout maze, float tolerance, float dashDistance)
    {
        var local = mover.position - Mini.transform.position;
        var here = maze.CellOf(local);
        // Still for a few frames (a frame without a physics step does not count): pressed against a wall.
        restingFrames = Vector3.Distance(mover.position, lastPosition) < 1e-4f ? restingFrames + 1 : 0;
        bool resting = restingFrames >= 4;
        lastPosition = mover.position;
        var goals = new HashSet<(int, int)>();
        foreach (var c in Parts<Coin>())
            if (c.sceneObject.activeInHierarchy) goals.Add(maze.CellOf(c.transform.position - Mini.transform.position));
        var path = PathTo(maze, here, goals);
        if (path.Count == 0) return;
        var dir = new Vector2(path[0].column - here.column, here.row - path[0].row);
        var off = local - maze.Centre(here.column, here.row);
        if (current == dir)
        {
            if (dashDistance <= 0f) return;
            int k = 0;
            while (k + 1 < path.Count && new Vector2(path[k + 1].column - path[k].column, path[k].row - path[k + 1].row) == dir) k++;
            var turn = maze.Centre(path[k].column, path[k].row) - local;
            if (Vector2.Dot(new Vector2(turn.X, turn.Y), dir) > dashDistance) Press(dir);
            return;
        }
        bool sameAxis = current != Vector2.Zero && (dir.X != 0) == (current.X != 0);
        bool aligned = dir.X != 0 ? MathF.Abs(off.Y) < tolerance : MathF.Abs(off.X) < tolerance;
        // Resting against a wall it cannot line up any better: it turns from there, sliding along the wall.
        if (sameAxis || aligned || resting) Press(dir);
    }

    private Vector3 lastPosition;
    private int restingFrames;

    private void Press(Vector2 dir)
    {
        if (dir.X > 0) Mini.RightArrow.Invoke();
        else if (dir.X < 0) Mini.LeftArrow.Invoke();
        else if (dir.Y > 0) Mini.UpArrow.Invoke();
        else if (dir.Y < 0) Mini.DownArrow.Invoke();
    }

    private void MazeWalker(int frame)
    {
        var ghost = Part<Ghost>();
        Walk(ghost.transform, ghost._dir, MazeRunner.LayoutOf(Character.TemplateNumber(Mini.name)), 0.012f, 0.4f);
    }

    /// <summary>The cells from next to <paramref name="from"/> up to the nearest goal, by breadth-first search.</summary>
    private static List<(int column, int row)> PathTo(MazeLayout maze, (int column, int row) from, HashSet<(int, int)> goals)
    {
        var path = new List<(int column, int row)>();
        if (NextStep(maze, from, goals) is null) return path;
        var previous = new Dictionary<(int, int), (int, int)>();
        var queue = new Queue<(int, int)>();
        queue.Enqueue(from);
        previous[from] = from;
        while (queue.Count > 0)
        {
            var cell = queue.Dequeue();
            if (goals.Contains(cell) && cell != from)
            {
                for (var c = cell; c != from; c = previous[c]) path.Add(c);
                path.Reverse();
                return path;
            }
            foreach (var (dc, dr) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var n = (cell.Item1 + dc, cell.Item2 + dr);
                if (maze.IsWall(n.Item1, n.Item2) || previous.ContainsKey(n)) continue;
                previous[n] = cell;
                queue.Enqueue(n);
            }
        }
        return path;
    }

    private static (int column, int row)? NextStep(MazeLayout maze, (int column, int row) from, HashSet<(int, int)> goals)
    {
        if (goals.Count == 0) return null;
        var previous = new Dictionary<(int, int), (int, int)>();
        var queue = new Queue<(int, int)>();
        queue.Enqueue(from);
        previous[from] = from;
        while (queue.Count > 0)
        {
            var cell = queue.Dequeue();
            if (goals.Contains(cell) && cell != from)
            {
                while (previous[cell] != from) cell = previous[cell];
                return cell;
            }
            foreach (var (dc, dr) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
            {
                var n = (cell.Item1 + dc, cell.Item2 + dr);
                if (maze.IsWall(n.Item1, n.Item2) || previous.ContainsKey(n)) continue;
                previous[n] = cell;
                queue.Enqueue(n);
            }
        }
        return null;
    }

    /// <summary>Walks to meet the nearest uncut bamboo, facing it, and swings when it is close.</summary>
    private void Samurai(int frame)
    {
        var samurai = Part<Bushi>();
        float x = samurai.transform.position.X;
        Bamboo? near = null;
        foreach (var b in Parts<Bamboo>())
            if (!b.IsCut && (near is null || MathF.Abs(b.transform.position.X - x) < MathF.Abs(near.transform.position.X - x))) near = b;
        if (near is null) return;
        float dx = near.transform.position.X - x;
        if (MathF.Abs(dx) < BambooCutting.BladeReach * 0.8f && frame % 20 == 0) { Mini.One.Invoke(); return; }
        if (dx > 0f) Mini.RightArrow.Invoke();
        else Mini.LeftArrow.Invoke();
    }

    /// <summary>Walks under the lowest bubble still in the air.</summary>
    private void Bubbles(int frame)
    {
        var knight = Part<Swordman>();
        Bubble? low = null;
        foreach (var b in Parts<Bubble>())
            if (!b.IsDone && (low is null || b.transform.position.Y < low.transform.position.Y)) low = b;
        if (low is null) return;
        float dx = low.transform.position.X - knight.transform.position.X;
        if (dx > 0.03f) Mini.RightArrow.Invoke();
        else if (dx < -0.03f) Mini.LeftArrow.Invoke();
        else if (frame % 30 == 0) Mini.One.Invoke();
    }

    private void BlobBot(int frame)
    {
        var blob = Part<Blob>();
        Walk(blob.transform, blob._dir, BlobMover.Arena, 0.02f, 0f);
    }

    private void SnakeBot(int frame)
    {
        var head = Part<Snake>();
        Walk(head.transform, head._dir, SnakeGame.Meadow, 0.012f, 0f);
    }

    /// <summary>Slashes when a fruit is inside the blade's sweep.</summary>
    private void Slasher(int frame)
    {
        var ninja = Part<NinjaCharacter>();
        if (!ninja._canAttack) return;
        var centre = Mini.transform.position + FruitSlash.BladeCentre;
        foreach (var f in Parts<Fruit>())
        {
            var d = f.transform.position - centre;
            if (MathF.Abs(d.X) < FruitSlash.BladeSize.X / 2f - 0.3f && MathF.Abs(d.Y) < FruitSlash.BladeSize.Y / 2f - 0.3f)
            {
                Mini.One.Invoke();
                return;
            }
        }
    }

    private int lastMolePress;

    /// <summary>Hops the hammer toward a mole that can still be hit (releasing between hops) and smashes it.</summary>
    private void Whacker(int frame)
    {
        var hammer = Part<Hammer>();
        Mole? target = null;
        foreach (var m in hammer.activeMoles)
            if (m._canBeHit) { target = m; break; }
        if (target is null) return;
        if (!hammer._hasReleased) { Mini.ArrowRelease.Invoke(); return; }
        if (frame - lastMolePress < 3 || !hammer._canMove) return;
        int goal = hammer.moleList.IndexOf(target);
        if (goal == hammer._index) { Mini.One.Invoke(); lastMolePress = frame; return; }
        int gc = goal % 3, gr = goal / 3, c = hammer._index % 3, r = hammer._index / 3;
        if (gc != c) (((gc - c + 3) % 3) == 1 ? Mini.RightArrow : Mini.LeftArrow).Invoke();
        else (((gr - r + 3) % 3) == 1 ? Mini.DownArrow : Mini.UpArrow).Invoke();
        lastMolePress = frame;
    }

    /// <summary>Shoots when a fly's body is about to cross the tongue's line within the tongue's reach.</summary>
    private void FrogBot(int frame)
    {
        var frog = Part<FrogCharacter>();
        if (frog._tongueRetracting) return;
        var from = frog.transform.TransformPoint(frog.tongueInitPos);
        var to = frog.transform.TransformPoint(frog.tongueDestPos);
        foreach (var f in Parts<FlyCollider>())
        {
            var p = f.transform.position;
            if (p.Y < from.Y || p.Y > to.Y) continue;
            if (MathF.Abs(p.X - from.X) < 0.35f) { Mini.One.Invoke(); return; }
        }
    }

    /// <summary>Chains presses at each apex to climb through the coins and the star, then lets the ball fall back.</summary>
    private void BallBot(int frame)
    {
        var ball = Part<BallGuy>();
        var v = ball._rb!.velocity.Y;
        if (ball.transform.position.Y - Mini.transform.position.Y > BallJumper.StarY - BallJumper.StarDepth / 2f - 0.1f) return;
        if (MathF.Abs(v) < 0.3f && frame % 4 == 0) Mini.One.Invoke();
    }

    /// <summary>Strikes once a second, watching each blow land, switching stance as parts break.</summary>
    private void Brawler(int frame)
    {
        var car = Part<Car>();
        if (frame % 60 == 20)
        {
            if (car.healths[0] > 0) Mini.UpArrow.Invoke();
            else Mini.ArrowRelease.Invoke();
        }
        if (frame % 60 == 40) Mini.One.Invoke();
    }

    /// <summary>Steps the worker on when the next slot's tool (if any) is far from landing, releasing between steps.</summary>
    private void Crosser(int frame)
    {
        var helmet = Part<HelmetCharacter>();
        if (!helmet._hasReleased) { Mini.ArrowRelease.Invoke(); return; }
        if (!helmet._canMove || helmet._moveDelay) return;
        int next = helmet.index + 1;
        float danger = 0f;
        foreach (var t in Parts<HelmetObstacle>())
            if (t.ID == next || t.ID == next + 1) danger = MathF.Max(danger, t.DropProgress + (t.ID == next ? 0f : -0.25f));
        if (danger < 0.25f) Mini.RightArrow.Invoke();
    }

    /// <summary>Strokes the wished way about every 1.7 s, as a careful player watching the cat would.</summary>
    private void Petter(int frame)
    {
        var petter = Part<CatPetter>();
        player.movementLocked = true;
        if (frame % 100 == 50) Mini.ArrowRelease.Invoke();
        if (frame % 100 != 0) return;
        Handheld.Content.Play.MiniGameTable.EventOf(Mini, petter.CurrentDirection switch { 0 => "UpArrow", 1 => "DownArrow", 2 => "LeftArrow", _ => "RightArrow" }).Invoke();
    }

    /// <summary>Swings when a standing nail is about to pass under the mallet.</summary>
    private void Carpenter(int frame)
    {
        var swinger = Part<HammerCharacter>();
        if (!swinger.canAttack) return;
        float strikeX = Mini.transform.position.X + HammerNails.StrikeCentre.X;
        foreach (var n in Parts<HammerNail>())
        {
            float dx = n.transform.position.X - strikeX;
            if (!n.Struck && dx > -0.1f && dx < 0.25f) { Mini.One.Invoke(); return; }
        }
    }

    /// <summary>Steers the ship at the nearest ring ahead, letting go when it lines up.</summary>
    private void Pilot3D(int frame)
    {
        var ship = Part<Starship>();
        WallStarship? next = null;
        foreach (var w in Parts<WallStarship>())
            if (!w.Resolved && w.isCircle && w.shipCircle && w.shipCircle!.activeSelf && w.shipCircle.transform.position.Z > ship.transform.position.Z
                && (next is null || w.shipCircle.transform.position.Z < next.shipCircle!.transform.position.Z)) next = w;
        if (next is null) { Mini.ArrowRelease.Invoke(); return; }
        var d = next.shipCircle!.transform.position - ship.transform.position;
        if (d.X > 0.3f) Mini.RightArrow.Invoke();
        else if (d.X < -0.3f) Mini.LeftArrow.Invoke();
        else if (d.Y > 0.3f) Mini.UpArrow.Invoke();
        else if (d.Y < -0.3f) Mini.DownArrow.Invoke();
        else Mini.ArrowRelease.Invoke();
    }

    /// <summary>Rolls toward the target tile, one roll every 0.8 s, as a player reading the board would.</summary>
    private void Roller(int frame)
    {
        var cube = Part<CubeCharacter>();
        var target = Part<CubeTargetSpawner>().TargetLocation;
        if (frame % 48 == 24) Mini.ArrowRelease.Invoke();
        if (frame % 48 != 0 || cube.IsRotating) return;
        var at = cube.currentLocation;
        if (target.xLocation > at.xLocation) Mini.RightArrow.Invoke();
        else if (target.xLocation < at.xLocation) Mini.LeftArrow.Invoke();
        else if (target.zLocation > at.zLocation) Mini.UpArrow.Invoke();
        else if (target.zLocation < at.zLocation) Mini.DownArrow.Invoke();
    }

    /// <summary>Moves the trampoline under the next landing of the puppy that lands first.</summary>
    private void Fireman(int frame)
    {
        var catcher = Part<Catcher>();
        if (!catcher.released) { Mini.ArrowRelease.Invoke(); return; }
        var puppy = catcher.Watched();
        if (puppy is null || puppy.NextLanding < 0) return;
        if (puppy.NextLanding > catcher.index) Mini.RightArrow.Invoke();
        else if (puppy.NextLanding < catcher.index) Mini.LeftArrow.Invoke();
    }

    private Action<int> Bot(int number) => number switch
    {
        27 => Fireman,
        29 => Roller,
        28 => Pilot3D,
        22 => Crosser,
        31 => Carpenter,
        33 => Petter,
        19 => BallBot,
        23 => Brawler,
        30 => FrogBot,
        26 => Whacker,
        16 or 32 => MazeWalker,
        17 => Samurai,
        18 => Bubbles,
        20 => BlobBot,
        21 => SnakeBot,
        24 => Slasher,
        0 => Lifter,
        2 => Jumper,
        3 => Catcher,
        11 => Sprayer,
        12 => Stacker,
        14 => Basket,
        15 => Pilot,
        5 => Shooter,
        7 => Batter,
        8 => Kicker,
        9 => Sprinter,
        10 => Hands,
        1 => Gunner,
        6 => Pilot6,
        13 => Sprayer13,
        25 => Lanes,
        4 => Sniper,
        _ => throw new ArgumentOutOfRangeException(nameof(number)),
    };

    /// <summary>Taps the sprint four times a second, well under the bar's pace.</summary>
    private void SlowSprinter(int frame)
    {
        if (frame % 15 == 0) Mini.One.Invoke();
    }

    private int lastSlowShot = -1000;

    /// <summary>Shoots well, but waits three seconds between shots.</summary>
    private void SlowShooter(int frame)
    {
        if (frame - lastSlowShot < 180) return;
        var p = Part<BasketPlayer>();
        float bottom = Mini.transform.position.Y + Basketball.PlayerPosition.Y;
        if (!p._canShoot || p.transform.position.Y <= bottom + 0.3f) return;
        Mini.One.Invoke();
        lastSlowShot = frame;
    }

    /// <summary>Plays one duel to its result; true when the player won it.</summary>
    private bool PlayDuel(int number, int rank, int seed, out float seconds, Action<int>? player = null)
    {
        Random.InitState(seed);
        int level = scene.dataManager.GetLevel();
        rival.rank = rank;
        StartDuel(number);
        var bot = player ?? Bot(number);
        int frame = 0;
        while (character.isPlaying && frame < Limit * 60)
        {
            bot(frame++);
            Step();
        }
        seconds = frame / 60f;
        Assert.False(character.isPlaying, $"game {number}: no result after {Limit} s");
        return scene.dataManager.GetLevel() > level;
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(2, 1)]
    [InlineData(2, 2)]
    [InlineData(2, 3)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(3, 3)]
    [InlineData(11, 1)]
    [InlineData(12, 1)]
    [InlineData(14, 1)]
    [InlineData(15, 1)]
    [InlineData(5, 1)]
    [InlineData(7, 1)]
    [InlineData(7, 2)]
    [InlineData(8, 1)]
    [InlineData(9, 1)]
    [InlineData(10, 1)]
    [InlineData(10, 2)]
    [InlineData(1, 1)]
    [InlineData(6, 1)]
    [InlineData(13, 1)]
    [InlineData(25, 1)]
    [InlineData(4, 1)]
    [InlineData(16, 1)]
    [InlineData(17, 1)]
    [InlineData(18, 1)]
    [InlineData(20, 1)]
    [InlineData(21, 1)]
    [InlineData(24, 1)]
    [InlineData(19, 1)]
    [InlineData(23, 1)]
    [InlineData(26, 1)]
    [InlineData(22, 1)]
    [InlineData(30, 1)]
    [InlineData(27, 1)]
    [InlineData(28, 1)]
    [InlineData(29, 1)]
    [InlineData(31, 1)]
    [InlineData(32, 1)]
    [InlineData(33, 1)]
    public void The_scripted_player_beats_a_slow_rival(int number, int seed)
    {
        bool won = PlayDuel(number, rank: 0, seed, out float seconds);
        Assert.True(won, $"game {number} seed {seed}: lost after {seconds:F1} s, {player.score} to {game.challengerScore}");
        Assert.Equal(Mini.scoreToBeat, player.score);
        Assert.True(game.challengerScore < player.score);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    public void Played_well_the_jump_and_catch_games_still_lose_to_a_fast_rival(int number, int seed)
    {
        bool won = PlayDuel(number, rank: 6, seed, out float seconds);
        Assert.False(won, $"game {number} seed {seed}: won in {seconds:F1} s against rank 6");
        Assert.Equal(Mini.scoreToBeat, game.challengerScore);
        Assert.True(player.score > Mini.scoreToBeat / 3, $"game {number}: only {player.score} points in {seconds:F1} s");
    }

    // The sprint is one point, so the race is the rival's first interval; the rank paces that one as well.
    [Theory]
    [InlineData(9, 0, true)]
    [InlineData(9, 1, true)]
    [InlineData(9, 6, false)]
    [InlineData(5, 0, true)]
    [InlineData(5, 6, false)]
    public void A_slow_player_beats_a_slow_rival_and_loses_the_sprint_and_basketball_to_a_fast_one(int number, int rank, bool wins)
    {
        Action<int> slow = number == 9 ? SlowSprinter : SlowShooter;
        bool won = PlayDuel(number, rank, seed: 1, out float seconds, slow);
        Assert.True(won == wins, $"game {number} rank {rank}: {(won ? "won" : "lost")} in {seconds:F1} s, {player.score} to {game.challengerScore}");
        Assert.Equal(Mini.scoreToBeat, wins ? player.score : game.challengerScore);
    }

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(14)]
    [InlineData(15)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(10)]
    [InlineData(1)]
    [InlineData(6)]
    [InlineData(13)]
    [InlineData(25)]
    [InlineData(4)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(18)]
    [InlineData(20)]
    [InlineData(21)]
    [InlineData(24)]
    [InlineData(19)]
    [InlineData(23)]
    [InlineData(26)]
    [InlineData(22)]
    [InlineData(30)]
    [InlineData(27)]
    [InlineData(28)]
    [InlineData(29)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(33)]
    public void Played_well_the_later_games_lose_to_a_fast_rival(int number)
    {
        bool won = PlayDuel(number, rank: 6, seed: 1, out float seconds);
        Assert.False(won, $"game {number}: won in {seconds:F1} s against rank 6");
        Assert.Equal(Mini.scoreToBeat, game.challengerScore);
        Assert.True(player.score > 0, $"game {number}: no point in {seconds:F1} s");
    }
}
