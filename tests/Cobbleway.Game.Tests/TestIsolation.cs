using System.Reflection;
using Cobbleway.Engine;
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
    }
}
