using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// Keeps the money and the income readable while a popup is open: the top bar's money plank is
/// moved onto a canvas of its own made after the popups' canvas, so it draws over their backdrop
/// and frames. It catches no taps, so a popup's buttons beneath it still work; a clear twin left in
/// the top bar keeps the town under the plank from taking taps, as the plank did.
/// </summary>
public static class MoneyOverlay
{
    public const string Name = "MoneyOverlay";

    public static void Build(World world, UITopBar topBar)
    {
        SceneObject? money = topBar.moneyText?.gameObject.Parent;
        if (money == null) return;
        var root = new SceneObject(world, Name);
        root.AddComponent<Canvas>().narrowestWidth = UiKit.NarrowestWidth;
        // The same strip as the top bar, so the plank keeps its place in the corner.
        var strip = new SceneObject(world, "TopBar", root);
        UIRect barRect = strip.AddComponent<UIRect>();
        UIRect? original = topBar.GetComponent<UIRect>();
        barRect.anchorMin = original?.anchorMin ?? Vec2.zero;
        barRect.anchorMax = original?.anchorMax ?? new Vec2(1f, 0f);
        barRect.pivot = original?.pivot ?? new Vec2(0.5f, 0f);
        barRect.sizeDelta = original?.sizeDelta ?? new Vec2(0f, 96f);
        // The plank took the town's taps under it; a clear twin in its old place still does.
        UIRect? plank = money.GetComponent<UIRect>();
        if (plank != null)
        {
            var blocker = new SceneObject(world, "MoneyBlocker", topBar.gameObject);
            UIRect r = blocker.AddComponent<UIRect>();
            r.anchorMin = plank.anchorMin;
            r.anchorMax = plank.anchorMax;
            r.pivot = plank.pivot;
            r.anchoredPosition = plank.anchoredPosition;
            r.sizeDelta = plank.sizeDelta;
            UIImage catcher = blocker.AddComponent<UIImage>();
            catcher.color = ColorRgba.clear;
            catcher.raycastTarget = true;
        }
        money.SetParent(strip);
        var graphics = new List<UIGraphic>();
        money.GetComponentsInChildren(graphics);
        foreach (UIGraphic g in graphics) g.raycastTarget = false;
        if (money.GetComponent<UIGraphic>() is { } own) own.raycastTarget = false;
    }
}
