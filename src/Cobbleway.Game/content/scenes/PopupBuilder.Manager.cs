/*
 * Builds the manager popup as a tree of scene objects and wires it up. PopupKit.MakeWindow
 * supplies a hidden window, a UIManagerAssign goes on its root, and the pictures, labels and
 * buttons made under the panel are stored in that component's fields. Build calls this after the
 * other popups and hands the result to the services. Positions count from the anchor with y
 * downwards, so a negative offset from a right or bottom anchor moves inwards.
 */
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

public static partial class PopupBuilder
{
    /// <summary>The manager popup: the manager (a silhouette until hired), the hire button with its price, and the boost panel.</summary>
    static UIManagerAssign ManagerAssign(World world, SceneObject canvas)
    {
        SpriteRegistry sprites = world.sprites;
        PopupKit.Window w = PopupKit.MakeWindow(world, canvas, "UIManagerAssign", new Vec2(900f, 560f), UIManagerAssign.HIRE_MANAGER_TITLE);
        // The component must exist before the buttons, because their click handlers are bound to
        // this instance as they are made.
        UIManagerAssign popup = w.root.AddComponent<UIManagerAssign>();
        popup.popupTitle = w.title;
        SceneObject panel = w.panel;

        UIImage inset = PopupKit.Image(world, panel, "ManagerInset", PopupArt.Inset, Vec2.zero, new Vec2(30f, 40f), new Vec2(270f, 320f));
        inset.raycastTarget = false;
        popup.managerImage = PopupKit.Picture(world, inset.gameObject, "ManagerImage", ArtNames.Manager(ArtNames.Idle, 0), new Vec2(0.5f, 0.5f), new Vec2(0f, 6f), new Vec2(230f, 290f));
        // Both sprites start as the idle picture of index 0, the one the image above already
        // shows.
        popup.workManager = sprites.Find(ArtNames.Manager(ArtNames.Idle, 0));
        popup.shadowManager = popup.workManager;
        popup.managerName = PopupKit.Label(world, panel, "ManagerName", "", 40f, Vec2.zero, new Vec2(330f, 40f), new Vec2(500f, 50f), TextAlign.Left, PopupKit.Cream);
        popup.managerTitle = PopupKit.Label(world, panel, "ManagerTitle", "", 28f, Vec2.zero, new Vec2(330f, 92f), new Vec2(500f, 38f), TextAlign.Left, PopupKit.Brown);
        popup.managerDescription = PopupKit.Body(world, panel, "ManagerDescription", "", 28f, Vec2.zero, new Vec2(330f, 146f), new Vec2(500f, 110f));

        (popup.functionButton, popup.costText) = PopupKit.IconButton(world, panel, "HireButton", ArtNames.Icon("coin"), new Vec2(1f, 1f), new Vec2(-40f, -40f),
            new Vec2(340f, 88f), popup.OnFunctionButtonClicked, 50f);

        // The 900 by 560 window leaves a panel of 864 by 498, so these insets give the group 534
        // by 328. That box overlaps the description and the hire button, so the group leaves here
        // switched off.
        var group = new SceneObject(world, "EffectGroup", panel);
        group.AddComponent<UIRect>().Stretch(310f, 150f, 20f, 20f);
        popup.EffectGroup = group;
        (UIButton activate, _) = PopupKit.Button(world, group, "ActivateButton", "", new Vec2(0f, 0f), new Vec2(20f, 20f), new Vec2(150f, 150f), popup.ActivateEffect, PopupArt.EffectOn);
        activate.normalSprite = activate.disabledSprite = null; // the popup swaps the background itself
        // Button sets a disabled alpha of 0.9; white keeps the background at full strength.
        activate.disabledColor = ColorRgba.white;
        popup.activateButton = activate;
        popup.effectBgImage = activate.GetComponent<UIImage>();
        popup.effectBgOn = sprites.Find(PopupArt.EffectOn);
        popup.effectBgOff = sprites.Find(PopupArt.EffectOff);
        popup.effectImage = PopupKit.Picture(world, activate.gameObject, "EffectImage", ArtNames.Icon("speed"), new Vec2(0.5f, 0.5f), new Vec2(0f, -4f), new Vec2(84f, 84f));
        popup.lobbyEffectSprite = sprites.Find(ArtNames.Icon("star"));
        popup.checkinEffectSprite = sprites.Find(ArtNames.Icon("speed"));
        popup.houseEffectSprite = sprites.Find(ArtNames.Icon("clock"));
        popup.effectDesc = PopupKit.Body(world, group, "EffectDesc", "", 26f, Vec2.zero, new Vec2(196f, 16f), new Vec2(340f, 96f));
        popup.timeInfo = PopupKit.Label(world, group, "TimeInfo", "", 32f, Vec2.zero, new Vec2(196f, 118f), new Vec2(340f, 44f), TextAlign.Left, PopupKit.Cream);
        UIImage bar = PopupKit.Image(world, group, "ProgressBack", ArtNames.BarBack, Vec2.zero, new Vec2(196f, 170f), new Vec2(340f, 30f));
        bar.raycastTarget = false;
        // Fill and track are both 340 by 30, so a full bar covers its track exactly. The left
        // pivot holds that end still when the width changes.
        UIImage fill = PopupKit.Image(world, bar.gameObject, "ProgressFill", ArtNames.BarFill, new Vec2(0f, 0.5f), Vec2.zero, new Vec2(340f, 30f), new Vec2(0f, 0.5f));
        fill.raycastTarget = false;
        popup.uiProgress = fill.gameObject.AddComponent<UIProgress>();
        group.SetActive(false);
        return popup;
    }
}
