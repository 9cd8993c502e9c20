using System.Reflection;
using Cobbleway.Engine;
using Halvex.Cobbleway;
using Xunit.Sdk;

namespace Cobbleway.Game.Tests;

/// <summary>
/// After every test the world it left running is torn down, so a scene one test forgot to stop
/// cannot go on saving or logging into the next. Its shared events go with it.
/// </summary>
[AttributeUsage(AttributeTargets.Assembly | AttributeTargets.Class | AttributeTargets.Method)]
public sealed class IsolatedWorldAttribute : BeforeAfterTestAttribute
{
    public override void After(MethodInfo methodUnderTest)
    {
        if (World.HasCurrent) World.Current.Quit();
        // The ad manager and the analytics layer live for the process; each test is a new one.
        Halvex.Ads.AdManagerFactory.adManager = null;
        // A start-up check still running would mark the next test's analytics ready.
        Halvex.Analytics.GameAnalytics.StartupCheck?.Wait(5000);
        Halvex.Analytics.AnalyticsSdk.Configure(null, null);
        Halvex.Analytics.AnalyticsSdk.PlayerAllowsCollection = true;
        Configs.AnalyticsAppIsReady = false;
    }
}
