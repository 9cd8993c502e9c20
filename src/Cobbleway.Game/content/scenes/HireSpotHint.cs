using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Says what a station's manager board is: "Hire" and the price over it once the tutorial is over,
/// and a gentle pulse of the board (with the price in green) while the player can pay it.
/// </summary>
public sealed class HireSpotHint : Component
{
    public const string Caption = "Hire";
    /// <summary>Seconds of one pulse, and how much bigger the board grows at its height.</summary>
    public const float PulsePeriod = 1.1f, PulseGrowth = 0.12f;

    static readonly ColorRgba PayableColor = new(0.55f, 0.92f, 0.35f, 1f);
    static readonly ColorRgba TooDearColor = new(0.99f, 0.94f, 0.82f, 1f);

    public IManagerHiring? place;
    public SceneObject? board;
    public UIText? label;

    double shownCost = double.NaN;
    NumberDisplayMode shownMode;
    string line = "";
    float clock;

    /// <summary>Whether the board pulses now: it is up and its manager can be paid.</summary>
    public bool Pulsing { get; private set; }

    protected override void Update()
    {
        if (board == null || place == null || label == null) return;
        GameManager gm = GameManager.Instance;
        bool up = board.activeInHierarchy && gm.IsFinishTutorial();
        if (!up)
        {
            if (label.text.Length > 0) label.text = "";
            StopPulse();
            return;
        }
        double cost = place.GetManagerCost();
        NumberDisplayMode mode = DesktopShell.Of(world).options.numberDisplay;
        if (cost != shownCost || mode != shownMode)
        {
            shownCost = cost;
            shownMode = mode;
            line = Caption + " " + NumberDisplay.Format(cost);
        }
        if (!ReferenceEquals(label.text, line)) label.text = line;
        if (gm.GetUserMoney() < cost)
        {
            label.color = TooDearColor;
            StopPulse();
            return;
        }
        label.color = PayableColor;
        Pulsing = true;
        clock += world.time.deltaTime;
        float k = 1f + PulseGrowth * 0.5f * (1f - MathF.Cos(MathF.Tau * clock / PulsePeriod));
        board.localScale = new Vec3(k, k, 1f);
    }

    void StopPulse()
    {
        if (!Pulsing) return;
        Pulsing = false;
        clock = 0f;
        if (board != null) board.localScale = Vec3.one;
    }
}
