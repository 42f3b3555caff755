namespace Orvane;

/// <summary>The casual interface's main view bindings. Minimal for now: the guide's lock marker.</summary>
public class CasualMainBindings : OVBehaviour
{
    public MatchmakingTargetView? matchmakingTarget;
}
