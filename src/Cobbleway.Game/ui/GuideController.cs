using Cobbleway.Engine;

namespace Halvex.Cobbleway;

/// <summary>
/// The guide panel of the game scene: it walks a new player through the first passenger's
/// journey. Others raise the guide events at the right moments; each new text appears letter by
/// letter, as in the story pages.
/// </summary>
public class GuideController : Component
{
    public const float CHARACTER_SPEED = 15.0f;

    public const string GUIDE_TEXT_COME_TO_ENTRY = "Hey, the first passenger is coming to the city.";
    public const string GUIDE_TEXT_SECURITY = "First, we may have to do security check.";
    public const string GUIDE_TEXT_BOARDING = "Done! He's going to the boarding gate.";
    public const string GUIDE_TEXT_PICK_UP = "Tap on the car to pick-up passenger.";
    public const string GUIDE_TEXT_PASSENGER_GO = "Now we do security check again.";
    public const string GUIDE_TEXT_START = "Start your wonderful business!";

    public UIText? content;
    /// <summary>The panel shown and hidden; the controller itself stays active so a text can arrive while it is hidden.</summary>
    public SceneObject? guideObject;

    string currentText = "";
    bool finishCurPresent = true;
    float updateTick;
    int shownLength = -1;
    GuideShow? guideShow;
    GuideHide? guideHide;
    GuideUpdate? guideUpdate;
    readonly Action onShow;
    readonly Action onHide;
    readonly Action<string> onUpdate;

    public GuideController()
    {
        onShow = GuideShowHandle;
        onHide = GuideHideHandle;
        onUpdate = GuideUpdateHandle;
    }

    public string CurrentText => currentText;
    public bool IsTextFinished => finishCurPresent;

    protected override void Start()
    {
        guideObject?.SetActive(!GameManager.Instance.IsFinishTutorial());
        Log.Info("Guide Show Start");
        guideShow = EventManager.GetEventObject<GuideShow>();
        guideHide = EventManager.GetEventObject<GuideHide>();
        guideUpdate = EventManager.GetEventObject<GuideUpdate>();
        guideShow.AddListener(onShow);
        guideHide.AddListener(onHide);
        guideUpdate.AddListener(onUpdate);
    }

    protected override void OnDestroy()
    {
        guideShow?.RemoveListener(onShow);
        guideHide?.RemoveListener(onHide);
        guideUpdate?.RemoveListener(onUpdate);
    }

    protected override void Update()
    {
        if (finishCurPresent) return;
        updateTick += world.time.deltaTime;
        finishCurPresent = LetterReveal.Step(content, currentText, updateTick, CHARACTER_SPEED, ref shownLength);
    }

    void GuideShowHandle()
    {
        Log.Info("Guide Show Handle");
        guideObject?.SetActive(true);
    }

    void GuideHideHandle() => guideObject?.SetActive(false);

    void GuideUpdateHandle(string updateText)
    {
        Log.Info("Start GuideUpdateHandle");
        updateText ??= "";
        finishCurPresent = false;
        updateTick = 0f;
        shownLength = -1;
        currentText = updateText;
        if (updateText.Length == 0 && content != null) content.text = "";
    }
}
