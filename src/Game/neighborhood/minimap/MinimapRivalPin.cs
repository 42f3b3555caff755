using Handheld.Engine.UI;

namespace Orvane;

/// <summary>A rival's pin on the minimap: its fill shows the rival's rank.</summary>
public class MinimapRivalPin : Behaviour
{
    public Image? fill;
}
