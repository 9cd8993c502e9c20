/*
 * Creates the popup canvas, fills it with the popups and publishes them in the game's services.
 * Build sets the order: canvas first, since it is the parent of the windows, then the row
 * template, then the popups, which look templates up as they are made. AreaUpgrade makes the
 * shared shape of the entrance and gate popups, and UpgradeRow builds the rows they list. Popups
 * returns the same objects that the services receive, so both refer to one set.
 */
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The main scene's popups on their own canvas above the HUD: the entrance and gate upgrade
/// popups with their parameter rows, the station popups (vehicles, unlock, opening soon,
/// prestige) and the manager popup. Every scene-wired field of those components is set here.
/// </summary>
public static partial class PopupBuilder
{
    /// <summary>
    /// One template serves both the entrance and the gate popup, so a change to its row shows in
    /// both.
    /// </summary>
    public const string UpgradeItemTemplate = "UpgradeItem";

    /// <summary>What the builder made, for the scene builder to hand to the places.</summary>
    public sealed class Popups
    {
        /// <summary>
        /// The fields start as null despite their types and are filled one by one in Build, so read
        /// them only from the object Build returns.
        /// </summary>
        public Canvas canvas = null!;
        public UILobbyAreaUpgrade lobbyUpgrade = null!;
        public UIBoardingGateUpgrade gateUpgrade = null!;
        public UIManagerAssign managerAssign = null!;
        public UITransportUpgrade transportUpgrade = null!;
        public UILockedHouseInfo lockedHouseInfo = null!;
        public UIStationOpenSoon openSoon = null!;
        public UIPrestigePopup prestige = null!;
    }

    /// <summary>Builds the popups and registers them with the scene's services, where the places find them.</summary>
    public static Popups Build(World world, GameServices services)
    {
        var p = new Popups { canvas = PopupKit.BuildCanvas(world) };
        SceneObject canvas = p.canvas.gameObject;
        // Must stay above the AreaUpgrade calls, which look this name up while they build.
        world.RegisterTemplate(new Template(UpgradeItemTemplate, root => UpgradeRow(world, root)));
        // The title text is dropped here because the entrance keeps its fixed title, while the
        // gate popup below stores its own so that it can be changed.
        p.lobbyUpgrade = AreaUpgrade<UILobbyAreaUpgrade>(world, canvas, "UILobbyAreaUpgrade", "Entrance", out _);
        p.gateUpgrade = AreaUpgrade<UIBoardingGateUpgrade>(world, canvas, "UIBoardingGateUpgrade", "Gate", out UIText gateTitle);
        p.gateUpgrade.titleText = gateTitle;
        services.lobbyUpgradePopup = p.lobbyUpgrade;
        services.boardingGateUpgradePopup = p.gateUpgrade;
        services.transportUpgradePopup = p.transportUpgrade = TransportUpgrade(world, canvas);
        services.lockedHouseInfoPopup = p.lockedHouseInfo = LockedHouseInfo(world, canvas);
        services.stationOpenSoonPopup = p.openSoon = StationOpenSoon(world, canvas);
        services.prestigePopup = p.prestige = Prestige(world, canvas);
        p.managerAssign = ManagerAssign(world, canvas);
        services.managerAssignPopup = p.managerAssign;
        return p;
    }

    // ---- entrance and gate upgrades ------------------------------------------------------------

    static T AreaUpgrade<T>(World world, SceneObject canvas, string name, string title, out UIText titleText) where T : UIAreaUpgradePopup, new()
    {
        // T supplies the concrete component, and its UIAreaUpgradePopup constraint is what lets
        // the shared fields be set here for either popup. A field that only one of them has is set
        // by the caller, as with the gate's title.
        PopupKit.Window w = PopupKit.MakeWindow(world, canvas, name, new Vec2(960f, 620f), title);
        T popup = w.root.AddComponent<T>();
        titleText = w.title;
        // Made before the Max button, which takes its UIMultipleBuy from this toggle. Both stand
        // in a bar above the list: the toggle ends at 24 + 180 = 204, Max starts at 216, and they
        // end at 84, 12 above the list's top at 96.
        popup.buyMaxBtn = PopupKit.BuyModeToggle(world, w.panel, new Vec2(24f, 20f), new Vec2(180f, 64f));
        popup.buyMax = PopupKit.BuyMaxButton(world, w.panel, new Vec2(216f, 20f), new Vec2(130f, 64f), popup.buyMaxBtn);
        (_, SceneObject content) = PopupKit.ScrollList(world, w.panel, "ScrollView", 14f, 96f, 14f, 14f, 10f);
        popup.contentContainer = content;
        popup.upgradeItemTemplate = world.FindTemplate(UpgradeItemTemplate);
        return popup;
    }

    /// <summary>One parameter row: icon, title, description, value, level, cost, the Level Up button or the max stamp.</summary>
    static void UpgradeRow(World world, SceneObject root)
    {
        // The list is 960 - 36 - 28 = 896 wide, or 888 within its padding, so a row of 880 just
        // fits.
        PopupKit.RowBack(world, root, new Vec2(880f, 132f));
        UIUpgradableItem item = root.AddComponent<UIUpgradableItem>();
        // 66 is the middle of the icon frame, 18 + 96 / 2, so the rope runs down to the icon.
        item.tieObjects = PopupKit.Tie(world, root, 66f);

        UIImage inset = PopupKit.Image(world, root, "IconInset", PopupArt.Inset, new Vec2(0f, 0.5f), new Vec2(18f, 0f), new Vec2(96f, 96f));
        inset.raycastTarget = false;
        item.iconImage = PopupKit.Picture(world, inset.gameObject, "Icon", null, new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(72f, 72f));
        item.title = PopupKit.Label(world, root, "Title", "", 30f, Vec2.zero, new Vec2(128f, 12f), new Vec2(330f, 40f), TextAlign.Left, PopupKit.Ink);
        item.description = PopupKit.Body(world, root, "Description", "", 22f, Vec2.zero, new Vec2(128f, 54f), new Vec2(330f, 68f));
        // The value and level column ends at 470 + 170 = 640, just short of the button, which
        // starts at 880 - 18 - 214 = 648. Widening either one makes them collide.
        item.valueText = PopupKit.Label(world, root, "Value", "", 32f, Vec2.zero, new Vec2(470f, 20f), new Vec2(170f, 44f), TextAlign.Center, PopupKit.Cream);
        item.levelText = PopupKit.Label(world, root, "Level", "", 24f, Vec2.zero, new Vec2(470f, 72f), new Vec2(170f, 34f), TextAlign.Center, PopupKit.Brown);

        PopupKit.Picture(world, root, "Coin", ArtNames.Icon("coin"), new Vec2(1f, 0f), new Vec2(-188f, 14f), new Vec2(34f, 34f));
        item.costText = PopupKit.Label(world, root, "Cost", "", 28f, new Vec2(1f, 0f), new Vec2(-20f, 12f), new Vec2(160f, 38f), TextAlign.Right, PopupKit.Cream);
        (UIButton button, UIText caption) = PopupKit.Button(world, root, "FunctionButton", "", new Vec2(1f, 1f), new Vec2(-18f, -14f), new Vec2(214f, 68f), item.OnFunctionButtonClicked);
        PopupKit.RepeatWhileHeld(button);
        // Button and caption are both kept, since the caption is built empty and is left for the
        // item to fill.
        item.functionButton = button;
        item.functionLabel = caption;

        // Starts hidden and lies within the button's area, 686 to 836 against 648 to 862, so the
        // item must show one and hide the other.
        item.maxLabel = PopupKit.MaxStamp(world, root, new Vec2(-44f, -14f));
    }
}
