using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The caption shown on the big screen after a result, root of "GameUI/Views/CasualClubCaptionView"; lives under the room.</summary>
public class CasualClubCaptionView : OVBehaviour
{
    public const string ObjectName = "Result on club screen";

    public Text? title;
}
