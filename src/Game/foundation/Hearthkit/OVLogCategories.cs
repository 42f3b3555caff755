namespace Orvane.Hearthkit;

/// <summary>Which platform log categories print (test builds only).</summary>
[Flags]
public enum OVLogCategories
{
    None = 0,
    Resources = 1,
    Requests = 2,
    Ads = 4,
}
