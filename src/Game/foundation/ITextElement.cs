namespace Orvane;

/// <summary>
/// A text component that localization writes into besides the interface's own text: rich-text and 3D text
/// components implement it so labels and translated elements can drive them.
/// </summary>
public interface ITextElement
{
    string text { get; set; }
}
