using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The invitation picker, root of "GameUI/Views/CasualClubInvitationView": the beaten rivals in a scrolling list.</summary>
public class CasualClubInvitationView : OVBehaviour
{
    public RectTransform? panel;
    public ScrollRect? scroll;

    /// <summary>Shown when nobody can be invited.</summary>
    public SceneObject? empty;
    public Button? close;
    public Button? play;
    public Button? random;

    /// <summary>The row every entry is copied from; kept inactive in the view.</summary>
    public CasualClubRivalRow? rowTemplate;
}
