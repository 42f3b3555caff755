namespace Orvane;

/// <summary>A candy pickup, taken by walking into it. Minimal for now: the type the avatar's aim leaves alone.</summary>
public class CollectableCandy : BaseCollectable
{
}
