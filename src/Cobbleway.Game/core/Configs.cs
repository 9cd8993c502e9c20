using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>The game's fixed numbers, tags, animation names, colours and effect keys.</summary>
public static class Configs
{
    /// <summary>A moving object has arrived when closer than this to its destination.</summary>
    public const float DistanceThreshold = 0.1f;

    // Scene-object tags of the three kinds of place and of their manager figures.
    public const string TagTransportHouse = "TransportHouse";
    public const string TagBoardingGate = "BoardingGate";
    public const string TagLobbyArea = "LobbyArea";
    public const string TagManagerLobby = "ManagerLobby";
    public const string TagManagerBoarding = "ManagerBoarding";
    public const string TagManagerTransportHouse = "ManagerTransportHouse";

    // Animation state names.
    public const string AnimationRunName = "Run";
    public const string AnimationIdleName = "Idle";
    public const string AnimationStretchName = "Stretch";
    public const string AnimationDanceName = "Dance";
    /// <summary>The fun animations a queued passenger picks from.</summary>
    public static readonly string[] FunAnimNames = { AnimationStretchName, AnimationDanceName };
    public const string AnimationOpenName = "Open";
    public const string AnimationCloseName = "Close";
    public const string AnimationIdle2Name = "Idle2";
    public const string AnimationWaveName = "Wave";

    /// <summary>Offline income is paid for at most this many seconds.</summary>
    public const int SecondsInHour = 3600;

    // Step from one queue slot to the next, times the place's slot spacing.
    public const float XOffset = 0.5f;
    public const float YOffset = 0.25f;

    // Effect keys: the hash of the effect template's name.
    public static readonly int VfxHashEarningMoney = TextHash.StringToHash("EarningMoney");
    public static readonly int VfxHashTapOnScreen = TextHash.StringToHash("TapOnScreen");
    public static readonly int VfxHashAngry = TextHash.StringToHash("angry");
    public static readonly int VfxHashSmile = TextHash.StringToHash("smile");
    public static readonly int VfxHashBuyNewTransport = TextHash.StringToHash("BuyNewTransport");
    public static readonly int VfxHashUnlockStation = TextHash.StringToHash("UnlockStation");

    /// <summary>Number of global coefficients.</summary>
    public const int CoefficientNum = 4;
    /// <summary>Neutral value of a coefficient.</summary>
    public const float CoefficientDefaultValue = 1f;

    /// <summary>Price text when affordable (21, 144, 21).</summary>
    public static readonly ColorRgba EnoughMoneyColor = new(0.08235294f, 0.5647059f, 0.08235294f, 1f);
    /// <summary>Price text when not affordable (219, 52, 54).</summary>
    public static readonly ColorRgba NotEnoughMoneyColor = new(0.85882354f, 0.20392157f, 0.21176471f, 1f);
    /// <summary>Tint of a locked vehicle item (85, 97, 119).</summary>
    public static readonly ColorRgba LockedCarColor = new(0.33333334f, 0.38039216f, 0.46666667f, 1f);

    public const int DEFAULT_ENTRANCE_MANAGER_ID = 1;
    public const int DEFAULT_BOARDING_MANAGER_ID = 2;
    public const int TRANSPORT_START_LEVEL = 1;
    /// <summary>Decimal places of every money rounding (halves to even).</summary>
    public const int ROUND_DIGITS = 2;

    // Set by the analytics start-up check, which may finish off the main thread.
    static volatile bool analyticsAppIsReady;

    /// <summary>Whether the analytics SDK is ready; false at start.</summary>
    public static bool AnalyticsAppIsReady
    {
        get => analyticsAppIsReady;
        set => analyticsAppIsReady = value;
    }
}
