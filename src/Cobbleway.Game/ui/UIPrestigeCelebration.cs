using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The short moment after a station's prestige: a banner springs up under the top bar with the
/// station's name and what the reset gained (its new income multiplier, in the prestige popup's
/// "x{0}" form and in the game's own number units, and the income added to every station), the
/// station flashes and the unlock and coin sounds play. It catches no taps and goes by itself.
/// </summary>
public class UIPrestigeCelebration : Component
{
    public const float ShowSeconds = 3.2f;
    const float PopSeconds = 0.25f, FadeSeconds = 0.35f;
    public const string TitleText = "{0} starts again!";
    public const string MultiplierText = "Income x{0} ({1})";
    public const string AdditionText = "+{0}% income everywhere";

    public SceneObject? banner;
    public UIText? titleText, multiplierText, additionText;

    float shownFor = -1f;

    public bool IsPlaying => shownFor >= 0f;

    protected override void Awake() => banner?.SetActive(false);

    /// <summary>Celebrates the prestige the station has just been through with the multiplier it got.</summary>
    public void Play(TransportHouse station, double multiplier)
    {
        TransportStationData data = station.GetTransportStationData();
        if (titleText != null) titleText.text = string.Format(CultureInfo.InvariantCulture, TitleText, data.GetStationName());
        if (multiplierText != null)
            multiplierText.text = string.Format(CultureInfo.InvariantCulture, MultiplierText,
                multiplier.ToString("N1", CultureInfo.InvariantCulture), "x" + NumberDisplay.Format(multiplier));
        if (additionText != null)
            additionText.text = string.Format(CultureInfo.InvariantCulture, AdditionText, UIPrestigePopup.PercentText(data.GetTotalIncomeAddition()));
        GameServices services = GameServices.Of(world);
        Vec3 at = station.gameObject.Find("MainBuilding")?.position ?? station.gameObject.position;
        services.placedEffects.TriggerAt(Configs.VfxHashUnlockStation, at);
        services.placedEffects.TriggerAt(Configs.VfxHashEarningMoney, at + new Vec3(0f, 1f, 0f));
        services.unlockSfx.TriggerUnlockSfx();
        services.coinReceiveSfx.TriggerCoinReceiveSfx();
        shownFor = 0f;
        if (banner != null)
        {
            banner.SetActive(true);
            banner.localScale = new Vec3(0.6f, 0.6f, 1f);
        }
    }

    protected override void Update()
    {
        if (shownFor < 0f || banner == null) return;
        shownFor += world.time.deltaTime;
        if (shownFor >= ShowSeconds)
        {
            shownFor = -1f;
            banner.SetActive(false);
            return;
        }
        // Springs up past its size and settles; shrinks away at the end.
        float k = shownFor < PopSeconds ? Easing.Evaluate(Ease.OutBack, shownFor / PopSeconds) * 0.4f + 0.6f
            : shownFor > ShowSeconds - FadeSeconds ? 1f - 0.4f * ((shownFor - (ShowSeconds - FadeSeconds)) / FadeSeconds)
            : 1f;
        banner.localScale = new Vec3(k, k, 1f);
    }
}
