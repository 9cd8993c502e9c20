/*
 * Turns a purchase into taps on the screen: factory methods build an Errand holding a world object
 * to tap and an ordered list of popup checks and button lookups, and AdvanceErrand plays it out
 * over repeated calls. Each call takes at most one action, then returns so that the queued input
 * can play before the screen is read again. Progress lives in the errand's step and in the shared
 * errand field, which is cleared when the popups are closed or Abandon gives up. The lookups are
 * delegates, so popup state is read at the time of the press, not when the errand is built.
 */
using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

// AutoPlayer's errands: a purchase carried out through its popup, tap by tap.
public partial class AutoPlayer
{
    // ---- errands: buying through the popups ----------------------------------------------------

    Errand HireErrand(IManagerHiring place)
    {
        // Needs a current main scene. Comparing the popup's Component with the place keeps the
        // errand from pressing a button in the same popup opened for another manager.
        PopupBuilder.Popups popups = MainScene.Current(world)!.popups;
        UIManagerAssign popup = popups.managerAssign;
        return new Errand("hire the manager of " + place.GetManagerAreaTag(), ManagerOf(place)?.gameObject,
            () => popup.IsShowing() && popup.Component == place,
            () => popup.functionButton);
    }

    Errand UnlockErrand(TransportHouse station)
    {
        UILockedHouseInfo popup = MainScene.Current(world)!.popups.lockedHouseInfo;
        return new Errand("unlock station " + station.houseData.GetId(), StationBuilding(station),
            () => popup.IsShowing() && popup.houseId == station.houseData.GetId(),
            () => popup.confirmButton);
    }

    Errand VehicleErrand(TransportHouse station, int vehicleId)
    {
        UITransportUpgrade popup = MainScene.Current(world)!.popups.transportUpgrade;
        var rows = new List<UITransportItem>();
        return new Errand("vehicle " + vehicleId + " of station " + station.houseData.GetId(), StationBuilding(station),
            () => popup.IsShowing() && popup.stationData == station.houseData,
            () =>
            {
                // Rows are fetched at each lookup, since the popup fills them for the station it
                // shows. No matching row gives null, which makes AdvanceErrand abandon the errand.
                popup.GetRows(rows);
                foreach (UITransportItem r in rows)
                    if (r.transportData != null && r.transportData.id == vehicleId) return r.functionButton;
                return null;
            });
    }

    Errand PrestigeErrand(TransportHouse station)
    {
        // Two presses: step 0 in the upgrade popup, step 1 in the prestige popup, and step 2 means
        // done. The description must keep starting with "prestige", because AdvanceErrand counts
        // such an errand even when no money was paid.
        PopupBuilder.Popups popups = MainScene.Current(world)!.popups;
        return new Errand("prestige station " + station.houseData.GetId(), StationBuilding(station),
            () => popups.transportUpgrade.IsShowing() && popups.transportUpgrade.stationData == station.houseData,
            () => popups.transportUpgrade.prestigeButton)
            .Then(() => popups.prestige.IsShowing() && popups.prestige.transportStation == station, () => popups.prestige.prestigeButton);
    }

    Errand GateErrand(BoardingGate gate, UpgradableParamType type)
    {
        UIBoardingGateUpgrade popup = MainScene.Current(world)!.popups.gateUpgrade;
        return new Errand(type + " of gate " + gate.Id, gate.checkinObject,
            () => popup.IsShowing() && popup.gateId == gate.Id,
            () => RowButton(popup, type));
    }

    Errand EntranceErrand(LobbyArea lobby, UpgradableParamType type)
    {
        // The check is only that the popup is showing, with no place compared, unlike the gate's,
        // which matches an id.
        UILobbyAreaUpgrade popup = MainScene.Current(world)!.popups.lobbyUpgrade;
        return new Errand(type + " of the entrance", lobby.gameObject.Find("Building"), popup.IsShowing, () => RowButton(popup, type));
    }

    static UIButton? RowButton(UIAreaUpgradePopup popup, UpgradableParamType type)
    {
        var rows = new List<UIUpgradableItem>();
        popup.GetRows(rows);
        foreach (UIUpgradableItem r in rows)
            if (r.paramData != null && r.paramData.paramMaster.ParamType == type) return r.functionButton;
        return null;
    }

    static SceneObject? StationBuilding(TransportHouse h)
    {
        // TapObject accepts a point only when the raycast returns this very object, so the
        // building active in the scene has to be chosen.
        if (h.animatedMainBuilding != null && h.animatedMainBuilding.activeInHierarchy) return h.animatedMainBuilding;
        return h.mainBuilding;
    }

    /// <summary>
    /// One purchase through the popups: tap the place in the town, wait for its popup, press the
    /// button (scrolling the list to it when needed), maybe a second popup's button, and close
    /// whatever is left open. Gives up, closing the popups, when a popup or button does not come.
    /// </summary>
    public sealed class Errand
    {
        /// <summary>
        /// Counted from since and compared with a strict greater-than: 45 frames after the last tap
        /// still waits, 46 gives up.
        /// </summary>
        public const int PatienceFrames = 45;

        public readonly string what;
        internal readonly SceneObject? target;
        internal readonly List<(Func<bool> shown, Func<UIButton?> button)> presses = new(2);
        /// <summary>
        /// -1 while the place is still to be tapped, then the index into presses of the popup
        /// awaited; equal to the count once all are pressed.
        /// </summary>
        internal int step = -1;
        internal long since;
        /// <summary>
        /// Adds up over the whole errand and is not reset between presses.
        /// </summary>
        internal int scrolls;
        internal double moneyBefore;
        internal bool counted;

        public Errand(string what, SceneObject? target, Func<bool> popupShown, Func<UIButton?> button)
        {
            this.what = what;
            this.target = target;
            presses.Add((popupShown, button));
        }

        /// <summary>A further popup and button after the first press.</summary>
        public Errand Then(Func<bool> popupShown, Func<UIButton?> button)
        {
            presses.Add((popupShown, button));
            return this;
        }

        internal void Begin(long frame) { step = -1; since = frame; }
    }

    void AdvanceErrand(MainScene.Parts parts)
    {
        Errand e = errand!;
        // Earlier input must have played out first, or the checks below would judge a screen the
        // last tap has not yet reached.
        if (input!.PendingFrames > 0) return;
        long frame = world.time.frameCount;
        if (e.step == -1)
        {
            if (e.target == null || !TapObject(parts, e.target)) { Abandon(e, "its place cannot be tapped"); return; }
            e.step = 0;
            e.since = frame;
            return;
        }
        if (e.step >= e.presses.Count)
        {
            // Done: count what the press bought, close a popup still open.
            double paid = e.moneyBefore - parts.gameManager.GetUserMoney();
            // This branch runs again on each call until the popups are closed, so counted stops a
            // second tally. With 500 before and 380 now, paid is 120; a prestige that leaves more
            // money than before adds 0 to Spent.
            if (!e.counted && (paid > 0 || e.what.StartsWith("prestige", StringComparison.Ordinal)))
            {
                e.counted = true;
                Purchases++;
                Spent += Math.Max(0, paid);
                if (Log.IsDebugEnabled) Log.Debug(string.Format(CultureInfo.InvariantCulture, "AutoPlayer - at {0:0}s bought {1} for {2:0.##}", world.time.time, e.what, paid));
            }
            // Closes one popup per call; the errand ends only on a call that finds none open.
            if (CloseOpenPopup()) return;
            errand = null;
            return;
        }
        (Func<bool> shown, Func<UIButton?> buttonOf) = e.presses[e.step];
        if (!shown())
        {
            if (frame - e.since > Errand.PatienceFrames) Abandon(e, "its popup did not open");
            return;
        }
        UIButton? button = buttonOf();
        // Patience covers only the popup's opening: once it shows, a missing, hidden or disabled
        // button ends the errand at once.
        if (button == null || !button.gameObject.activeInHierarchy || !button.interactable)
        {
            Abandon(e, "its button cannot be pressed");
            return;
        }
        UIRect? rect = button.GetComponent<UIRect>();
        if (rect == null) { Abandon(e, "its button has no place on screen"); return; }
        Vec2 at = rect.GetScreenCenter();
        SceneObject? hit = EventSystem.For(world).Raycast(at);
        if (hit != button.gameObject)
        {
            // Out of the list's view: turn the wheel towards it.
            UIScrollView? list = button.GetComponentInParent<UIScrollView>();
            UIRect? view = list?.GetComponent<UIRect>();
            // Twelve wheel turns are allowed; the thirteenth attempt gives up. A button outside a
            // scroll list cannot be uncovered this way, so it is abandoned directly.
            if (list == null || view == null || ++e.scrolls > 12) { Abandon(e, "its button is covered"); return; }
            Rect r = view.screenRect;
            input.MoveTo(r.center).Scroll(at.y < r.y ? 2f : -2f);
            return;
        }
        // Read only before the first press, so the amount paid spans every press of the errand.
        if (e.step == 0) e.moneyBefore = parts.gameManager.GetUserMoney();
        input.Tap(at);
        ButtonsPressed++;
        e.step++;
        // Restarting the clock gives the next popup its own full wait.
        e.since = frame;
    }

    void Abandon(Errand e, string why)
    {
        // Clears errand, so AdvanceErrand returns straight after calling this.
        ErrandsAbandoned++;
        Log.Warning($"AutoPlayer - gave up buying {e.what}: {why}");
        CloseOpenPopup();
        errand = null;
    }

    /// <summary>Presses the close button of the game popup on top; false when none is open.</summary>
    bool CloseOpenPopup()
    {
        UIPopup? top = PopupManager.Find(world)?.Top;
        if (top == null || !top.IsShowing) return false;
        UIButton? close = top.gameObject.Find("Frame/CloseButton")?.GetComponent<UIButton>();
        if (close != null && close.gameObject.activeInHierarchy)
        {
            input!.TapUI(close);
            ButtonsPressed++;
        }
        else
        {
            // Without a usable close button the popup is asked to close directly, and no press is
            // counted. True therefore means closing was requested, not that it has finished.
            top.RequestClose();
        }
        return true;
    }

    // The middle first, then above and below it, then the sides and corners.
    static readonly int[] TapOrder = [4, 1, 7, 3, 5, 0, 2, 6, 8];

    /// <summary>
    /// Taps a world object where it can be hit: the middle of its tap area or, when something else
    /// is on top there, another point of it; the camera is moved first when it is off screen.
    /// </summary>
    bool TapObject(MainScene.Parts parts, SceneObject o)
    {
        ClickArea? area = o.GetComponent<ClickArea>();
        if (area == null || !area.isActiveAndEnabled) return false;
        Vec3 p = o.position, k = o.lossyScale;
        Vec3 centre = new(p.x + area.offset.x * k.x, p.y + area.offset.y * k.y, 0f);
        Camera cam = parts.camera;
        Vec2 screen = cam.WorldToScreenPoint(centre);
        float margin = world.screenHeight * 0.16f;
        // The centre must lie 40 pixels inside the sides and 16% of the height inside top and
        // bottom: 160 pixels on a 1000 pixel high screen. Otherwise the camera is centred on it,
        // keeping its z.
        if (screen.x < 40f || screen.y < margin || screen.x > world.screenWidth - 40f || screen.y > world.screenHeight - margin)
            cam.gameObject.position = new Vec3(centre.x, centre.y, cam.gameObject.position.z);
        // 0.3 of the full size keeps the outer points inside the area: a width of 2 puts them 0.6
        // from the middle, where the edge is at 1. Abs allows for mirrored objects.
        float hx = area.size.x * MathF.Abs(k.x) * 0.3f, hy = area.size.y * MathF.Abs(k.y) * 0.3f;
        EventSystem es = EventSystem.For(world);
        for (int n = 0; n < TapOrder.Length; n++)
        {
            int i = TapOrder[n];
            // Index i reads a 3 by 3 grid row by row from the top left: 4 gives (0, 0), 1 gives
            // (0, +hy), 6 gives (-hx, -hy). Screen points are worked out here, after any camera
            // move.
            Vec3 q = centre + new Vec3((i % 3 - 1) * hx, (i / 3 - 1) * -hy, 0f);
            Vec2 s = cam.WorldToScreenPoint(q);
            if (es.Raycast(s) != o) continue;
            input!.Tap(s);
            Taps++;
            return true;
        }
        return false;
    }
}
