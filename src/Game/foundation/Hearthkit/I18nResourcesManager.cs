namespace Orvane.Hearthkit;

/// <summary>The platform's string tables by language code. Minimal for now: the tables are loaded with the localization work.</summary>
[ExecutionOrder(-15)]
public class I18nResourcesManager : BaseManager
{
    public readonly Dictionary<string, Dictionary<string, string>> i18ns = new();
}
