using System.Globalization;
using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>The goals list under the money, with goals drawn from the town's stations as the data names them.</summary>
internal static class GoalsBuilder
{
    public const float RowHeight = 30f;

    public static UIGoals Build(World world, SceneObject hud, MainScene.Parts parts)
    {
        var root = new SceneObject(world, nameof(UIGoals), hud);
        root.AddComponent<UIRect>().Stretch();
        UIGoals goals = root.AddComponent<UIGoals>();
        // Under the money plank and its "earned lately" line.
        SceneObject panel = HudBuilder.Image(world, root, "GoalsPanel", ArtNames.PanelStone, Vec2.zero, new Vec2(16f, 126f),
            new Vec2(420f, 44f + UIGoals.Rows * RowHeight), Vec2.zero);
        UIImage back = panel.GetComponent<UIImage>()!;
        back.raycastTarget = false;
        back.color = new ColorRgba(1f, 1f, 1f, 0.88f);
        UIText title = UiKit.Label(world, panel, "Title", "Goals", 22f, Vec2.zero, new Vec2(16f, 8f), new Vec2(380f, 28f), TextAlign.Left, UiKit.Cream, UiKit.Ink);
        title.raycastTarget = false;
        goals.rows = new UIText[UIGoals.Rows];
        for (int i = 0; i < goals.rows.Length; i++)
        {
            UIText row = UiKit.Label(world, panel, "Goal" + i, "", 21f, Vec2.zero, new Vec2(16f, 38f + i * RowHeight), new Vec2(392f, RowHeight), TextAlign.Left, UiKit.Cream, UiKit.Ink);
            row.overflow = TextOverflow.Shrink;
            row.gameObject.SetActive(false);
            goals.rows[i] = row;
        }
        goals.panel = panel;
        panel.SetActive(false);
        goals.goals = Goals(parts.stations);
        return goals;
    }

    // For each station in order: open it (the first is open from the start), hire its manager, and
    // at the first a second vehicle, the first thing a new player can afford.
    static UIGoals.Goal[] Goals(TransportHouse[] stations)
    {
        var list = new List<UIGoals.Goal>();
        for (int i = 0; i < stations.Length; i++)
        {
            TransportStationData d = stations[i].houseData;
            string id = d.masterData.Id.ToString(CultureInfo.InvariantCulture);
            string name = d.masterData.HouseName;
            if (i > 0) list.Add(new UIGoals.Goal { id = "open-station-" + id, text = "Open " + name, reached = d.IsWorking });
            list.Add(new UIGoals.Goal { id = "hire-station-" + id, text = "Hire a manager for " + name, reached = d.HasManager });
            if (i == 0)
                list.Add(new UIGoals.Goal { id = "second-car-station-" + id, text = "Buy a second car at " + name, reached = () => d.GetBoughtTransportNum() >= 2 });
        }
        return list.ToArray();
    }
}
