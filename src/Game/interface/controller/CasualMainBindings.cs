using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The authored references of the casual interface's main canvas, beside its controller.</summary>
public class CasualMainBindings : OVBehaviour
{
    public int schemaVersion = 1;
    public SceneObject? notification;
    public Button? play;
    public Button? fight;
    public Button? collect;
    public Button? collectVideo;
    public Button? collection;
    public Button? map;
    public Button? shop;
    public Button? records;
    public Button? closeCollection;
    public Button? previous;
    public Button? next;
    public Button? equip;
    public Button? home;
    public Button? matchmaking;

    /// <summary>The guide's lock marker over the rival it walks to.</summary>
    public MatchmakingTargetView? matchmakingTarget;

    public Text? playerScore;
    public Text? rivalScore;
    public Text? countdown;
    public Text? best;
    public Text? timer;
    public Text? currency;
    public SceneObject? challenge;
    public SceneObject? rivalContainer;
    public SceneObject? timerContainer;
    public RectTransform? currencyContainer;
    public RectTransform? screenHost;
}
