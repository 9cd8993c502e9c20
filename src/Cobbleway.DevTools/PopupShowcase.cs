using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// A developer tool for looking at the popups (COBBLEWAY_SHOWCASE): plays a short script on the
/// main scene through the event system, so a windowed run with --screenshot shows a popup in the
/// state asked for. Steps are separated by ';' and run one after another, each when the input of
/// the one before has played out:
/// <c>tutorial</c> (finish the tutorial), <c>managers</c> (show the station managers now), <c>money=N</c>, <c>tap=entrance|gateN|stationN|managerentrance|managergateN|managerstationN</c>, <c>open=stationN</c> (the station's popup, as its building's tap),
/// <c>press=NAME</c> or <c>press=NAME#K</c> (the K-th button of that name in the popup on top),
/// <c>scroll=N</c>, <c>hold=NAME</c> (press without releasing), <c>esc</c>, <c>wait=FRAMES</c>,
/// <c>unlock=stationN</c>, <c>buy=stationN:COUNT</c>, <c>level=stationN:LEVEL</c>, <c>gatelevel=gateN:LEVEL</c>,
/// <c>look=X,Y,SIZE</c> (the camera looks at scene point X, Y with half-height SIZE),
/// <c>noslots=stationN</c> (a station not built yet), <c>recover=managergateN</c> (the boost ended a second ago). The last few are shortcuts into
/// the data to reach late-game states quickly. <c>show=settings|statistics|freegift|paidgift|welcome|rating</c> opens that window
/// directly, <c>ads</c> starts the ad layer as the start scene does, and <c>film</c> starts a rewarded film once one has loaded.
/// </summary>
public sealed class PopupShowcase : IWorldSystem
{
    public const string EnvironmentVariable = "COBBLEWAY_SHOWCASE";

    readonly World world;
    readonly string[] steps;
    int next;
    int waitFrames = 30;
    ScriptedInput? input;

    PopupShowcase(World world, string script)
    {
        this.world = world;
        steps = script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
    }

    public static void InstallFromEnvironment(World world)
    {
        if (Environment.GetEnvironmentVariable(EnvironmentVariable) is not { Length: > 0 } script) return;
        world.AddLateSystem(new PopupShowcase(world, script));
        Log.Info("PopupShowcase - " + script);
    }

    public void Tick(World w)
    {
        MainScene.Parts? parts = MainScene.Current(w);
        if (parts == null || next >= steps.Length) return;
        if (input == null || w.input != input)
        {
            input = w.input as ScriptedInput ?? ScriptedInput.Install(w);
            w.input = input;
        }
        if (input.PendingFrames > 0) return;
        if (--waitFrames > 0) return;
        waitFrames = 12;
        try { Run(parts, steps[next]); }
        catch (Exception ex) { Log.Error($"PopupShowcase - step '{steps[next]}' failed: {ex.Message}"); }
        next++;
    }

    void Run(MainScene.Parts parts, string step)
    {
        string key = step, arg = "";
        int eq = step.IndexOf('=');
        if (eq >= 0) { key = step[..eq]; arg = step[(eq + 1)..]; }
        GameManager gm = parts.gameManager;
        switch (key)
        {
            case "tutorial":
                if (!gm.IsFinishTutorial()) EventManager.GetEventObject<FinishTutorial>().Invoke();
                break;
            case "managers":
                EventManager.GetEventObject<ShowManagers>().Invoke();
                break;
            case "money":
                gm.HandleUserMoneyChanged(MoneyChangeType.Earning, double.Parse(arg, CultureInfo.InvariantCulture) - gm.GetUserMoney());
                break;
            case "tap":
                TapWorld(parts, Target(parts, arg));
                break;
            case "open":
                // As a tap on the building does, where parked carts would take a tap.
                Station(parts, arg).HandleOnHouseClicked();
                break;
            case "press":
            case "hold":
                UIButton? b = FindButton(arg);
                if (b == null) { Log.Error("PopupShowcase - no button " + arg); break; }
                if (key == "press") input!.TapUI(b);
                else input!.Press(b.GetComponent<UIRect>()!.GetScreenCenter());
                break;
            case "scroll":
                input!.MoveTo(new Vec2(world.screenWidth * 0.5f, world.screenHeight * 0.55f)).Scroll(float.Parse(arg, CultureInfo.InvariantCulture));
                break;
            case "look":
                {
                    string[] a = arg.Split(',');
                    Camera cam = parts.camera;
                    cam.orthographicSize = float.Parse(a[2], CultureInfo.InvariantCulture);
                    cam.gameObject.position = new Vec3(float.Parse(a[0], CultureInfo.InvariantCulture), float.Parse(a[1], CultureInfo.InvariantCulture), 0f);
                    parts.cameraController.ApplyCameraMove(Vec3.zero);
                    break;
                }
            case "esc":
                input!.PressKey(KeyCode.Escape);
                break;
            case "wait":
                waitFrames = int.Parse(arg, CultureInfo.InvariantCulture);
                break;
            case "unlock":
                TransportHouse toUnlock = Station(parts, arg);
                gm.HandleUserMoneyChanged(MoneyChangeType.Earning, toUnlock.houseData.GetUnlockCost());
                EventManager.GetEventObject<UnlockTransportHouseEvent>().Invoke(toUnlock.houseData.GetId());
                break;
            case "buy":
                {
                    string[] a = arg.Split(':');
                    TransportHouse h = Station(parts, a[0]);
                    int count = int.Parse(a[1], CultureInfo.InvariantCulture);
                    for (int i = 0; i < count; i++)
                    {
                        TransportData? offer = h.GetNextTransportData();
                        if (offer == null) break;
                        offer.isUnlockable = true;
                        gm.HandleUserMoneyChanged(MoneyChangeType.Earning, offer.GetTransportCost());
                        EventManager.GetEventObject<BuyTransportEvent>().Invoke(offer);
                    }
                    break;
                }
            case "level":
                {
                    string[] a = arg.Split(':');
                    TransportHouse h = Station(parts, a[0]);
                    int level = int.Parse(a[1], CultureInfo.InvariantCulture);
                    foreach (TransportData d in h.houseData.GetTransportDatas())
                        h.Upgrade(d, Math.Min(level, d.GetMaxLevel()));
                    break;
                }
            case "gatelevel":
                {
                    string[] a = arg.Split(':');
                    BoardingGate g = Gate(parts, a[0]);
                    int level = int.Parse(a[1], CultureInfo.InvariantCulture);
                    g.gateData.PrepareParamData();
                    foreach (UpgradableParamData row in g.gateData.GetParamDatas())
                        EventManager.GetEventObject<BoardingGateUpgradeEvent>().Invoke(row, g.Id, level);
                    break;
                }
            case "noslots":
                Station(parts, arg).transportSlots = [];
                break;
            case "recover":
                {
                    IManagerHiring place = Place(parts, arg);
                    UserManagerData? record = place.GetUserManagerData();
                    if (record == null) break;
                    record.lastEffectTime = Utils.GetUnixTime(world.clock.Now) - 1;
                    (place as Component)?.GetComponentInChildren<ManagerController>()?.SetEffectState();
                    break;
                }
            case "show":
                Show(parts, arg);
                break;
            case "ads":
                // The start scene starts the ad layer; a showcase begins in the main scene.
                Halvex.Ads.AdManagerFactory.GetAdManager().Init();
                break;
            case "film":
                // The ad-watch offer of the top bar: it starts a film whenever one has loaded.
                if (!GameServices.Of(world).adService.IsRewardedVideoAvailable()) Log.Error("PopupShowcase - no film ready");
                parts.topBar.OnAdsIncomeMultipleClicked();
                break;
            default:
                Log.Error("PopupShowcase - unknown step " + step);
                break;
        }
    }

    static void Show(MainScene.Parts parts, string name)
    {
        var coins = new RewardItem { rewardMaster = new EffectMaster { Id = 6, EffectType = EffectType.MoneyByCPS, Value = 60, CostType = CostType.Free, BonusMultiplier = 3, EffectDesc = "Coins worth a minute of income" } };
        var boost = new RewardItem { rewardMaster = new EffectMaster { Id = 1, EffectType = EffectType.IncomeBooster, Value = 2, CostType = CostType.RewardedAd, EffectDesc = "Double income for a while" } };
        switch (name)
        {
            case "settings": parts.desktop.settings.Open(); break;
            case "statistics": parts.desktop.statistics.Toggle(); break;
            case "freegift": parts.freeGiftPopup.Show(coins); break;
            case "paidgift": parts.randomGiftPopup.Show(boost, RandomGiftState.ShowPopup); break;
            case "welcome": parts.welcomePopup.ShowPopup(12345.6); break;
            case "rating": parts.ratingPopup.Show(); break;
            default: throw new ArgumentException("unknown window " + name);
        }
    }

    void TapWorld(MainScene.Parts parts, Vec3 point)
    {
        Camera cam = parts.camera;
        cam.gameObject.position = new Vec3(point.x, point.y, 0f);
        // Kept inside the camera's limits now, as the press would otherwise do and move the target.
        parts.cameraController.ApplyCameraMove(Vec3.zero);
        input!.Wait(2).Tap(cam.WorldToScreenPoint(point));
    }

    static Vec3 Target(MainScene.Parts parts, string name)
    {
        if (name == "entrance") return parts.lobby.gameObject.Find("Building")!.position + new Vec3(0f, 1.2f, 0f);
        if (name.StartsWith("managergate", StringComparison.Ordinal)) return Manager(Gate(parts, name[7..]).managerController);
        if (name.StartsWith("managerstation", StringComparison.Ordinal)) return Manager(Station(parts, name[7..]).managerController);
        if (name == "managerentrance") return Manager(parts.lobby.managerController);
        if (name.StartsWith("gate", StringComparison.Ordinal))
        {
            BoardingGate g = Gate(parts, name);
            return (g.checkinObject ?? g.gameObject).position + new Vec3(0f, 0.6f, 0f);
        }
        // High on the building, clear of the carts parked in front of it.
        if (name.StartsWith("station", StringComparison.Ordinal)) return Station(parts, name).gameObject.Find("MainBuilding")!.position + new Vec3(0f, 2.3f, 0f);
        throw new ArgumentException("unknown target " + name);
    }

    static Vec3 Manager(ManagerController? m) => (m?.gameObject.position ?? Vec3.zero) + new Vec3(0f, 0.75f, 0f);

    static IManagerHiring Place(MainScene.Parts parts, string name)
    {
        if (name == "managerentrance") return parts.lobby;
        if (name.StartsWith("managergate", StringComparison.Ordinal)) return Gate(parts, name[7..]);
        return Station(parts, name[7..]);
    }

    static BoardingGate Gate(MainScene.Parts parts, string name)
    {
        int id = int.Parse(name[4..], CultureInfo.InvariantCulture);
        foreach (BoardingGate g in parts.gates) if (g.Id == id) return g;
        throw new ArgumentException("no gate " + id);
    }

    static TransportHouse Station(MainScene.Parts parts, string name)
    {
        int id = int.Parse(name[7..], CultureInfo.InvariantCulture);
        foreach (TransportHouse h in parts.stations) if (h.houseData.GetId() == id) return h;
        throw new ArgumentException("no station " + id);
    }

    UIButton? FindButton(string arg)
    {
        string name = arg;
        int index = 0;
        int hash = arg.IndexOf('#');
        if (hash >= 0) { name = arg[..hash]; index = int.Parse(arg[(hash + 1)..], CultureInfo.InvariantCulture); }
        UIPopup? top = PopupManager.Find(world)?.Top;
        if (top == null) return null;
        var found = new List<UIButton>();
        top.gameObject.GetComponentsInChildren(found);
        foreach (UIButton b in found)
            if (b.gameObject.name == name && b.gameObject.activeInHierarchy && index-- == 0) return b;
        return null;
    }
}
