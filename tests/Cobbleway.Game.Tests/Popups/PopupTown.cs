/*
 * Wraps a TownRun in the actions and lookups that the popup tests share. The constructor raises
 * FinishTutorial between two frames, so a test starts with the tutorial over. Press and
 * PressEscape step frames before they return, but SetMoney steps none. The town owns its run, so a
 * test must dispose it.
 */
using Cobbleway.Engine;
using Cobbleway.Game.Tests.Town;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Popups;

/// <summary>The real main scene with the tutorial over, played by taps on the town and on popup buttons through the event system.</summary>
sealed class PopupTown : IDisposable
{
    public readonly TownRun run = new();

    public PopupTown()
    {
        run.Step();
        EventManager.GetEventObject<FinishTutorial>().Invoke();
        run.Step();
    }

    public MainScene.Parts Parts => run.Parts;
    public PopupBuilder.Popups Popups => run.Parts.popups;
    public GameManager Gm => run.Gm;
    public ScriptedInput Input => run.input;
    public double Money => run.Gm.GetUserMoney();

    /// <summary>
    /// The manager takes a change, not a total, so the difference is passed: with 30 held,
    /// SetMoney(100) earns 70 and SetMoney(0) earns -30.
    /// </summary>
    public void SetMoney(double money) => Gm.HandleUserMoneyChanged(MoneyChangeType.Earning, money - Gm.GetUserMoney());

    public void TapWorld(Vec3 point) => run.TapWorld(point);

    public void TapEntrance() => TapWorld(Parts.lobby.gameObject.Find("Building")!.position + new Vec3(0f, 1.2f, 0f));

    public void TapMammoth(int gateId) => TapWorld(Gate(gateId).checkinObject!.position + new Vec3(0f, 0.6f, 0f));

    public void TapHut(int gateId) => TapWorld(Gate(gateId).gameObject.Find("Hut")!.position + new Vec3(0f, 0.7f, 0f));

    // High on the building, clear of the carts parked in front of it.
    public void TapStation(int id) => TapWorld(Station(id).gameObject.Find("MainBuilding")!.position + new Vec3(0f, 2.3f, 0f));

    public void TapManager(ManagerController m) => TapWorld(m.gameObject.position + new Vec3(0f, 0.75f, 0f));

    /// <summary>Presses a popup button where it shows on screen.</summary>
    public void Press(UIButton button)
    {
        // A hidden button fails here under its own name, not later in a check on what the press
        // should have done.
        Assert.True(button.gameObject.activeInHierarchy, $"'{button.gameObject.name}' is not shown");
        Input.TapUI(button);
        // Two frames, so that a press and a release handled in separate frames are both done
        // before the caller checks.
        run.Step();
        run.Step();
    }

    public void PressEscape()
    {
        Input.PressKey(KeyCode.Escape);
        run.Step();
        run.Step();
    }

    public void Step(int frames = 1) { for (int i = 0; i < frames; i++) run.Step(); }

    public BoardingGate Gate(int id)
    {
        // Searches by id because ids are not list positions: gate 1 is not Parts.gates[1].
        foreach (BoardingGate g in Parts.gates) if (g.Id == id) return g;
        throw new InvalidOperationException("no gate " + id);
    }

    public TransportHouse Station(int id)
    {
        foreach (TransportHouse h in Parts.stations) if (h.houseData.GetId() == id) return h;
        throw new InvalidOperationException("no station " + id);
    }

    /// <summary>
    /// Gives a new list on each call, but the rows in it are the live ones; ask again after the
    /// popup reopens.
    /// </summary>
    public List<UIUpgradableItem> Rows(UIAreaUpgradePopup popup)
    {
        var rows = new List<UIUpgradableItem>();
        popup.GetRows(rows);
        return rows;
    }

    public string Saved(string key) => run.store.GetString(key);

    public void Dispose() => run.Dispose();
}
