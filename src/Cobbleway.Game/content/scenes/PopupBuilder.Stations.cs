/*
 * Builds the station popups as object trees and hands each component the labels, images and
 * buttons it works with. The four popup methods follow one path: make a hidden window, add the
 * component to its root, fill the panel, store the made parts in the component's fields and return
 * it to Build, which publishes it in the services. TransportUpgrade also registers TransportRow as
 * the builder of its list rows, and Prestige calls PrestigeCelebration for the banner. Offsets
 * count from the anchor with y growing downwards, and a part's pivot equals its anchor unless
 * another is given.
 */
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

public static partial class PopupBuilder
{
    /// <summary>
    /// The key under which the row template is both registered and looked up, so the two calls must
    /// use this same constant.
    /// </summary>
    public const string TransportItemTemplate = "TransportItem";

    /// <summary>The popup of a working station: picture, toggle and prestige button on the left, the vehicle rows on the right.</summary>
    static UITransportUpgrade TransportUpgrade(World world, SceneObject canvas)
    {
        // Has to run before FindTemplate below asks for the name. The callback keeps hold of the
        // world and builds a row's content on whatever root it is given.
        world.RegisterTemplate(new Template(TransportItemTemplate, root => TransportRow(world, root)));
        PopupKit.Window w = PopupKit.MakeWindow(world, canvas, "UITransportUpgrade", new Vec2(1060f, 660f), "");
        UITransportUpgrade popup = w.root.AddComponent<UITransportUpgrade>();
        popup.titleText = w.title;
        SceneObject panel = w.panel;
        // The picture is centred in this frame with a margin of 10 on each side: 220 by 190 around
        // 200 by 170. It has no sprite yet, and it keeps its proportions, so a picture of another
        // shape is fitted inside rather than stretched.
        UIImage inset = PopupKit.Image(world, panel, "PreviewInset", PopupArt.Inset, Vec2.zero, new Vec2(20f, 24f), new Vec2(220f, 190f));
        inset.raycastTarget = false;
        popup.stationPreviewImage = PopupKit.Picture(world, inset.gameObject, "StationPreview", null, new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(200f, 170f));
        // The toggle comes first because BuyMaxButton reads the UIMultipleBuy component from it.
        // Swapping the two lines would pass a button that does not exist yet.
        popup.buyMaxBtn = PopupKit.BuyModeToggle(world, panel, new Vec2(30f, 240f), new Vec2(200f, 68f));
        popup.buyMax = PopupKit.BuyMaxButton(world, panel, new Vec2(30f, 318f), new Vec2(200f, 68f), popup.buyMaxBtn);
        (popup.prestigeButton, _) = PopupKit.IconButton(world, panel, "PrestigeButton", ArtNames.Icon("star"), Vec2.zero, new Vec2(30f, 410f), new Vec2(200f, 68f),
            popup.OnPrestigeClicked, 40f, ArtNames.ButtonOrange, "Prestige");
        (UIScrollView view, SceneObject content) = PopupKit.ScrollList(world, panel, "ScrollView", 256f, 14f, 14f, 14f, 10f);
        // The list starts at 256, clear of the left column, which ends at 240 with the picture
        // frame. The panel is 1060 - 36 = 1024 wide, so the list gets 1024 - 256 - 14 = 754, and
        // 746 inside its side padding, enough for the 740 wide rows. Widening a row or the left
        // column means checking this sum again.
        popup.scrollRect = view;
        popup.contentContainer = content;
        popup.transportItemTemplate = world.FindTemplate(TransportItemTemplate);
        return popup;
    }

    /// <summary>One vehicle row: picture with its flag, the bought vehicle's numbers or the locked row's condition, cost and button.</summary>
    static void TransportRow(World world, SceneObject root)
    {
        // Gives the root its rectangle and parchment. The sizes and offsets below are laid out for
        // 740 by 168, so a change here moves the right-hand parts, which are anchored to the right
        // edge, but not the left ones.
        PopupKit.RowBack(world, root, new Vec2(740f, 168f));
        UITransportItem item = root.AddComponent<UITransportItem>();
        ColorRgba ink = PopupKit.Ink, brown = PopupKit.Brown, cream = PopupKit.Cream;
        // The rope hangs at the middle of the picture frame: 16 + 136 / 2 = 84. Move it along with
        // the frame.
        item.tieObjects = PopupKit.Tie(world, root, 84f);
        UIImage inset = PopupKit.Image(world, root, "PreviewInset", PopupArt.Inset, new Vec2(0f, 0.5f), new Vec2(16f, 0f), new Vec2(136f, 136f));
        inset.raycastTarget = false;
        // The box has the pictures' own shape, so a point of the picture is the same point of the box.
        var previewSize = new Vec2(122f, 122f * VehicleArt.PreviewH / VehicleArt.PreviewW);
        // Parented to the frame and set 4 units below its middle. The sprite is left empty here,
        // since one template serves different vehicles.
        item.transportPreviewImage = PopupKit.Picture(world, inset.gameObject, "Preview", null, new Vec2(0.5f, 0.5f), new Vec2(0f, 4f), previewSize);
        // The vehicle's own flag flies from the picture's pole, as it does in the town.
        float toBox = previewSize.x / VehicleArt.PreviewW;
        // The pole top is a fraction of the picture, not a distance, so it is multiplied by the
        // box size: a value of 0.5 across would land 61 units from the left edge of the 122 wide
        // box.
        Vec2 poleTop = ArtNames.CartPreviewPoleTop;
        // A child of the picture, so it moves and hides with it. The flag's pivot point is laid on
        // the pole top, and its size is scaled by toBox, the same factor that shrinks the picture,
        // which keeps flag and cart in proportion. One factor is enough for both axes because the
        // box has the picture's shape.
        item.flagImage = PopupKit.Image(world, item.transportPreviewImage.gameObject, "Flag", ArtNames.Flag("DownRight", ArtNames.Idle, 0), Vec2.zero,
            new Vec2(poleTop.x * previewSize.x, poleTop.y * previewSize.y), new Vec2(VehicleArt.FlagBoxW * toBox, VehicleArt.FlagBoxH * toBox), VehicleArt.FlagPivotInBox);
        // Image leaves tap catching as it is, unlike Picture, so it is switched off by hand here.
        item.flagImage.raycastTarget = false;
        item.titleText = PopupKit.Label(world, root, "Title", "", 32f, Vec2.zero, new Vec2(168f, 10f), new Vec2(300f, 40f), TextAlign.Left, ink);

        // Holds what belongs to a bought vehicle. It fills the row, so the offsets of its children
        // are still measured from the row's own corner, and one switch shows or hides them
        // together.
        var unlocked = new SceneObject(world, "Unlocked", root);
        unlocked.AddComponent<UIRect>().Stretch();
        item.unlockedComponent = unlocked;
        item.transportStateText = PopupKit.Label(world, unlocked, "State", "", 26f, Vec2.zero, new Vec2(168f, 54f), new Vec2(150f, 32f), TextAlign.Left, cream);
        PopupKit.Picture(world, unlocked, "Clock", ArtNames.Icon("clock"), Vec2.zero, new Vec2(322f, 52f), new Vec2(34f, 34f));
        item.timeValueText = PopupKit.Label(world, unlocked, "TimeValue", "", 26f, Vec2.zero, new Vec2(360f, 54f), new Vec2(120f, 32f), TextAlign.Left, cream);
        item.speedText = PopupKit.Label(world, unlocked, "Speed", "", 22f, Vec2.zero, new Vec2(168f, 94f), new Vec2(180f, 28f), TextAlign.Left, brown);
        item.seatText = PopupKit.Label(world, unlocked, "Seat", "", 22f, Vec2.zero, new Vec2(360f, 94f), new Vec2(130f, 28f), TextAlign.Left, brown);
        item.incomeText = PopupKit.Label(world, unlocked, "Ticket", "", 22f, Vec2.zero, new Vec2(168f, 128f), new Vec2(180f, 28f), TextAlign.Left, brown);
        item.levelText = PopupKit.Label(world, unlocked, "Level", "", 22f, Vec2.zero, new Vec2(360f, 128f), new Vec2(130f, 28f), TextAlign.Left, brown);

        // Covers the same area as the unlocked group, and the condition text lies over the state
        // and speed lines, so the two groups must not be shown together.
        var locked = new SceneObject(world, "Locked", root);
        locked.AddComponent<UIRect>().Stretch();
        item.lockedComponent = locked;
        // The text starts at 222 to leave room for the lock, which hangs 54 units to its left: it
        // spans 168 to 212, lining up with the title's left edge.
        item.conditionText = PopupKit.Body(world, locked, "Condition", "", 24f, Vec2.zero, new Vec2(222f, 56f), new Vec2(280f, 96f));
        // The lock goes with the condition: the row for sale shows it until the vehicle can be bought.
        PopupKit.Picture(world, item.conditionText.gameObject, "Lock", ArtNames.Icon("lock"), new Vec2(0f, 0.5f), new Vec2(-54f, 0f), new Vec2(44f, 44f));
        // A fresh row therefore starts in its unlocked look until the locked group is switched on
        // and the other off.
        locked.SetActive(false);

        // Coin and cost sit on the row itself, outside both groups, so switching between locked
        // and unlocked leaves them alone. The coin ends at 740 - 190 = 550 and the cost box starts
        // at 740 - 20 - 162 = 558.
        PopupKit.Picture(world, root, "Coin", ArtNames.Icon("coin"), new Vec2(1f, 0f), new Vec2(-190f, 20f), new Vec2(34f, 34f));
        item.costText = PopupKit.Label(world, root, "Cost", "", 28f, new Vec2(1f, 0f), new Vec2(-20f, 18f), new Vec2(162f, 38f), TextAlign.Right, cream);
        (UIButton button, UIText caption) = PopupKit.Button(world, root, "FunctionButton", "", new Vec2(1f, 1f), new Vec2(-18f, -18f), new Vec2(214f, 72f), item.OnFunctionButtonClicked);
        PopupKit.RepeatWhileHeld(button);
        item.functionButton = button;
        item.functionLabel = caption;
        // The stamp spans 546 to 696 across the row, inside the button's 508 to 722, so whoever
        // shows it has to hide the button too.
        item.maxLabel = PopupKit.MaxStamp(world, root, new Vec2(-44f, -18f));
    }

    /// <summary>The unlock popup of a locked station: its price, Unlock or Ok.</summary>
    static UILockedHouseInfo LockedHouseInfo(World world, SceneObject canvas)
    {
        PopupKit.Window w = PopupKit.MakeWindow(world, canvas, "UILockedHouseInfo", new Vec2(760f, 460f), "");
        UILockedHouseInfo popup = w.root.AddComponent<UILockedHouseInfo>();
        popup.title = w.title;
        SceneObject panel = w.panel;
        popup.description = PopupKit.Body(world, panel, "Description", "", 32f, new Vec2(0.5f, 0f), new Vec2(0f, 40f), new Vec2(620f, 100f), TextAlign.Center);
        // Coin and price share a middle line at 198: 170 + 56 / 2 and 166 + 64 / 2. Changing the
        // size of one means moving its offset as well.
        PopupKit.Picture(world, panel, "Coin", ArtNames.Icon("coin"), new Vec2(0.5f, 0f), new Vec2(-120f, 170f), new Vec2(56f, 56f));
        popup.costText = PopupKit.Label(world, panel, "Cost", "", 46f, new Vec2(0.5f, 0f), new Vec2(40f, 166f), new Vec2(260f, 64f), TextAlign.Center, ColorRgba.white);
        popup.costText.outline = PopupKit.Ink;
        (UIButton confirm, UIText confirmText) = PopupKit.Button(world, panel, "ConfirmButton", Strings.OkText, new Vec2(0.5f, 1f), new Vec2(0f, -36f), new Vec2(300f, 88f), popup.OnOkButtonClicked);
        // The button and its caption are kept separately because one button serves both answers:
        // the popup can swap its text and, with the two sprites below, its colour. It is built
        // green with the Ok text.
        popup.confirmButton = confirm;
        popup.confirmText = confirmText;
        popup.unlockSprite = world.sprites.Find(ArtNames.ButtonGreen);
        popup.okSprite = world.sprites.Find(ArtNames.ButtonOrange);
        // MakeWindow wires the round close button to the UIPopup, not to this component, so the
        // component's own close handler is attached here, once both exist.
        w.popup.onClose = popup.OnCloseButtonClicked;
        return popup;
    }

    /// <summary>The popup of a station not built yet.</summary>
    static UIStationOpenSoon StationOpenSoon(World world, SceneObject canvas)
    {
        PopupKit.Window w = PopupKit.MakeWindow(world, canvas, "UIStationOpenSoon", new Vec2(760f, 500f), "");
        UIStationOpenSoon popup = w.root.AddComponent<UIStationOpenSoon>();
        popup.title = w.title;
        SceneObject panel = w.panel;
        // The panel is stacked from the top: frame 30 to 230, text 250 to 300, then the button
        // from 328, as the panel is 500 - 62 = 438 high and the button ends 30 above its bottom.
        UIImage inset = PopupKit.Image(world, panel, "Inset", PopupArt.Inset, new Vec2(0.5f, 0f), new Vec2(0f, 30f), new Vec2(260f, 200f));
        inset.raycastTarget = false;
        popup.stationImage = PopupKit.Picture(world, inset.gameObject, "StationImage", null, new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(240f, 180f));
        // Neither this text nor the button below is stored in the popup, as their wording is fixed
        // here.
        PopupKit.Body(world, panel, "Text", "This station opens soon!", 32f, new Vec2(0.5f, 0f), new Vec2(0f, 250f), new Vec2(600f, 50f), TextAlign.Center);
        PopupKit.Button(world, panel, "OkButton", Strings.OkText, new Vec2(0.5f, 1f), new Vec2(0f, -30f), new Vec2(240f, 80f), popup.OnOkButtonClicked);
        w.popup.onClose = popup.OnCloseButtonClicked;
        return popup;
    }

    /// <summary>The prestige popup: the offer with its video-doubled variant, or the condition still to meet.</summary>
    static UIPrestigePopup Prestige(World world, SceneObject canvas)
    {
        PopupKit.Window w = PopupKit.MakeWindow(world, canvas, "UIPrestigePopup", new Vec2(920f, 600f), "Prestige");
        UIPrestigePopup popup = w.root.AddComponent<UIPrestigePopup>();
        // Made on the canvas rather than in this window, so hiding the window does not hide the
        // banner with it.
        popup.celebration = PrestigeCelebration(world, canvas);
        SceneObject panel = w.panel;
        UIImage inset = PopupKit.Image(world, panel, "Inset", PopupArt.Inset, Vec2.zero, new Vec2(26f, 30f), new Vec2(260f, 230f));
        inset.raycastTarget = false;
        popup.stationImage = PopupKit.Picture(world, inset.gameObject, "StationImage", null, new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(240f, 210f));

        // The left inset of 310 clears the station frame, which ends at 286. This group pairs with
        // canDoButtons, and canNotInfo with canNotButtons. None of the four is switched off here,
        // so the popup has to pick one pair when it shows.
        var canDoInfo = new SceneObject(world, "CanDoInfo", panel);
        canDoInfo.AddComponent<UIRect>().Stretch(310f, 20f, 20f, 150f);
        popup.canDoInfo = canDoInfo;
        PopupKit.Body(world, canDoInfo, "ResetText", "Start the station over: its cars go back to level 1, its income is multiplied for good.", 26f, Vec2.zero, new Vec2(0f, 0f), new Vec2(540f, 96f));
        PopupKit.Label(world, canDoInfo, "NextLabel", "Next multiplier", 26f, Vec2.zero, new Vec2(0f, 110f), new Vec2(300f, 40f), TextAlign.Left, PopupKit.Brown);
        popup.nextCoefficientText = PopupKit.Label(world, canDoInfo, "NextCoefficient", "", 48f, Vec2.zero, new Vec2(310f, 100f), new Vec2(220f, 60f), TextAlign.Left, PopupKit.Cream);
        PopupKit.Label(world, canDoInfo, "TotalLabel", "Total income", 26f, Vec2.zero, new Vec2(0f, 176f), new Vec2(300f, 40f), TextAlign.Left, PopupKit.Brown);
        popup.totalCoefficientText = PopupKit.Label(world, canDoInfo, "TotalCoefficient", "", 40f, Vec2.zero, new Vec2(310f, 170f), new Vec2(220f, 52f), TextAlign.Left, PopupKit.Cream);

        var canNotInfo = new SceneObject(world, "CanNotInfo", panel);
        canNotInfo.AddComponent<UIRect>().Stretch(310f, 30f, 30f, 160f);
        popup.canNotInfo = canNotInfo;
        popup.conditionText = PopupKit.Body(world, canNotInfo, "Condition", "", 32f, Vec2.zero, Vec2.zero, new Vec2(540f, 200f));

        // A strip along the panel's foot, from 380 to its bottom at 538. The two buttons sit 200
        // to either side of the middle and are 320 wide, which leaves a gap of 80 between them.
        var canDoButtons = new SceneObject(world, "CanDoButtons", panel);
        canDoButtons.AddComponent<UIRect>().Stretch(0f, 380f, 0f, 0f);
        popup.canDoButtons = canDoButtons;
        (UIButton prestige, _) = PopupKit.Button(world, canDoButtons, "PrestigeButton", "Prestige", new Vec2(0.5f, 0.5f), new Vec2(-200f, -18f), new Vec2(320f, 92f), popup.OnPrestigeClicked, ArtNames.ButtonOrange);
        popup.prestigeButton = prestige;
        (popup.watchAdButton, popup.boostedCoefficientText) = PopupKit.IconButton(world, canDoButtons, "WatchAdButton", ArtNames.Icon("video"),
            new Vec2(0.5f, 0.5f), new Vec2(200f, -18f), new Vec2(320f, 92f), popup.OnWatchAdClicked, 56f);
        // Sits 3 units below the video button: the button ends at -18 + 46 = 28 from the strip's
        // middle and this label starts at 46 - 15 = 31.
        UIText unavailable = PopupKit.Label(world, canDoButtons, "VideoUnavailable", "No video right now", 24f, new Vec2(0.5f, 0.5f), new Vec2(200f, 46f), new Vec2(320f, 30f), TextAlign.Center, PopupKit.Brown);
        // The whole object is stored, not the text, because the popup needs only to show or hide
        // it.
        popup.videoUnavailable = unavailable.gameObject;

        // Takes the same strip as canDoButtons, so its single button would lie between and partly
        // over the other two if both groups were on.
        var canNotButtons = new SceneObject(world, "CanNotButtons", panel);
        canNotButtons.AddComponent<UIRect>().Stretch(0f, 380f, 0f, 0f);
        popup.canNotButtons = canNotButtons;
        PopupKit.Button(world, canNotButtons, "OkButton", Strings.OkText, new Vec2(0.5f, 0.5f), Vec2.zero, new Vec2(260f, 88f), popup.OnCancelClicked);
        return popup;
    }

    /// <summary>The banner after a prestige: under the top bar, over the town, catching no taps.</summary>
    static UIPrestigeCelebration PrestigeCelebration(World world, SceneObject canvas)
    {
        // The component lives on this holder and only the banner below is switched off, so the
        // component's own object stays active while nothing is seen. The holder has no image of
        // its own.
        var holder = new SceneObject(world, "PrestigeCelebration", canvas);
        holder.AddComponent<UIRect>().Stretch();
        UIPrestigeCelebration c = holder.AddComponent<UIPrestigeCelebration>();
        UIImage banner = PopupKit.Image(world, holder, "Banner", ArtNames.PanelWood, new Vec2(0.5f, 0f), new Vec2(0f, 112f), new Vec2(640f, 200f), new Vec2(0.5f, 0f));
        banner.raycastTarget = false;
        c.banner = banner.gameObject;
        PopupKit.Picture(world, banner.gameObject, "StarLeft", ArtNames.Icon("star"), new Vec2(0f, 0.5f), new Vec2(70f, 0f), new Vec2(64f, 64f));
        PopupKit.Picture(world, banner.gameObject, "StarRight", ArtNames.Icon("star"), new Vec2(1f, 0.5f), new Vec2(-70f, 0f), new Vec2(64f, 64f));
        // The three lines stack without touching inside the 200 high banner: 30 to 76, 80 to 132
        // and 138 to 170.
        c.titleText = PopupKit.Label(world, banner.gameObject, "Title", "", 34f, new Vec2(0.5f, 0f), new Vec2(0f, 30f), new Vec2(440f, 46f), TextAlign.Center, PopupKit.Cream);
        c.multiplierText = PopupKit.Label(world, banner.gameObject, "Multiplier", "", 40f, new Vec2(0.5f, 0f), new Vec2(0f, 80f), new Vec2(440f, 52f), TextAlign.Center, ColorRgba.white);
        c.additionText = PopupKit.Label(world, banner.gameObject, "Addition", "", 24f, new Vec2(0.5f, 0f), new Vec2(0f, 138f), new Vec2(440f, 32f), TextAlign.Center, PopupKit.Cream);
        banner.gameObject.SetActive(false);
        return c;
    }
}
