using System.Globalization;
using Brickwork.Engine.Scenes;
using Brickwork.Engine.Storage;
using Brickwork.Engine.Ui;
using Brickwork.Game.Content.Texts;
using Brickwork.Game.Interface;
using Brickwork.Game.Services;

namespace Brickwork.Game.Flow;

/// <summary>
/// The root of a level scene's UI: the four panels and the eight stage screens. Shows the menu once
/// per run, starts the level, opens the first stage screen and shows the win or lost panel when the
/// lifecycle says so.
/// </summary>
public sealed partial class CanvasControl : Component
{
    public float TimeWaitViewPanel;
    public GameObject? _panelMenu;
    public GameObject? _panelInGame;
    public GameObject? _panelWin;
    public GameObject? _panelLost;
    public Text? _numLvlText;
    public Text? debugText;
    public InGameUI? ScInGameUi;
    public Wow? ScWow;
    public Tutorial? ScTutorial;
    public Text? WinScore;
    public int CoinCount;
    public GameObject? ButtonRestart;

    /// <summary>The one of the world that is stepping (a slot of that world; see <see cref="Singleton{T}"/>).</summary>
    public static CanvasControl McThis
    {
        get => Singleton<CanvasControl>.Get()!;
        set => Singleton<CanvasControl>.Set(value);
    }

    public GameObject? selectWaterCementUI;
    public GameObject? touchEndHoldUI;
    public GameObject? rotateUI;
    public GameObject? giveCementUI;
    public GameObject? dropcementUI;
    public GameObject? selectBrickUI;
    public GameObject? hitBrickUI;
    public GameObject? tutorialDrag;

    protected override void Awake()
    {
        McThis = this;
        FalsePanels();
        shownLevel = Platform.Prefs.GetInt(PrefKeys.NumLevel, 0);
        ShowLevel();
    }

    // The level text says the level the scene was made for, in the language chosen now.
    private int shownLevel;
    private int labelVersion;

    private void ShowLevel()
    {
        labelVersion = UiText.Version;
        if (_numLvlText != null) _numLvlText.Value = UiText.LevelLabel(shownLevel);
    }

    protected override void Update()
    {
        if (labelVersion != UiText.Version) ShowLevel();
    }

    protected override void Start()
    {
        ScInGameUi = _panelInGame?.GetComponent<InGameUI>();
        var manager = LevelManager.McThis;
        manager.OnLevelStart.Subscribe(OnLevelStart);
        manager.OnLevelWin.Subscribe(OnLevelWin);
        manager.OnLevelLost.Subscribe(OnLevelLost);
        var analytics = AnalyticsHelper.Inctance!;
        if (analytics.startGame)
        {
            LevelStart();
        }
        else
        {
            _panelMenu?.SetActive(true);
            analytics.startGame = true;
        }
    }

    public void LevelStart()
    {
        LevelManager.McThis.LevelStart();
        AnalyticsHelper.Inctance!.LevelStarted(Platform.Prefs.GetInt(PrefKeys.NumLevel, 0));
    }

    public void LoadNextLevel() => LevelManager.McThis.LoadNextLevel();

    public void CoinUp(int count)
    {
        CoinCount = PlayRecord.Pay(count);
        if (ScInGameUi?.CoinCounter != null) ScInGameUi.CoinCounter.Value = CoinCount.ToString(CultureInfo.InvariantCulture);
    }

    private void OnLevelStart(LevelManager levelManager)
    {
        FalsePanels();
        _panelInGame?.SetActive(true);
        selectWaterCementUI?.SetActive(true);
    }

    private void OnLevelWin(LevelManager levelManager)
    {
        Log.Info("Level Win");
        FalsePanels();
        _panelWin?.SetActive(true);
    }

    private void OnLevelLost(LevelManager levelManager)
    {
        Log.Info("Level Lost");
        FalsePanels();
        _panelLost?.SetActive(true);
    }

    // Only the first three stage screens: the later ones keep the state their stages left them in.
    private void FalsePanels()
    {
        _panelMenu?.SetActive(false);
        _panelInGame?.SetActive(false);
        _panelWin?.SetActive(false);
        _panelLost?.SetActive(false);
        selectWaterCementUI?.SetActive(false);
        touchEndHoldUI?.SetActive(false);
        rotateUI?.SetActive(false);
    }
}
