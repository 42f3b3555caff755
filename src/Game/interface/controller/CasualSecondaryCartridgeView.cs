using Handheld.Engine.UI;

namespace Orvane;

/// <summary>The root of the cartridge overlay and reward views. Minimal for now: its template references.</summary>
public class CasualSecondaryCartridgeView : OVBehaviour
{
    public Canvas? canvas;
    public RectTransform? safeArea;
    public Image? backdrop;
    public Image? picture;
    public GameLocalizedLabel? title;
    public GameLocalizedLabel? subtitle;
    public Button? continueButton;
}
