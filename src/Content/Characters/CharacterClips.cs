/*
 * Builds the poses and motions that the character controller plays, as curves keyed in seconds on
 * the rig's joints. The first read of a clip property runs its build method, which makes an
 * AnimationClip and fills it through the small key helpers; a Lazy then hands out that same
 * instance on later reads. Characters share these instances, so changing a clip at run time
 * changes it for all of them. Looping clips end on the values of their first keys, so the wrap
 * does not jump. One-shot clips start from the idle rest pose, and all but Defeat and Challenge
 * return to it.
 */
using Handheld.Engine.Animation;
using J = Handheld.Content.Characters.CharacterJoints;

namespace Handheld.Content.Characters;

/// <summary>
/// The character's keyframed clips, built once and shared. Angles are Euler degrees in each joint's frame
/// (the rig rests with identity rotations): negative X swings a limb forward, positive X bends the spine
/// forward, positive Z swings a hanging arm toward +X (the right arm out, the left arm in).
/// </summary>
public static class CharacterClips
{
    /// <summary>
    /// Lazy puts off each build until the clip is first read and, in its default mode, runs the
    /// build once even when several threads ask together. An exception in a build method is cached
    /// too and thrown again on later reads.
    /// </summary>
    private static readonly Lazy<AnimationClip> walk = new(BuildWalk);
    private static readonly Lazy<AnimationClip> idle = new(BuildIdle);
    private static readonly Lazy<AnimationClip> dance = new(BuildDance);
    private static readonly Lazy<AnimationClip> defeat = new(BuildDefeat);
    private static readonly Lazy<AnimationClip> challenge = new(BuildChallenge);
    private static readonly Lazy<AnimationClip> sit = new(BuildSit);
    private static readonly Lazy<AnimationClip> wave = new(BuildWave);
    private static readonly Lazy<AnimationClip> nod = new(BuildNod);
    private static readonly Lazy<AnimationClip> idleShift = new(BuildIdleShift);
    private static readonly Lazy<AnimationClip> idleLook = new(BuildIdleLook);
    private static readonly Lazy<AnimationClip> bonked = new(BuildBonked);
    private static readonly Lazy<AnimationClip> frozen = new(BuildFrozen);
    private static readonly Lazy<AnimationClip> tugged = new(BuildTugged);

    public static AnimationClip Walk => walk.Value;
    public static AnimationClip Idle => idle.Value;
    public static AnimationClip Dance => dance.Value;
    public static AnimationClip Defeat => defeat.Value;
    public static AnimationClip Challenge => challenge.Value;
    public static AnimationClip Sit => sit.Value;
    public static AnimationClip Wave => wave.Value;
    public static AnimationClip Nod => nod.Value;
    public static AnimationClip IdleShift => idleShift.Value;
    public static AnimationClip IdleLook => idleLook.Value;

    /// <summary>Hit by the catapult's boulder: looks up, ducks, takes the bonk and wobbles dizzy before standing up.</summary>
    public static AnimationClip Bonked => bonked.Value;

    /// <summary>Hit by the frost star: stiffens, hugs itself and shivers, then shakes the cold off.</summary>
    public static AnimationClip Frozen => frozen.Value;

    /// <summary>Hit by the candy magnet: yanked forward by the pockets, arms flailing, and catches itself.</summary>
    public static AnimationClip Tugged => tugged.Value;

    /// <summary>
    /// Reading this builds whichever clips do not exist yet. The list is new on each read, but the
    /// clips in it are the shared ones.
    /// </summary>
    public static IReadOnlyList<AnimationClip> All => [Walk, Idle, Dance, Defeat, Challenge, Sit, Wave, Nod, IdleShift, IdleLook, Bonked, Frozen, Tugged];

    /// <summary>The hit reaction to spell <paramref name="id"/> (0 boulder, 1 frost, 2 magnet).</summary>
    public static AnimationClip Reaction(int id) => id switch
    {
        0 => Bonked,
        1 => Frozen,
        2 => Tugged,
        _ => throw new ArgumentOutOfRangeException(nameof(id)),
    };

    /// <summary>
    /// Must match the cases of Reaction: the controller loops from 0 to this count and calls
    /// Reaction for each id, so a larger count throws while the controller is being built, and a
    /// smaller one leaves a reaction without a state or trigger.
    /// </summary>
    public const int ReactionCount = 3;

    /// <summary>
    /// Curves address a joint by its path in the rig, not by its bare name, so every curve in this
    /// class goes through here.
    /// </summary>
    private static string P(string joint) => J.PathOf(joint);

    /// <summary>
    /// One key: time in seconds, then degrees about X, Y and Z. An omitted axis is keyed at 0, not
    /// left alone: K(0.8f, 6) pulls Y and Z to 0 at 0.8 s.
    /// </summary>
    private static (float, Vector3) K(float t, float x, float y = 0, float z = 0) => (t, new Vector3(x, y, z));

    /// <summary>
    /// Takes the joint's whole key list at once, in rising time order; each builder calls it once
    /// per joint.
    /// </summary>
    private static void Rot(AnimationClip c, string joint, params (float, Vector3)[] keys) => c.SetEulerCurves(P(joint), keys);

    /// <summary>
    /// Keys the full local height, not an offset from rest, which is why callers add to HipHeight.
    /// X and Z are pinned at 0, so clips that move the hips sideways or forward set their position
    /// curves directly.
    /// </summary>
    private static void HipsAt(AnimationClip c, params (float t, float y)[] keys) =>
        c.SetPositionCurves(P(J.Hips), keys.Select(k => (k.t, new Vector3(0, k.y, 0))).ToArray());

    /// <summary>
    /// The controller multiplies this clip's speed by its "Speed" parameter, so the times below
    /// hold for a value of 1.
    /// </summary>
    private static AnimationClip BuildWalk()
    {
        // One stride each side in 0.8 s (about 3.5 units per second of agent speed looks right at this size).
        var c = new AnimationClip("Walk") { isLooping = true };
        const float h = J.HipHeight;
        // The body bobs twice per cycle: lowest at 0 and 0.4 s, when the legs are furthest apart,
        // and highest at 0.2 and 0.6 s, as they pass each other.
        HipsAt(c, (0f, h - 0.01f), (0.2f, h + 0.025f), (0.4f, h - 0.01f), (0.6f, h + 0.025f), (0.8f, h - 0.01f));
        Rot(c, J.Hips, K(0, 0, 6), K(0.4f, 0, -6), K(0.8f, 0, 6));
        // Turns against the hips to keep the chest facing ahead: at 0 s, 6 degrees of hip yaw and
        // -4 here leave 2.
        Rot(c, J.Spine, K(0, 4, -4), K(0.4f, 4, 4), K(0.8f, 4, -4));
        Rot(c, J.Head, K(0, -3), K(0.2f, -1), K(0.4f, -3), K(0.6f, -1), K(0.8f, -3));
        Rot(c, J.LeftUpLeg, K(0, -26), K(0.4f, 24), K(0.8f, -26));
        Rot(c, J.RightUpLeg, K(0, 24), K(0.4f, -26), K(0.8f, 24));
        // The knee bends most, 42 degrees at 0.6 s, halfway through the thigh's forward swing, to
        // lift the foot past the ground. The right knee uses the same values 0.4 s later; move
        // keys in both together.
        Rot(c, J.LeftLeg, K(0, 6), K(0.2f, 4), K(0.4f, 18), K(0.6f, 42), K(0.8f, 6));
        Rot(c, J.RightLeg, K(0, 18), K(0.2f, 42), K(0.4f, 6), K(0.6f, 4), K(0.8f, 18));
        Rot(c, J.LeftFoot, K(0, 12), K(0.4f, -14), K(0.8f, 12));
        Rot(c, J.RightFoot, K(0, -14), K(0.4f, 12), K(0.8f, -14));
        // Arms swing opposite to the leg on their side: at 0 s the left thigh is forward (-26) and
        // the left arm back (22).
        Rot(c, J.LeftArm, K(0, 22, 0, -7), K(0.4f, -24, 0, -7), K(0.8f, 22, 0, -7));
        Rot(c, J.RightArm, K(0, -24, 0, 7), K(0.4f, 22, 0, 7), K(0.8f, -24, 0, 7));
        Rot(c, J.LeftForeArm, K(0, -12), K(0.4f, -30), K(0.8f, -12));
        Rot(c, J.RightForeArm, K(0, -30), K(0.4f, -12), K(0.8f, -30));
        return c;
    }

    /// <summary>
    /// The ends of this clip set the rest pose that the one-shots share: hips at HipHeight, upper
    /// arms 5 degrees out, forearms at -8. Changing it means changing their first and last keys as
    /// well.
    /// </summary>
    private static AnimationClip BuildIdle()
    {
        var c = new AnimationClip("Idle") { isLooping = true };
        const float h = J.HipHeight;
        HipsAt(c, (0f, h), (1.2f, h - 0.008f), (2.4f, h));
        Rot(c, J.Chest, K(0, 0), K(1.2f, -2.5f), K(2.4f, 0));
        Rot(c, J.Head, K(0, 0, 0, 0), K(1.2f, 2, 0, 2), K(2.4f, 0, 0, 0));
        // Mirrored arms keep X and flip the sign of Y and Z: -5 to -7 here and 5 to 7 on the right
        // both open outward.
        Rot(c, J.LeftArm, K(0, 0, 0, -5), K(1.2f, 2, 0, -7), K(2.4f, 0, 0, -5));
        Rot(c, J.RightArm, K(0, 0, 0, 5), K(1.2f, 2, 0, 7), K(2.4f, 0, 0, 5));
        Rot(c, J.LeftForeArm, K(0, -8), K(1.2f, -11), K(2.4f, -8));
        Rot(c, J.RightForeArm, K(0, -8), K(1.2f, -11), K(2.4f, -8));
        return c;
    }

    private static AnimationClip BuildDance()
    {
        // Two bounces a second, arms up and swaying, hips twisting.
        var c = new AnimationClip("Dance") { isLooping = true };
        const float h = J.HipHeight;
        // Dips at 0.25 and 0.75 s, two per loop, while the twist and sway below take the full
        // second for one cycle.
        HipsAt(c, (0f, h), (0.25f, h - 0.07f), (0.5f, h), (0.75f, h - 0.07f), (1f, h));
        Rot(c, J.Hips, K(0, 0, 16), K(0.5f, 0, -16), K(1f, 0, 16));
        Rot(c, J.Spine, K(0, 0, -8, 5), K(0.5f, 0, 8, -5), K(1f, 0, -8, 5));
        Rot(c, J.Head, K(0, 6, 0, -8), K(0.25f, -6, 0, 0), K(0.5f, 6, 0, 8), K(0.75f, -6, 0, 0), K(1f, 6, 0, -8));
        // Thigh, knee and foot pitch cancel at each key, which keeps the soles level: -28 + 46 -
        // 18 = 0 in the dip and -4 + 6 - 2 = 0 when up. Change the three together.
        Rot(c, J.LeftUpLeg, K(0, -4), K(0.25f, -28, 0, -6), K(0.5f, -4), K(0.75f, -28, 0, -6), K(1f, -4));
        Rot(c, J.RightUpLeg, K(0, -4), K(0.25f, -28, 0, 6), K(0.5f, -4), K(0.75f, -28, 0, 6), K(1f, -4));
        Rot(c, J.LeftLeg, K(0, 6), K(0.25f, 46), K(0.5f, 6), K(0.75f, 46), K(1f, 6));
        Rot(c, J.RightLeg, K(0, 6), K(0.25f, 46), K(0.5f, 6), K(0.75f, 46), K(1f, 6));
        Rot(c, J.LeftFoot, K(0, -2), K(0.25f, -18), K(0.5f, -2), K(0.75f, -18), K(1f, -2));
        Rot(c, J.RightFoot, K(0, -2), K(0.25f, -18), K(0.5f, -2), K(0.75f, -18), K(1f, -2));
        // Both arms lean the same way: at 0 s the left is at -150 and the right at 125, and at 0.5
        // s the sizes swap.
        Rot(c, J.LeftArm, K(0, 0, 0, -150), K(0.5f, -10, 0, -125), K(1f, 0, 0, -150));
        Rot(c, J.RightArm, K(0, -10, 0, 125), K(0.5f, 0, 0, 150), K(1f, -10, 0, 125));
        Rot(c, J.LeftForeArm, K(0, 0, 0, -25), K(0.5f, 0, 0, -5), K(1f, 0, 0, -25));
        Rot(c, J.RightForeArm, K(0, 0, 0, 5), K(0.5f, 0, 0, 25), K(1f, 0, 0, 5));
        return c;
    }

    /// <summary>
    /// The controller gives this state no timed exit; a trigger such as "Idle" has to end it, so
    /// the last keys are the pose that stays.
    /// </summary>
    private static AnimationClip BuildDefeat()
    {
        // Slumps and stays slumped.
        var c = new AnimationClip("Defeat") { isLooping = false };
        const float h = J.HipHeight;
        HipsAt(c, (0f, h), (0.4f, h + 0.02f), (1.2f, h - 0.05f));
        // A small recoil backward at 0.4 s comes before the fall. At 1.2 s the forward bend is
        // shared down the chain: spine 16, chest 14, neck 14 and head 22 add up to 66 degrees.
        Rot(c, J.Spine, K(0, 0), K(0.4f, -6), K(1.2f, 16));
        Rot(c, J.Chest, K(0, 0), K(0.4f, -4), K(1.2f, 14));
        Rot(c, J.Neck, K(0, 0), K(1.2f, 14));
        Rot(c, J.Head, K(0, 0), K(0.4f, -14, 0, 6), K(1.2f, 22, 0, -6));
        Rot(c, J.LeftArm, K(0, 0, 0, -5), K(0.4f, -40, 0, -30), K(1.2f, -12, 0, -2));
        Rot(c, J.RightArm, K(0, 0, 0, 5), K(0.4f, -40, 0, 30), K(1.2f, -12, 0, 2));
        Rot(c, J.LeftForeArm, K(0, -8), K(0.4f, -50), K(1.2f, -6));
        Rot(c, J.RightForeArm, K(0, -8), K(0.4f, -50), K(1.2f, -6));
        Rot(c, J.LeftUpLeg, K(0, 0), K(1.2f, -10));
        Rot(c, J.RightUpLeg, K(0, 0), K(1.2f, -10));
        Rot(c, J.LeftLeg, K(0, 0), K(1.2f, 16));
        Rot(c, J.RightLeg, K(0, 0), K(1.2f, 16));
        Rot(c, J.LeftFoot, K(0, 0), K(1.2f, -6));
        Rot(c, J.RightFoot, K(0, 0), K(1.2f, -6));
        return c;
    }

    /// <summary>
    /// Also the state each hit reaction goes back to. It starts from the rest pose, the one the
    /// reactions end on, so after a hit the arm is raised to point again.
    /// </summary>
    private static AnimationClip BuildChallenge()
    {
        // Points at the opponent with the right arm, left fist on the hip, and holds it.
        var c = new AnimationClip("Challenge") { isLooping = false };
        const float h = J.HipHeight;
        HipsAt(c, (0f, h), (0.2f, h - 0.04f), (0.8f, h - 0.02f));
        Rot(c, J.Spine, K(0, 0), K(0.2f, 8, -6), K(0.8f, 4, -10));
        Rot(c, J.Head, K(0, 0), K(0.2f, 8), K(0.8f, -4, 8, 4));
        // Overshoots to -95 at 0.25 s and settles at -85, close to level, since -90 would point
        // straight ahead.
        Rot(c, J.RightArm, K(0, 0, 0, 5), K(0.25f, -95, -10, 10), K(0.8f, -85, -5, 8));
        Rot(c, J.RightForeArm, K(0, -8), K(0.25f, -10), K(0.8f, -5));
        Rot(c, J.LeftArm, K(0, 0, 0, -5), K(0.3f, 10, 0, -38), K(0.8f, 10, 0, -35));
        // Positive Z folds the left forearm inward, while the upper arm is held 35 to 38 degrees
        // out; together they bring the fist to the hip.
        Rot(c, J.LeftForeArm, K(0, -8), K(0.3f, -20, 0, 95), K(0.8f, -20, 0, 90));
        Rot(c, J.LeftUpLeg, K(0, 0), K(0.25f, -14, 0, -8), K(0.8f, -12, 0, -8));
        Rot(c, J.RightUpLeg, K(0, 0), K(0.25f, 8, 0, 6), K(0.8f, 6, 0, 6));
        Rot(c, J.LeftLeg, K(0, 0), K(0.25f, 20), K(0.8f, 16));
        return c;
    }

    private static AnimationClip BuildSit()
    {
        // Seated on a bench about 0.45 high, hands forward holding a console, looking down at it.
        var c = new AnimationClip("Sit") { isLooping = true };
        // An absolute hip height used in place of HipHeight, because the bench sets how high the
        // body sits. It has to change along with the bench.
        const float seat = 0.46f;
        HipsAt(c, (0f, seat), (1f, seat - 0.006f), (2f, seat));
        Rot(c, J.Hips, K(0, -4), K(2f, -4));
        Rot(c, J.Spine, K(0, 6), K(1f, 8), K(2f, 6));
        Rot(c, J.Head, K(0, 16), K(1f, 19, 0, 2), K(2f, 16));
        // Equal keys at both ends hold a joint still for the whole loop. Thigh and knee nearly
        // cancel (-86 + 88 = 2), so the shins hang almost straight down.
        Rot(c, J.LeftUpLeg, K(0, -86, 0, -4), K(2f, -86, 0, -4));
        Rot(c, J.RightUpLeg, K(0, -86, 0, 4), K(2f, -86, 0, 4));
        Rot(c, J.LeftLeg, K(0, 88), K(2f, 88));
        Rot(c, J.RightLeg, K(0, 88), K(2f, 88));
        // Upper arm and forearm pitch add up to about -100, which puts the forearms ahead and
        // slightly above level; the 12 degrees inward on each side bring the hands together.
        Rot(c, J.LeftArm, K(0, -42, 0, 12), K(1f, -44, 0, 12), K(2f, -42, 0, 12));
        Rot(c, J.RightArm, K(0, -42, 0, -12), K(1f, -44, 0, -12), K(2f, -42, 0, -12));
        Rot(c, J.LeftForeArm, K(0, -58), K(1f, -60), K(2f, -58));
        Rot(c, J.RightForeArm, K(0, -58), K(1f, -60), K(2f, -58));
        return c;
    }

    /// <summary>
    /// Serves both the base layer's "Wave" state, which goes back to Idle once the 1.6 s are over,
    /// and the gesture on the Personality layer. It has no curves for the hips, legs or left arm.
    /// </summary>
    private static AnimationClip BuildWave()
    {
        // Right hand up, three waves, back down to rest.
        var c = new AnimationClip("Wave") { isLooping = false };
        Rot(c, J.RightArm, K(0, 0, 0, 5), K(0.3f, -10, 0, 150), K(1.3f, -10, 0, 150), K(1.6f, 0, 0, 5));
        // Between 0.3 and 1.3 s a key falls about every sixth of a second, and the three at -22
        // are the three waves.
        Rot(c, J.RightForeArm, K(0, -8), K(0.3f, 0, 0, 10), K(0.47f, 0, 0, -22), K(0.63f, 0, 0, 18), K(0.8f, 0, 0, -22),
            K(0.97f, 0, 0, 18), K(1.13f, 0, 0, -22), K(1.3f, 0, 0, 10), K(1.6f, -8));
        Rot(c, J.RightHand, K(0, 0), K(0.3f, 0, 0, 10), K(1.3f, 0, 0, 10), K(1.6f, 0));
        Rot(c, J.Head, K(0, 0), K(0.3f, 0, 8, 6), K(1.3f, 0, 8, 6), K(1.6f, 0));
        Rot(c, J.Spine, K(0, 0), K(0.3f, 0, 0, -4), K(1.3f, 0, 0, -4), K(1.6f, 0));
        return c;
    }

    private static AnimationClip BuildNod()
    {
        // Only the head and neck have curves. The second nod is smaller: 16 + 5 = 21 degrees at
        // 0.25 s, then 12 + 4 = 16 at 0.75 s.
        var c = new AnimationClip("Nod") { isLooping = false };
        Rot(c, J.Head, K(0, 0), K(0.25f, 16), K(0.5f, 0), K(0.75f, 12), K(1f, 0));
        Rot(c, J.Neck, K(0, 0), K(0.25f, 5), K(0.5f, 0), K(0.75f, 4), K(1f, 0));
        return c;
    }

    private static AnimationClip BuildIdleShift()
    {
        // Weight onto one leg and back.
        var c = new AnimationClip("IdleShift") { isLooping = false };
        const float h = J.HipHeight;
        // Set directly because HipsAt cannot move X. +X is the character's right, so the weight
        // goes onto the right leg; equal keys at 0.6 and 1.2 s hold it there.
        c.SetPositionCurves(P(J.Hips), (0f, new Vector3(0, h, 0)), (0.6f, new Vector3(0.04f, h - 0.015f, 0)), (1.2f, new Vector3(0.04f, h - 0.015f, 0)), (1.8f, new Vector3(0, h, 0)));
        Rot(c, J.Hips, K(0, 0), K(0.6f, 0, 0, -5), K(1.2f, 0, 0, -5), K(1.8f, 0));
        // Leans against the hip roll to keep the upper body near upright: -5 + 7 = 2 degrees.
        Rot(c, J.Spine, K(0, 0), K(0.6f, 0, 0, 7), K(1.2f, 0, 0, 7), K(1.8f, 0));
        // The 5 degrees of roll cancel the hips' -5, so the unloaded leg does not tilt sideways
        // with them.
        Rot(c, J.LeftUpLeg, K(0, 0), K(0.6f, -6, 0, 5), K(1.2f, -6, 0, 5), K(1.8f, 0));
        Rot(c, J.LeftLeg, K(0, 0), K(0.6f, 12), K(1.2f, 12), K(1.8f, 0));
        return c;
    }

    private static AnimationClip BuildIdleLook()
    {
        // A look to one side, then the other, then back.
        var c = new AnimationClip("IdleLook") { isLooping = false };
        // Head and neck yaw add up: 32 + 8 = 40 degrees, held from 0.4 to 0.9 s, then -22 - 6 =
        // -28 to the other side.
        Rot(c, J.Head, K(0, 0), K(0.4f, -4, 32), K(0.9f, -4, 32), K(1.3f, 2, -22), K(1.8f, 0));
        Rot(c, J.Neck, K(0, 0), K(0.4f, 0, 8), K(0.9f, 0, 8), K(1.3f, 0, -6), K(1.8f, 0));
        return c;
    }

    // The reactions are seen over the console's top edge during a duel, so they read from the head and the
    // shoulders first: big head moves, arms that come up into view, the body dipping and popping back.

    private static AnimationClip BuildBonked()
    {
        // 0 to 0.4 s: looks up at the boulder coming, hands up; 0.45 s: the bonk squashes the head and the knees
        // give; then two dizzy circles of the head and a wobbly stand-up back to the challenge stance.
        var c = new AnimationClip("Bonked") { isLooping = false };
        const float h = J.HipHeight;
        // The hit is a fall of 0.18 in 0.1 s, between 0.35 and 0.45 s. The head, neck, spine, arm
        // and leg curves also have keys at 0.45 s, so moving the impact means moving all of them.
        HipsAt(c, (0f, h), (0.35f, h + 0.02f), (0.45f, h - 0.16f), (0.7f, h - 0.12f), (1.6f, h - 0.1f), (2.1f, h + 0.01f), (2.4f, h));
        Rot(c, J.Head, K(0, 0), K(0.35f, -28), K(0.45f, 18, 0, 0), K(0.7f, 8, 0, 12), K(0.95f, 4, 0, -12),
            K(1.2f, 8, 0, 12), K(1.45f, 4, 0, -12), K(1.7f, 6, 0, 8), K(2.1f, 0, 0, -3), K(2.4f, 0));
        // The key at 0.42 s keeps the head at full size until just before the hit. Widening to
        // 1.16 while flattening to 0.78 roughly keeps the volume (1.16 x 1.16 x 0.78 is about
        // 1.05). The face and other pieces under this joint are squashed with it.
        c.SetScaleCurves(P(J.Head), (0f, Vector3.One), (0.42f, Vector3.One), (0.47f, new Vector3(1.16f, 0.78f, 1.16f)),
            (0.62f, new Vector3(0.95f, 1.06f, 0.95f)), (0.8f, Vector3.One), (2.4f, Vector3.One));
        Rot(c, J.Neck, K(0, 0), K(0.35f, -10), K(0.45f, 10), K(1.7f, 6), K(2.4f, 0));
        Rot(c, J.Spine, K(0, 0), K(0.35f, -8), K(0.45f, 16), K(0.7f, 12, 0, 6), K(1.2f, 12, 0, -6), K(1.7f, 8, 0, 4), K(2.4f, 0));
        Rot(c, J.LeftArm, K(0, 0, 0, -5), K(0.35f, -20, 0, -120), K(0.45f, -40, 0, -100), K(0.8f, -10, 0, -30), K(1.7f, -6, 0, -22), K(2.4f, 0, 0, -5));
        Rot(c, J.RightArm, K(0, 0, 0, 5), K(0.35f, -20, 0, 120), K(0.45f, -40, 0, 100), K(0.8f, -10, 0, 30), K(1.7f, -6, 0, 22), K(2.4f, 0, 0, 5));
        Rot(c, J.LeftForeArm, K(0, -8), K(0.35f, -70), K(0.45f, -95), K(0.8f, -20), K(2.4f, -8));
        Rot(c, J.RightForeArm, K(0, -8), K(0.35f, -70), K(0.45f, -95), K(0.8f, -20), K(2.4f, -8));
        // The knees stay bent until 1.6 s with the soles level: -30 + 52 - 22 = 0, then -24 + 44 -
        // 20 = 0.
        Rot(c, J.LeftUpLeg, K(0, 0), K(0.45f, -30, 0, -6), K(1.6f, -24, 0, -6), K(2.4f, 0));
        Rot(c, J.RightUpLeg, K(0, 0), K(0.45f, -30, 0, 6), K(1.6f, -24, 0, 6), K(2.4f, 0));
        Rot(c, J.LeftLeg, K(0, 0), K(0.45f, 52), K(1.6f, 44), K(2.4f, 0));
        Rot(c, J.RightLeg, K(0, 0), K(0.45f, 52), K(1.6f, 44), K(2.4f, 0));
        Rot(c, J.LeftFoot, K(0, 0), K(0.45f, -22), K(1.6f, -20), K(2.4f, 0));
        Rot(c, J.RightFoot, K(0, 0), K(0.45f, -22), K(1.6f, -20), K(2.4f, 0));
        return c;
    }

    private static AnimationClip BuildFrozen()
    {
        // Stiffens at once, arms wrapped round the chest, and shivers in quick small beats (about 12 a second);
        // from 1.7 s shakes it off with a shrug.
        var c = new AnimationClip("Frozen") { isLooping = false };
        const float h = J.HipHeight;
        // Head and spine keys are collected in lists because a loop generates most of them; both
        // open and close at zero rotation.
        var shiver = new List<(float, Vector3)> { K(0, 0) };
        var body = new List<(float, Vector3)> { K(0, 0) };
        for (int i = 0; i < 18; i++)
        {
            // Runs from 0.15 s to 0.15 + 17 x 0.085 = 1.595 s, just before the other curves let go
            // at 1.6 s. A 21st step would land on 1.85 s, where the head shake below already has a
            // key.
            float t = 0.15f + i * 0.085f;
            // Flips on each step, so the head is at yaw 7, roll 9 at 0.15 s and at -7, -9 at 0.235
            // s.
            float side = (i & 1) == 0 ? 1f : -1f;
            shiver.Add(K(t, 12, side * 7, side * 9));
            body.Add(K(t, -4, 0, side * 2.5f));
        }
        // Two wide turns, 14 degrees each way, replace the shiver and then settle to rest at 2.2
        // s.
        shiver.Add(K(1.85f, -6, 14, 0));
        shiver.Add(K(2.0f, -6, -14, 0));
        shiver.Add(K(2.2f, 0));
        body.Add(K(2.2f, 0));
        Rot(c, J.Head, shiver.ToArray());
        Rot(c, J.Spine, body.ToArray());
        HipsAt(c, (0f, h), (0.15f, h + 0.03f), (1.6f, h + 0.02f), (1.75f, h - 0.03f), (2.2f, h));
        Rot(c, J.Chest, K(0, 0), K(0.15f, -6), K(1.6f, -6), K(1.75f, 0, 0, 0), K(2.2f, 0));
        // Draws the chest in while the cold lasts. Like the arm curves, it repeats its values at
        // 0.15 and 1.6 s to hold the pose, then releases.
        c.SetScaleCurves(P(J.Chest), (0f, Vector3.One), (0.15f, new Vector3(0.94f, 1.04f, 0.94f)), (1.6f, new Vector3(0.94f, 1.04f, 0.94f)), (1.8f, Vector3.One), (2.2f, Vector3.One));
        // The hug needs the forearms' 100 degrees inward as well as this pose. At 1.8 s the arms
        // are thrown 60 degrees out, then drop through 40 to rest.
        Rot(c, J.LeftArm, K(0, 0, 0, -5), K(0.15f, -60, 30, -20), K(1.6f, -60, 30, -20), K(1.8f, 0, 0, -60), K(2.0f, 0, 0, -40), K(2.2f, 0, 0, -5));
        Rot(c, J.RightArm, K(0, 0, 0, 5), K(0.15f, -60, -30, 20), K(1.6f, -60, -30, 20), K(1.8f, 0, 0, 60), K(2.0f, 0, 0, 40), K(2.2f, 0, 0, 5));
        Rot(c, J.LeftForeArm, K(0, -8), K(0.15f, -10, 0, 100), K(1.6f, -10, 0, 100), K(1.8f, -20), K(2.2f, -8));
        Rot(c, J.RightForeArm, K(0, -8), K(0.15f, -10, 0, -100), K(1.6f, -10, 0, -100), K(1.8f, -20), K(2.2f, -8));
        Rot(c, J.LeftUpLeg, K(0, 0), K(0.15f, 0, 0, 4), K(1.6f, 0, 0, 4), K(2.2f, 0));
        Rot(c, J.RightUpLeg, K(0, 0), K(0.15f, 0, 0, -4), K(1.6f, 0, 0, -4), K(2.2f, 0));
        return c;
    }

    private static AnimationClip BuildTugged()
    {
        // Pulled forward from the pockets, arms flung back, two little steps to catch itself, then stands again.
        var c = new AnimationClip("Tugged") { isLooping = false };
        const float h = J.HipHeight;
        // Forward is +Z, which HipsAt cannot key. Only the hips joint moves, up to 0.18 ahead, and
        // it is back at 0 by the end, so the body finishes over its root.
        c.SetPositionCurves(P(J.Hips), (0f, new Vector3(0, h, 0)), (0.2f, new Vector3(0, h - 0.03f, 0.12f)),
            (0.5f, new Vector3(0, h - 0.01f, 0.18f)), (1.1f, new Vector3(0, h, 0.04f)), (1.4f, new Vector3(0, h, 0)));
        Rot(c, J.Spine, K(0, 0), K(0.2f, 22), K(0.5f, 18), K(0.8f, 6), K(1.4f, 0));
        // Counters the spine so that the face stays up toward the opponent: 22 - 24 = -2 degrees
        // at 0.2 s and 18 - 16 = 2 at 0.5 s.
        Rot(c, J.Head, K(0, 0), K(0.2f, -24), K(0.5f, -16, 10, 0), K(0.8f, -4, -10, 0), K(1.4f, 0));
        // Positive X throws the arms behind the body; the outward angle going 40, 70, 40 between
        // 0.2 and 0.5 s is the flail.
        Rot(c, J.LeftArm, K(0, 0, 0, -5), K(0.2f, 60, 0, -40), K(0.35f, 40, 0, -70), K(0.5f, 60, 0, -40), K(0.8f, 20, 0, -20), K(1.4f, 0, 0, -5));
        Rot(c, J.RightArm, K(0, 0, 0, 5), K(0.2f, 60, 0, 40), K(0.35f, 40, 0, 70), K(0.5f, 60, 0, 40), K(0.8f, 20, 0, 20), K(1.4f, 0, 0, 5));
        Rot(c, J.LeftForeArm, K(0, -8), K(0.2f, -30), K(0.5f, -10), K(1.4f, -8));
        Rot(c, J.RightForeArm, K(0, -8), K(0.2f, -30), K(0.5f, -10), K(1.4f, -8));
        Rot(c, J.LeftUpLeg, K(0, 0), K(0.3f, -30), K(0.55f, 0), K(0.8f, 0), K(1.4f, 0));
        // The zero key at 0.55 s holds this thigh back until the left one has come down, so the
        // steps follow each other: left at 0.3 s, right at 0.7 s.
        Rot(c, J.RightUpLeg, K(0, 0), K(0.3f, 0), K(0.55f, 0), K(0.7f, -28), K(0.95f, 0), K(1.4f, 0));
        Rot(c, J.LeftLeg, K(0, 0), K(0.3f, 30), K(0.55f, 0), K(1.4f, 0));
        Rot(c, J.RightLeg, K(0, 0), K(0.7f, 30), K(0.95f, 0), K(1.4f, 0));
        return c;
    }
}
