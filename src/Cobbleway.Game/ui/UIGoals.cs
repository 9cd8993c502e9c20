using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// A short list of next steps under the money once the tutorial is over ("Hire a manager for
/// Pebble Stables", "Open Mammoth Yard", ...): the first few goals not reached yet, each ticked for
/// a moment when it is reached, then replaced by the next. A goal reached once stays reached (its
/// record is saved at once), and the list goes away when every goal is reached.
/// </summary>
public sealed class UIGoals : Component
{
    public sealed class Goal
    {
        public string id = "";
        public string text = "";
        public Func<bool> reached = static () => false;
        internal string openLine = "", tickedLine = "";
    }

    public const int Rows = 3;
    /// <summary>Seconds a reached goal stays in the list with its tick.</summary>
    public const float TickSeconds = 2.5f;
    /// <summary>Seconds between two looks at the goals; they change at purchases, not every frame.</summary>
    public const float CheckInterval = 0.5f;

    static readonly ColorRgba OpenColor = new(0.99f, 0.94f, 0.82f, 1f);
    static readonly ColorRgba TickedColor = new(0.55f, 0.9f, 0.35f, 1f);

    public Goal[] goals = [];
    public SceneObject? panel;
    public UIText[] rows = [];

    GoalsPersistentData? record;
    float[] tickedAt = [];
    float clock, sinceCheck = CheckInterval;
    bool firstCheck = true;

    /// <summary>The record, loaded on first use: after the user record, whose first launch wipes the store.</summary>
    public GoalsPersistentData Record
    {
        get
        {
            if (record != null) return record;
            record = new GoalsPersistentData(GameManager.Instance.IsResetMode());
            record.Load();
            return record;
        }
    }

    protected override void Start()
    {
        tickedAt = new float[goals.Length];
        for (int i = 0; i < goals.Length; i++)
        {
            tickedAt[i] = -1f;
            goals[i].openLine = "\u2022 " + goals[i].text;
            goals[i].tickedLine = "\u2713 " + goals[i].text;
        }
        _ = Record;
        Refresh();
    }

    protected override void Update()
    {
        clock += world.time.deltaTime;
        sinceCheck += world.time.deltaTime;
        if (sinceCheck < CheckInterval) return;
        sinceCheck = 0f;
        Check();
        Refresh();
    }

    /// <summary>Marks the goals reached since the last look; the first look after a start marks old ones without a tick.</summary>
    public void Check()
    {
        if (!GameManager.Instance.IsFinishTutorial()) return;
        GoalsPersistentData r = Record;
        bool changed = false;
        for (int i = 0; i < goals.Length; i++)
        {
            if (r.IsDone(goals[i].id) || !goals[i].reached()) continue;
            r.MarkDone(goals[i].id);
            if (!firstCheck && i < tickedAt.Length) tickedAt[i] = clock;
            changed = true;
        }
        firstCheck = false;
        if (changed) r.Save();
    }

    /// <summary>The line a row shows, or null for an empty row.</summary>
    public string? RowText(int row) => row < rows.Length && rows[row].gameObject.activeSelf ? rows[row].text : null;

    void Refresh()
    {
        int row = 0;
        bool tutorialOver = GameManager.Instance.IsFinishTutorial();
        if (tutorialOver)
        {
            GoalsPersistentData r = Record;
            // Just reached ones first, with their tick, then the next ones to reach.
            for (int i = 0; i < goals.Length && row < rows.Length; i++)
                if (i < tickedAt.Length && tickedAt[i] >= 0f && clock - tickedAt[i] < TickSeconds) Show(row++, goals[i].tickedLine, TickedColor);
            for (int i = 0; i < goals.Length && row < rows.Length; i++)
                if (!r.IsDone(goals[i].id)) Show(row++, goals[i].openLine, OpenColor);
        }
        for (int k = row; k < rows.Length; k++) if (rows[k].gameObject.activeSelf) rows[k].gameObject.SetActive(false);
        panel?.SetActive(row > 0);
    }

    void Show(int row, string line, ColorRgba color)
    {
        UIText t = rows[row];
        if (!t.gameObject.activeSelf) t.gameObject.SetActive(true);
        if (!ReferenceEquals(t.text, line)) t.text = line;
        t.color = color;
    }
}
