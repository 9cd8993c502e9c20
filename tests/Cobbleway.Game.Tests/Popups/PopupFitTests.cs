/*
 * Opens popups through the real town scene at several window sizes and measures what ends up on
 * screen. The first test works from a table of open actions: it opens a popup at 1280x720, changes
 * the window under it, lets the scene step, then measures the panel, its labels and the top bar's
 * money. The second does the same font check on the town without opening a popup, and the third
 * raycasts at the money label with and without a popup. The size tests collect faults in a list
 * and assert once at the end, so one run names each bad popup and size together.
 */
using Cobbleway.Engine;
using Halvex.Cobbleway;

namespace Cobbleway.Game.Tests.Popups;

/// <summary>Every popup stays inside the window with its text inside its boxes and big enough to read, from 800×600 to 1920×1080 and after a resize.</summary>
public class PopupFitTests
{
    [Fact]
    public void Every_popup_fits_the_window_and_keeps_its_text_readable_at_every_size()
    {
        using var town = new PopupTown();
        town.SetMoney(1e6);
        World world = town.run.World;
        // CoveredBy searches the host's render list and counts a label it can't find there as
        // covered, so the scene has to be rendered for that check to mean anything.
        town.run.host.render = true;
        var coins = new RewardItem { rewardMaster = new EffectMaster { Id = 6, EffectType = EffectType.MoneyByCPS, Value = 60, CostType = CostType.Free, BonusMultiplier = 3, EffectDesc = "Coins worth a minute of income" } };
        var boost = new RewardItem { rewardMaster = new EffectMaster { Id = 1, EffectType = EffectType.IncomeBooster, Value = 2, CostType = CostType.RewardedAd, EffectDesc = "Double income for a while" } };
        // The popup components are looked up once, when this table is built, while the open
        // actions run again for each window size. A new popup needs a row here to be measured.
        var opens = new (string name, Action open, Component popup)[]
        {
            ("entrance", town.TapEntrance, town.Popups.lobbyUpgrade),
            ("gate", () => town.TapMammoth(1), town.Popups.gateUpgrade),
            ("station", () => town.TapStation(1), town.Popups.transportUpgrade),
            ("unlock", () => town.TapStation(2), town.Popups.lockedHouseInfo),
            ("manager", () => town.TapManager(town.Parts.lobby.managerController!), town.Popups.managerAssign),
            ("prestige", () => town.Popups.prestige.Show(town.Station(1)), town.Popups.prestige),
            ("opening soon", () => town.Popups.openSoon.ShowPopup(town.Station(3).houseData), town.Popups.openSoon),
            ("free gift", () => town.Parts.freeGiftPopup.Show(coins), town.Parts.freeGiftPopup),
            ("paid gift", () => town.Parts.randomGiftPopup.Show(boost, RandomGiftState.ShowPopup), town.Parts.randomGiftPopup),
            ("welcome", () => town.Parts.welcomePopup.ShowPopup(12345.6), town.Parts.welcomePopup),
            ("rating", town.Parts.ratingPopup.Show, town.Parts.ratingPopup),
            ("settings", town.Parts.desktop.settings.Open, town.Parts.desktop.settings),
            ("statistics", town.Parts.desktop.statistics.Toggle, town.Parts.desktop.statistics),
        };
        var faults = new List<string>();
        var labels = new List<UIText>();
        // The first size equals the size popups are opened at, so that pass measures a popup that
        // was not resized; the other three measure one that was.
        foreach ((int w, int h) in new[] { (1280, 720), (800, 600), (1920, 1080), (1024, 768) })
        {
            foreach ((string name, Action open, Component popup) in opens)
            {
                // Each popup starts from the same window, whatever size the previous pass left
                // behind, so only the change made after opening differs between passes.
                world.screenWidth = 1280;
                world.screenHeight = 720;
                town.Step();
                open();
                Assert.True(popup.GetComponent<UIPopup>()!.IsShowing, name);
                // Resized while open.
                world.screenWidth = w;
                world.screenHeight = h;
                town.Step(2);
                UIRect frame = popup.GetComponent<UIPopup>()!.panel!;
                Rect r = frame.screenRect;
                // The far edges get half a pixel for rounding and the near edges none: in an 800
                // wide window an xMax of 800.4 passes, while 800.6 or an x of -0.1 is a fault.
                if (r.x < 0 || r.y < 0 || r.xMax > w + 0.5f || r.yMax > h + 0.5f) faults.Add($"{name} at {w}x{h}: panel {r}");
                popup.gameObject.GetComponentsInChildren(labels);
                // Without this a popup whose labels were not found would pass, since the loop
                // below would have nothing to measure.
                Assert.True(labels.Count > 1, name);
                // The top bar's money stays in view over every popup.
                labels.Add(town.Parts.topBar.moneyText!);
                labels.Add(town.Parts.topBar.cpsText!);
                foreach (UIText t in labels)
                {
                    if (!t.isActiveAndEnabled || string.IsNullOrEmpty(t.text)) continue;
                    UIRect box = t.rectTransform!;
                    // Font size is in canvas units, so the scale turns it into window pixels: size
                    // 20 at a scale of 0.5 is 10 px and a fault, at 0.6 it is 12 px and passes.
                    float px = t.displayedFontSize * box.pixelScale;
                    if (px < 11f) faults.Add($"{name} at {w}x{h}: '{t.text}' drawn at {px:0.#} px");
                    // Holds the widest line of the label. It stays in canvas units, like box.rect,
                    // so no pixelScale is applied to either side of the comparison.
                    float width = 0f;
                    foreach (string line in t.displayedText.Split('\n'))
                        width = MathF.Max(width, world.textMeasure.MeasureWidth(line, 0, line.Length, t.displayedFontSize));
                    // Half a unit of slack again: a 200.4 wide line fits a 200 box, a 201 wide
                    // line does not.
                    if (width > box.rect.width + 0.5f) faults.Add($"{name} at {w}x{h}: '{t.text}' is {width:0} wide in a {box.rect.width:0} box");
                }
                foreach (UIText money in new[] { town.Parts.topBar.moneyText!, town.Parts.topBar.cpsText! })
                    if (CoveredBy(town.run.host, money)) faults.Add($"{name} at {w}x{h}: the top bar's '{money.text}' is covered");
                // Closed before the next row opens, so that popup is neither covered by this one
                // nor blocked from its tap.
                popup.GetComponent<UIPopup>()!.Hide();
                town.Step();
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_town_screen_keeps_every_text_at_11_pixels_or_more_from_800x600_up()
    {
        using var town = new PopupTown();
        town.SetMoney(123456);
        World world = town.run.World;
        // The guide speaks and the ad-watch offer shows after the tutorial; let them come.
        town.run.RunSeconds(6);
        var labels = new List<UIText>();
        var faults = new List<string>();
        foreach ((int w, int h) in new[] { (800, 600), (1280, 720), (1024, 768), (1920, 1080) })
        {
            world.screenWidth = w;
            world.screenHeight = h;
            town.Step(2);
            world.FindObjectsOfType(labels);
            int seen = 0;
            foreach (UIText t in labels)
            {
                // The null check on the canvas also guarantees a rectTransform for the pixelScale
                // read below. Emptiness is judged by displayedText, the text as shown.
                if (!t.isActiveAndEnabled || string.IsNullOrEmpty(t.displayedText) || t.rectTransform?.canvas == null) continue;
                seen++;
                float px = t.displayedFontSize * t.rectTransform.pixelScale;
                if (px < 11f) faults.Add($"{t.gameObject.name} '{t.text}' at {w}x{h}: {px:0.#} px");
            }
            // A floor on the number of measured labels, so an empty screen can't pass as readable.
            Assert.True(seen >= 4, $"only {seen} texts on screen at {w}x{h}");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_money_plank_over_the_popups_takes_no_taps_but_still_keeps_them_from_the_town()
    {
        using var town = new PopupTown();
        EventSystem events = EventSystem.For(town.run.World);
        // One screen point serves both raycasts, which holds because the window keeps its size
        // throughout the test.
        Vec2 money = town.Parts.topBar.moneyText!.rectTransform!.GetScreenCenter();
        SceneObject? hit = events.Raycast(money, out bool isUI, out _);
        Assert.True(isUI);
        Assert.Equal("MoneyBlocker", hit!.name);

        // With a popup open the tap is the popup's (its cover closes it), not the plank's.
        town.TapStation(1);
        Assert.True(town.Popups.transportUpgrade.IsShowing());
        hit = events.Raycast(money, out isUI, out _);
        Assert.True(isUI);
        for (SceneObject? o = hit; o != null; o = o.Parent) Assert.NotEqual(MoneyOverlay.Name, o.name);
    }

    // Whether anything opaque is drawn over the middle of the label's first characters after the label.
    static bool CoveredBy(HeadlessHost host, UIText label)
    {
        // The probe sits at half height, and half of at most 40 pixels in from the left: 20 for a
        // label 100 wide, 15 for one 30 wide.
        Rect r = label.rectTransform!.screenRect;
        var probe = new Vec2(r.x + Math.Min(r.width, 40f) * 0.5f, r.y + r.height * 0.5f);
        var ui = host.renderList.Ui;
        // Keeps the index of the last matching text command, so only what is drawn after the
        // topmost copy of the label can cover it.
        int at = -1;
        for (int i = 0; i < ui.Length; i++)
            if (ui[i].kind == UiCommandKind.Text && ui[i].text == label.text && ui[i].rect.Contains(probe)) at = i;
        // A label that was not drawn at this spot can't be seen either, so it counts as covered.
        if (at < 0) return true;
        for (int i = at + 1; i < ui.Length; i++)
            if (ui[i].kind != UiCommandKind.Text && ui[i].tint.a >= 0.5f && ui[i].rect.Contains(probe)) return true;
        return false;
    }
}
