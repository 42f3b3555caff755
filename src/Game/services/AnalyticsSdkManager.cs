using System.Collections;
using Handheld.Engine.Services;

namespace Orvane.Hearthkit;

/// <summary>Switches the analytics SDK's collection on once its dependency check has answered, whatever the answer.</summary>
[ExecutionOrder(-15)]
public class AnalyticsSdkManager : BaseManager
{
    public override void Start() => StartRoutine(CheckThenCollect());

    private static IEnumerator CheckThenCollect()
    {
        var sdk = Services.Analytics;
        var check = sdk.CheckDependenciesAsync();
        while (!check.IsCompleted) yield return null;
        sdk.CollectionEnabled = true;
    }
}
