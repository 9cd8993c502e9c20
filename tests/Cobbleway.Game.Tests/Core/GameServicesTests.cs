using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Core;

public class GameServicesTests
{
    /// <summary>
    /// Counts its calls and is a Component, so the tests can destroy its scene object and see Pick
    /// pass it over.
    /// </summary>
    sealed class Sfx : Component, IUpgradeSfx
    {
        public int played;
        public void TriggerUpgradeSfx() => played++;
    }

    [Fact]
    public void Each_world_has_one_record_kept_across_scene_loads_and_starting_with_do_nothing_services()
    {
        var a = new World();
        var b = new World();
        GameServices record = GameServices.Of(a);
        Assert.Same(record, GameServices.Of(a));
        Assert.NotSame(record, GameServices.Of(b));

        a.RegisterScene("One", _ => { });
        a.RegisterScene("Two", _ => { });
        a.LoadSceneNow("One");
        a.LoadSceneNow("Two");
        Assert.Same(record, GameServices.Of(a));

        a.MakeCurrent();
        Assert.Same(record, GameServices.Current);

        // Reflection takes in public fields added later too, so a new service without a do-nothing
        // default fails here under its own name.
        foreach (var field in typeof(GameServices).GetFields())
        {
            object? value = field.GetValue(record);
            Assert.NotNull(value);
            Assert.False(GameServices.IsProvided(value), field.Name);
        }
        record.upgradeSfx.TriggerUpgradeSfx();
        Assert.Equal(Configs.CoefficientDefaultValue, record.adsIncomeMultiplier.GetAdsIncomeMultiplier());
        Assert.False(record.adService.ShowMultipleIncome());
    }

    [Fact]
    public void A_wired_service_wins_until_it_is_destroyed_then_the_record_answers_and_a_destroyed_one_there_is_skipped()
    {
        var world = new World().MakeCurrent();
        Sfx wired = new SceneObject(world, "Wired").AddComponent<Sfx>();
        Sfx registered = new SceneObject(world, "Registered").AddComponent<Sfx>();
        GameServices record = GameServices.Of(world);
        record.upgradeSfx = registered;

        Assert.Same(wired, GameServices.Pick<IUpgradeSfx>(wired, record.upgradeSfx));
        Assert.Same(registered, GameServices.Pick<IUpgradeSfx>(null, record.upgradeSfx));
        // The variable still holds a non-null reference after this, so Pick has to notice
        // destruction and not just test for null.
        Component.Destroy(wired.gameObject);
        Assert.Same(registered, GameServices.Pick<IUpgradeSfx>(wired, record.upgradeSfx));
        Component.Destroy(registered.gameObject);
        // Both candidates are destroyed by now, and the caller still gets an object it can call.
        Assert.False(GameServices.IsProvided(GameServices.Pick<IUpgradeSfx>(wired, record.upgradeSfx)));
    }

    [Fact]
    public void A_service_that_is_neither_wired_nor_registered_is_not_looked_for_in_the_scene()
    {
        // One way to a service: the wired field or the record, never a search behind them.
        var world = new World().MakeCurrent();
        GameServices record = GameServices.Of(world);
        Sfx inScene = new SceneObject(world, "InScene").AddComponent<Sfx>();
        world.Step(0.1f);
        Assert.False(GameServices.IsProvided(GameServices.Pick<IUpgradeSfx>(null, record.upgradeSfx)));

        record.upgradeSfx = inScene;
        Assert.Same(inScene, GameServices.Pick<IUpgradeSfx>(null, record.upgradeSfx));
    }
}
