using Handheld.Engine.Rendering;

namespace Orvane;

/// <summary>
/// A text drawn in an arcade game's own scene (a 3D text on the game camera's picture), which localized labels
/// write into like any text element; the overlays colour it.
/// </summary>
public class ArcadeLabel : Behaviour, ITextElement
{
    [NonSerialized] private TextMeshRenderer? mesh;

    private TextMeshRenderer? Mesh => mesh ??= GetComponent<TextMeshRenderer>();

    public string text
    {
        get => Mesh is { } m ? m.text : "";
        set
        {
            if (Mesh is { } m && m.text != value) m.text = value ?? "";
        }
    }

    public Color color
    {
        get => Mesh is { } m ? m.color : Color.white;
        set
        {
            if (Mesh is { } m) m.color = value;
        }
    }
}
