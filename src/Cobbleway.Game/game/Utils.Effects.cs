using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

public static partial class Utils
{
    /// <summary>
    /// Shows an effect's value: boosters as "X2", a cost reduction as "-90%" (for a value of 0.1),
    /// a coin gift as the money it pays at the current income per second. Other kinds leave the
    /// label as it is.
    /// </summary>
    public static void UpdateValueText(UIText? label, EffectMaster m)
    {
        if (label == null) return;
        switch (m.EffectType)
        {
            case EffectType.IncomeBooster:
            case EffectType.CarSpeedBooster:
            case EffectType.FameBooster:
                label.text = string.Format(CultureInfo.InvariantCulture, Strings.MultiplierText, m.Value);
                break;
            case EffectType.ReduceCost:
                int percent = (int)MathF.Round((1f - m.Value) * 100f, MidpointRounding.ToEven);
                label.text = string.Format(CultureInfo.InvariantCulture, Strings.PercentReduceText, percent);
                break;
            case EffectType.MoneyByCPS:
                label.text = NumberDisplay.Format(GameManager.Instance.GetCps() * m.Value);
                break;
        }
    }

    /// <summary>Hides every picture of the map, then shows the one of the effect's kind; a kind the map lacks is an error of the scene.</summary>
    public static void UpdateRewardImage(Dictionary<EffectType, SceneObject> map, EffectMaster m)
    {
        foreach (SceneObject o in map.Values) o.SetActive(false);
        if (!map.TryGetValue(m.EffectType, out SceneObject? shown))
            throw new InvalidOperationException($"UpdateRewardImage: no picture for the effect type {m.EffectType}");
        shown.SetActive(true);
    }
}
