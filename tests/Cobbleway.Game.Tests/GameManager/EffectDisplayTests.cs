/*
 * Checks how an effect's kind and value turn into what the player sees: the text on a label and
 * the one picture switched on among several. Both tests start a full game scene, because the
 * objects they build live in its world and the money text depends on the user's income per second.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.GameManagerTests;

public sealed class EffectDisplayTests : IDisposable
{
    readonly GameScene scene = new();

    public void Dispose() => scene.Stop();

    [Theory]
    [InlineData(EffectType.IncomeBooster, 2f, "X2")]
    [InlineData(EffectType.CarSpeedBooster, 1.5f, "X1.5")]
    [InlineData(EffectType.FameBooster, 3f, "X3")]
    [InlineData(EffectType.ReduceCost, 0.1f, "-90%")]
    [InlineData(EffectType.ReduceCost, 0.5f, "-50%")]
    [InlineData(EffectType.MoneyByCPS, 60f, "150K")]      // 2500 a second for a minute
    [InlineData(EffectType.Money, 5f, "unchanged")]
    [InlineData(EffectType.WalkSpeedBooster, 2f, "unchanged")]
    public void An_effects_value_is_shown_by_its_kind(EffectType type, float value, string expected)
    {
        // Seeded before the start, as the income is read while the scene loads. MoneyByCPS then
        // gives 2500 * 60 = 150000, shown as "150K"; ReduceCost shows the part saved, so 0.1 gives
        // "-90%".
        scene.SeedUser("\"cps\":2500");
        scene.Start();
        var label = new SceneObject(scene.host.world, "Value").AddComponent<UIText>();
        // A preset text shows when a kind is left alone: Money and WalkSpeedBooster must not touch
        // the label.
        label.text = "unchanged";
        Utils.UpdateValueText(label, new EffectMaster { EffectType = type, Value = value });
        Assert.Equal(expected, label.text);
    }

    [Fact]
    public void Only_the_picture_of_the_effects_kind_is_shown()
    {
        scene.Start();
        var map = new Dictionary<EffectType, SceneObject>
        {
            [EffectType.CarSpeedBooster] = new SceneObject(scene.host.world, "speed"),
            [EffectType.FameBooster] = new SceneObject(scene.host.world, "fame"),
            [EffectType.ReduceCost] = new SceneObject(scene.host.world, "cost"),
        };
        Utils.UpdateRewardImage(map, new EffectMaster { EffectType = EffectType.FameBooster });
        Assert.Equal(new[] { false, true, false }, map.Values.Select(o => o.activeSelf));
        // A kind without a picture in the map throws, and the message names the kind.
        var ex = Assert.Throws<InvalidOperationException>(() => Utils.UpdateRewardImage(map, new EffectMaster { EffectType = EffectType.IncomeBooster }));
        Assert.Contains("IncomeBooster", ex.Message);
    }
}
