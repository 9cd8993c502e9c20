using System.Collections;
using System.Reflection;
using Cobbleway.Engine;
using Halvex.Cobbleway;
using Xunit.Sdk;

namespace Cobbleway.Game.Tests;

/// <summary>
/// After every test: the world it left running is torn down and the shared events forget their
/// listeners, so a scene one test forgot to stop cannot answer another test's events.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class IsolatedWorldAttribute : BeforeAfterTestAttribute
{
    static readonly FieldInfo events = typeof(EventManager).GetField("eventDictionary", BindingFlags.NonPublic | BindingFlags.Static)
        ?? throw new InvalidOperationException("EventManager keeps no eventDictionary");

    public override void After(MethodInfo methodUnderTest)
    {
        if (World.HasCurrent) World.Current.Quit();
        // The ad manager and the analytics layer live for the process; each test is a new one.
        Halvex.Ads.AdManagerFactory.adManager = null;
        Halvex.Analytics.AnalyticsSdk.Configure(null, null);
        Halvex.Analytics.AnalyticsSdk.PlayerAllowsCollection = true;
        Configs.AnalyticsAppIsReady = false;
        foreach (object e in ((IDictionary)events.GetValue(null)!).Values)
            e.GetType().GetMethod("RemoveAllListeners")!.Invoke(e, null);
    }
}
