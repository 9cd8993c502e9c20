/*
 * Opens seven popups in turn for each of four window sizes and measures their panels and texts as
 * laid out. Each popup opens at 1280×720 and the window is resized while it shows, so the layout
 * has to follow a live change. Misfits are gathered in a list and reported together at the end,
 * while a popup that does not open, or has too few labels, stops the test at once.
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
        var opens = new (string name, Action open, UIPopupBase popup)[]
        {
            ("entrance", town.TapEntrance, town.Popups.lobbyUpgrade),
            ("gate", () => town.TapMammoth(1), town.Popups.gateUpgrade),
            ("station", () => town.TapStation(1), town.Popups.transportUpgrade),
            ("unlock", () => town.TapStation(2), town.Popups.lockedHouseInfo),
            ("manager", () => town.TapManager(town.Parts.lobby.managerController!), town.Popups.managerAssign),
            ("prestige", () => town.Popups.prestige.Show(town.Station(1)), town.Popups.prestige),
            ("opening soon", () => town.Popups.openSoon.ShowPopup(town.Station(3).houseData), town.Popups.openSoon),
        };
        var faults = new List<string>();
        var labels = new List<UIText>();
        foreach ((int w, int h) in new[] { (1280, 720), (800, 600), (1920, 1080), (1024, 768) })
        {
            foreach ((string name, Action open, UIPopupBase popup) in opens)
            {
                // Back to the base size before each opening, so every case starts from the same
                // layout and not from the last resize.
                world.screenWidth = 1280;
                world.screenHeight = 720;
                town.Step();
                open();
                Assert.True(popup.IsShowing(), name);
                // Resized while open.
                world.screenWidth = w;
                world.screenHeight = h;
                town.Step(2);
                UIRect frame = popup.GetComponent<UIPopup>()!.panel!;
                Rect r = frame.screenRect;
                // Right and bottom edges get half a pixel for rounding: in an 800 wide window
                // 800.4 passes and 800.6 is a fault.
                if (r.x < 0 || r.y < 0 || r.xMax > w + 0.5f || r.yMax > h + 0.5f) faults.Add($"{name} at {w}x{h}: panel {r}");
                popup.gameObject.GetComponentsInChildren(labels);
                // Without this, a popup whose labels were not found would pass with nothing
                // measured.
                Assert.True(labels.Count > 3, name);
                foreach (UIText t in labels)
                {
                    if (!t.isActiveAndEnabled || string.IsNullOrEmpty(t.text)) continue;
                    UIRect box = t.rectTransform!;
                    // Font size is in layout units, so the scale turns it into pixels: size 18 at
                    // scale 0.5 gives 9 px, which just passes.
                    float px = t.displayedFontSize * box.pixelScale;
                    if (px < 9f) faults.Add($"{name} at {w}x{h}: '{t.text}' drawn at {px:0.#} px");
                    float width = 0f;
                    foreach (string line in t.displayedText.Split('\n'))
                        width = MathF.Max(width, world.textMeasure.MeasureWidth(line, 0, line.Length, t.displayedFontSize));
                    // Text and box are both in unscaled layout units here, so no pixel scale is
                    // applied.
                    if (width > box.rect.width + 0.5f) faults.Add($"{name} at {w}x{h}: '{t.text}' is {width:0} wide in a {box.rect.width:0} box");
                }
                popup.GetComponent<UIPopup>()!.Hide();
                town.Step();
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
