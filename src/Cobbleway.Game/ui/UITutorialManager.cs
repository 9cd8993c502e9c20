using Cobbleway.Engine;
using Halvex.Ads;
using Halvex.Analytics;

namespace Halvex.Cobbleway;

/// <summary>
/// The start scene: starts the analytics and video layers, then tells a new player the story in
/// illustrated pages whose text appears letter by letter (a tap completes the text or turns the
/// page) and goes on to the game; a returning player goes to the game at once.
/// </summary>
public class UITutorialManager : ClickHandlerBase
{
    public const float CHARACTER_SPEED = 15.0f;
    public const string GAME_SCENE = "MainScene";

    /// <summary>
    /// Set once the first vehicle took the pick-up hint of the game's guide; kept for the whole
    /// run, like the tutorial. One per thread, as the running world is.
    /// </summary>
    [ThreadStatic] public static bool showGuideHandForTransportFlag;

    public readonly string[] tutorialTexts;

    // ---- wired by the scene builder ------------------------------------------------------------

    public GameSettings gameSettings = new();
    /// <summary>One picture per page; there are as many pages as pictures (at most the texts).</summary>
    public Sprite?[] tutorialSprites = Array.Empty<Sprite?>();
    public SceneObject? startButton;
    public SceneObject? skipButton;
    public UIText? content;

    // ---- runtime -------------------------------------------------------------------------------

    UIImage? tutorialImage;
    int tutorialIndex;
    UserPersistentData? userData;
    float updateTick;
    string currentText = "";
    bool finishCurPresent = true;
    int shownLength = -1;

    public UITutorialManager()
    {
        tutorialTexts =
        [
            "A long time ago, humans were seeking for the progressive civilization.\nThey traveled anywhere by many unique and creative vehicles.",
            "There were many transport companies have been establishing to meet travel needs of people.",
            "Do you want to build up your own Stone Age transport service company?",
        ];
    }

    UserPersistentData UserData => userData ??=
        new UserPersistentData(gameSettings.runningMode == RunningMode.Reset, gameSettings.persistentDataVersion);

    /// <summary>The next page to show.</summary>
    public int TutorialIndex => tutorialIndex;
    public string CurrentText => currentText;
    public bool IsTextFinished => finishCurPresent;
    public UIImage? TutorialImage => tutorialImage;

    protected override void Awake()
    {
        bool production = gameSettings.runningMode == RunningMode.Production;
        GameAnalytics.InitializeAnalytics(production);
        AAdManager ads = AdManagerFactory.GetAdManager();
        // There is no game manager in this scene to ask for the running mode.
        if (ads is MediationAdManager mediation) mediation.isProductionMode ??= production;
        ads.Init();
    }

    protected override void Start()
    {
        if (content != null) content.text = "";
        UserData.Load();
        if (UserData.IsFinishTutorial)
        {
            LoadGameScene();
            return;
        }
        tutorialImage = GetComponent<UIImage>();
        startButton?.SetActive(false);
        SetNewBackground();
    }

    protected override void Update()
    {
        if (finishCurPresent) return;
        updateTick += world.time.deltaTime;
        finishCurPresent = LetterReveal.Step(content, currentText, updateTick, CHARACTER_SPEED, ref shownLength);
    }

    public override void HandleClick() => SetNewBackground();

    /// <summary>A tap: completes the text being revealed, or shows the next page.</summary>
    public void SetNewBackground()
    {
        if (content != null && content.text.Length > 0 && !finishCurPresent)
        {
            content.text = currentText;
            finishCurPresent = true;
            return;
        }
        int pages = Math.Min(tutorialSprites.Length, tutorialTexts.Length);
        if (tutorialIndex < pages)
        {
            if (tutorialImage != null) tutorialImage.sprite = tutorialSprites[tutorialIndex];
            currentText = tutorialTexts[tutorialIndex];
            updateTick = 0f;
            finishCurPresent = false;
            shownLength = -1;
            if (content != null) content.text = "";
            tutorialIndex++;
        }
        if (tutorialIndex >= pages)
        {
            startButton?.SetActive(true);
            skipButton?.SetActive(false);
        }
    }

    public void LoadGameScene() => world.LoadScene(GAME_SCENE);

    protected override void OnApplicationPause(bool paused) => AdManagerFactory.GetAdManager().OnApplicationPause(paused);
}
