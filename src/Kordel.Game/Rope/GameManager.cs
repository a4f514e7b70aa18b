using System.Collections;
using System.Globalization;
using Kordel.Engine;
using Kordel.Game.Ads;
using Kordel.Game.GameUI;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Rope;

/// <summary>
/// The game scene's controller: loads the level when it wakes, owns the state that gates the
/// board's taps, the win routine, the global pause and the countdown of the pair mode.
/// </summary>
public class GameManager : Behaviour
{
    public enum GameState
    {
        Start = 0,
        Gameplay = 1,
        Finished = 2,
    }

    private static GameManager? _instance;

    public static GameManager? instance
    {
        get => WorldBound.Live(_instance);
        set => _instance = value;
    }

    public UIText? timerText;
    public float totalMinutes = 0.5f;
    public float currentTime;
    public bool stoptimer;
    public float stopper = 7f;
    public int score;
    public GameObject? adManager;
    public GameObject? playerdata;
    public TutorialManagerSc? tutManagerSc;
    public bool stateChanged;
    public GameState state = GameState.Start;
    public UIManager? _UIManager;
    public LevelManager? _LevelManager;

    public static GameManager? Instance()
    {
        if (instance == null) instance = FindObjectOfType<GameManager>();
        return instance;
    }

    protected override void Awake()
    {
        WorldBound.Bind(this);
        instance = this;
        if (_LevelManager != null) _LevelManager.LoadLevel();
        if (AdsManager.instance == null && adManager != null) adManager.SetActive(true);
        PlayerDataController.ActivateStandby(playerdata);
    }

    protected override void Start()
    {
        currentTime = totalMinutes * 60f;
        UpdateTimerText();
    }

    public void ResetTimer()
    {
        currentTime = totalMinutes * 60f;
        UpdateTimerText();
    }

    public void Pause() => Time.timeScale = 0f;

    public void Resume() => Time.timeScale = 1f;

    /// <summary>One tick of the countdown; while frozen it stands still for <see cref="stopper"/> seconds.</summary>
    public void UpdateTimer()
    {
        if (stoptimer)
        {
            PairMatch.DimondController.Instance?.SetStopTimerInteractable(false);
            stopper -= Time.deltaTime;
            if (stopper < 0f)
            {
                stoptimer = false;
                stopper = 7f;
                PairMatch.DimondController.Instance?.SetStopTimerInteractable(true);
            }
        }
        else
        {
            UpdateTimerText();
        }
        if (currentTime == 0f) Time.timeScale = 0f;
    }

    public void UpdateTimerText()
    {
        currentTime = MathF.Max(currentTime - Time.deltaTime, 0f);
        if (timerText == null) return;
        int minutes = (int)MathF.Floor(currentTime / 60f);
        int seconds = (int)MathF.Floor(currentTime % 60f);
        // The read-out changes once a second; the text is built only then, not every frame.
        int shown = minutes * 60 + seconds;
        if (shown == _shownSeconds && ReferenceEquals(timerText, _shownOn)) return;
        _shownSeconds = shown;
        _shownOn = timerText;
        timerText.text = shown >= 0 && shown < TimerTexts.Length
            ? TimerTexts[shown] ??= string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00}", minutes, seconds)
            : string.Format(CultureInfo.InvariantCulture, "{0:00} : {1:00}", minutes, seconds);
    }

    // Each read-out up to an hour is built once per run, so a running countdown allocates nothing.
    private static readonly string?[] TimerTexts = new string?[3600];

    private int _shownSeconds = -1;
    private UIText? _shownOn;

    public void SetGameState(GameState state) => this.state = state;

    public void UpdateLoading(float percentage, string _message)
    {
        if (_UIManager != null) _UIManager.UpdateLoading(percentage, _message);
    }

    public void GameWin(float delay) => StartCoroutine(_GameWin(delay));

    /// <summary>Confetti, the finished state, then the win panel <paramref name="delay"/> game seconds later.</summary>
    public IEnumerator _GameWin(float delay)
    {
        var ui = UIManager.Instance();
        if (ui != null && ui.winConfeti != null) ui.winConfeti.SetActive(true);
        state = GameState.Finished;
        yield return new WaitForSeconds(delay);
        if (_UIManager != null && _UIManager._GameWin != null) _UIManager._GameWin.Show();
    }
}
