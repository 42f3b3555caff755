using Handheld.Engine.Animation;

namespace Handheld.Content.Characters;

/// <summary>
/// The character controller. Parameters: bools "Walk" and "seat", float "Speed" (walk pace, 1 by default),
/// triggers "Idle", "Challenge", "EndChallenge", "Dance", "Defeat", "Wave" and "Attack" + spell id (0 to 2). Base
/// layer states: "Idle" (default), "Walk", "Gaming" (seated at a console), "Challenge", "Dance", "Defeat", "Wave", and
/// the spell hit reactions "Attack0" (boulder), "Attack1" (frost), "Attack2" (magnet), which go back to "Challenge":
/// a rival is hit only during a duel, and it takes up its stance again once it recovers. Layer "Personality" (weight 0,
/// raised by code while a gesture plays) holds "Empty" and the gestures "Wave", "Nod", "IdleShift", "IdleLook",
/// cross-faded by full path ("Personality.Wave").
/// </summary>
public static class CharacterAnimatorFactory
{
    public const string PersonalityLayer = "Personality";

    private static readonly Lazy<AnimatorController> shared = new(Create);

    /// <summary>One controller for every character (controllers are shared assets).</summary>
    public static AnimatorController Shared => shared.Value;

    public static AnimatorController Create()
    {
        var c = new AnimatorController("Character");
        c.AddParameter("Walk", AnimatorControllerParameterType.Bool);
        c.AddParameter("seat", AnimatorControllerParameterType.Bool);
        c.AddParameter("Speed", AnimatorControllerParameterType.Float).defaultFloat = 1f;
        foreach (var t in new[] { "Idle", "Challenge", "EndChallenge", "Dance", "Defeat", "Wave" })
            c.AddParameter(t, AnimatorControllerParameterType.Trigger);
        for (int id = 0; id < CharacterClips.ReactionCount; id++)
            c.AddParameter(AttackTrigger(id), AnimatorControllerParameterType.Trigger);

        var sm = c.layers[0].stateMachine;
        var idle = sm.AddState("Idle", CharacterClips.Idle);
        var walk = sm.AddState("Walk", CharacterClips.Walk);
        walk.speedParameter = "Speed";
        walk.speedParameterActive = true;
        var gaming = sm.AddState("Gaming", CharacterClips.Sit);
        var challenge = sm.AddState("Challenge", CharacterClips.Challenge);
        var dance = sm.AddState("Dance", CharacterClips.Dance);
        var defeat = sm.AddState("Defeat", CharacterClips.Defeat);
        var wave = sm.AddState("Wave", CharacterClips.Wave);

        When(idle.AddTransition(walk), 0.15f, (AnimatorConditionMode.If, "Walk"));
        When(walk.AddTransition(idle), 0.2f, (AnimatorConditionMode.IfNot, "Walk"));
        When(idle.AddTransition(gaming), 0.3f, (AnimatorConditionMode.If, "seat"));
        When(walk.AddTransition(gaming), 0.3f, (AnimatorConditionMode.If, "seat"));
        When(gaming.AddTransition(idle), 0.3f, (AnimatorConditionMode.IfNot, "seat"));
        var back = wave.AddTransition(idle, defaultExitTime: true);
        back.exitTime = 1f;
        back.duration = 0.25f;

        When(sm.AddAnyStateTransition(challenge), 0.15f, (AnimatorConditionMode.If, "Challenge"));
        When(sm.AddAnyStateTransition(dance), 0.2f, (AnimatorConditionMode.If, "Dance"));
        When(sm.AddAnyStateTransition(defeat), 0.2f, (AnimatorConditionMode.If, "Defeat"));
        When(sm.AddAnyStateTransition(wave), 0.2f, (AnimatorConditionMode.If, "Wave"));
        for (int id = 0; id < CharacterClips.ReactionCount; id++)
        {
            var hit = sm.AddState(AttackTrigger(id), CharacterClips.Reaction(id));
            // A quick blend: the hit must land on the frame the spell does. A second hit restarts the reaction.
            When(sm.AddAnyStateTransition(hit), 0.08f, (AnimatorConditionMode.If, AttackTrigger(id))).canTransitionToSelf = true;
            var recover = hit.AddTransition(challenge, defaultExitTime: true);
            recover.exitTime = 1f;
            recover.duration = 0.2f;
        }
        // "Idle" and "EndChallenge" are used up wherever the character is, so a stray one cannot cut the next
        // dance or challenge short; in Idle they just restart it.
        When(sm.AddAnyStateTransition(idle), 0.25f, (AnimatorConditionMode.If, "Idle")).canTransitionToSelf = true;
        When(sm.AddAnyStateTransition(idle), 0.25f, (AnimatorConditionMode.If, "EndChallenge")).canTransitionToSelf = true;

        var personality = c.AddLayer(PersonalityLayer);
        personality.defaultWeight = 0f;
        var ps = personality.stateMachine;
        ps.AddState("Empty");
        ps.AddState("Wave", CharacterClips.Wave);
        ps.AddState("Nod", CharacterClips.Nod);
        ps.AddState("IdleShift", CharacterClips.IdleShift);
        ps.AddState("IdleLook", CharacterClips.IdleLook);
        return c;
    }

    /// <summary>The trigger (and state) of the reaction to spell <paramref name="id"/>.</summary>
    public static string AttackTrigger(int id) => "Attack" + id.ToString(System.Globalization.CultureInfo.InvariantCulture);

    private static AnimatorStateTransition When(AnimatorStateTransition t, float seconds, params (AnimatorConditionMode mode, string parameter)[] conditions)
    {
        t.hasFixedDuration = true;
        t.duration = seconds;
        foreach (var (mode, p) in conditions) t.AddCondition(mode, 0f, p);
        return t;
    }
}
