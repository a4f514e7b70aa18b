/*
 * Runs one attempt at a driving level from reset to result. Awake clears the shared static state
 * (isGameOver, isPlayerWin, allowCollision, collisionCount), which outlives a scene reload, and
 * Start reports the level start. Update then drives the clock while CountCollision counts hits.
 * GameOver is the way out and acts once per run; a win must set isPlayerWin before calling it,
 * since the result screen reads that flag as it opens.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Driving.Vehicle;
using Kordel.Game.PlayerData;
using static Kordel.Game.PlayerData.MConstants;

namespace Kordel.Game.Driving.Hud;

/// <summary>
/// The driving HUD: level number, the collisions left, the amusement mode's speed setting, lap
/// and wrong-way notices, and the door to the game-over screen. Counts the player's collisions
/// and ends the level at <see cref="MConstants.maxCollisions"/>.
/// </summary>
public sealed class HudMenuManager : Behaviour
{
    /// <summary>Seconds after a counted collision during which further touches do not count.</summary>
    public const float CollisionGrace = 1f;

    private static HudMenuManager? _instance;

    /// <summary>
    /// Null when no HUD is alive, so callers reach it with "?.".
    /// </summary>
    public static HudMenuManager? instance => Rope.WorldBound.Live(_instance);

    /// <summary>Steering sensitivity set by the slider.</summary>
    public static float sensitivity
    {
        get => CarController.Sensitivity;
        set => CarController.Sensitivity = value;
    }

    public GameObject? gameOverMenu, timer, levelInfo, wrongWay, LapCompleteGo;
    public UIText[] posText = [];
    public GameObject? loading;
    public AudioSource? BgSound;
    public GameObject? CameraTutorial;
    public UIText? collisionCountText;
    public List<GameObject> currentSpeed = new();
    public UIText? levelNumber;
    public GameObject? renderCamera;
    public GameObject? resetCar, animResetbtn;
    public GameObject? PauseMenu, ChooseControls;
    public Prefab? warnigPrefab;
    public GameObject? fpsText;
    public int clickCount;

    /// <summary>Timer text, seconds since the level started.</summary>
    public UIText? timerText;

    private float _elapsed;
    private float _fpsShown;
    /// <summary>
    /// Starts at -1 so that second 0 counts as a change and the timer text is written on the first
    /// frame.
    /// </summary>
    private int _shownSecond = -1;

    protected override void Awake()
    {
        Rope.WorldBound.Bind(this);
        _instance = this;
        isGameOver = false;
        // A level counts as lost unless something sets this before GameOver.
        isPlayerWin = false;
        // The camera tutorial is left alone on levels 1 to 5 and hidden from level 6 on.
        if (CurrentLevelNumber > 5) CameraTutorial?.SetActive(false);
        updatePos(1);
        // A reload during the grace second would leave this static false with no coroutine left to
        // restore it, and collisions would stop counting.
        allowCollision = true;
        collisionCount = 0;
        if (collisionCountText is not null) collisionCountText.text = maxCollisions.ToString(CultureInfo.InvariantCulture);
        if (CurrentGameMode == GAME_MODES.DRAW_N_PLAY)
        {
            timer?.SetActive(false);
            levelInfo?.SetActive(false);
        }
    }

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this HUD, so a late destroy cannot wipe out a
        // newer one that has already run Awake.
        if (ReferenceEquals(_instance, this)) _instance = null;
    }

    protected override void Start()
    {
        Invoke(nameof(SetVehicleSettings), 0.1f);
        if (levelNumber is not null) levelNumber.text = "Level " + CurrentLevelNumber.ToString(CultureInfo.InvariantCulture);
        DrivingAnalytics.LevelEvent(DrivingModes.LevelStartEvent(CurrentGameMode), CurrentLevelNumber);
        if (CurrentGameMode == GAME_MODES.AMU && CurrentLevelNumber == 1) ChooseControls?.SetActive(true);
        // Comparing with true makes a missing player record count as off.
        fpsText?.SetActive(PlayerDataController.Instance?.playerData.isFpsOn == true);
    }

    protected override void Update()
    {
        // The clock stops once the level is over, leaving the final time on screen.
        if (!isGameOver) _elapsed += Time.deltaTime;
        int second = (int)_elapsed;
        // The text is rebuilt only when the whole second changes, not on every frame.
        if (timerText is not null && second != _shownSecond)
        {
            _shownSecond = second;
            timerText.text = GameOverMenuManager.FloatToTime(_elapsed, "#0:00");
        }
        // The last test guards the division below against a frame of zero length.
        if (fpsText is { activeSelf: true } f && f.GetComponent<UIText>() is { } t && Time.unscaledDeltaTime > 0)
        {
            // Moves a tenth of the way to the current rate each frame to steady the number: at a
            // constant 60 it goes 6, 11.4, 16.26 and so on.
            _fpsShown += (1f / Time.unscaledDeltaTime - _fpsShown) * 0.1f;
            t.text = ((int)_fpsShown).ToString(CultureInfo.InvariantCulture) + " FPS";
        }
    }

    /// <summary>Collisions left before the level is lost.</summary>
    public int CollisionsLeft => Math.Max(0, maxCollisions - collisionCount);

    /// <summary>
    /// One touch of an obstacle: counts while collisions are allowed, then holds off for a
    /// moment so one scrape is one collision; the last allowed one loses the level.
    /// </summary>
    public void CountCollision()
    {
        if (isGameOver || !allowCollision) return;
        collisionCount++;
        if (collisionCountText is not null) collisionCountText.text = CollisionsLeft.ToString(CultureInfo.InvariantCulture);
        Log.Info("Collision " + collisionCount.ToString(CultureInfo.InvariantCulture) + " of " + maxCollisions.ToString(CultureInfo.InvariantCulture));
        Sound.SoundManager.instance?.playAudioClip(Sound.SoundNames.Object_Select_Sound);
        // Tested before the grace period starts: the hit that reaches the limit ends the level,
        // and isGameOver then blocks further counting.
        if (collisionCount >= maxCollisions)
        {
            // Must precede GameOver, which opens the screen that reads it.
            isPlayerWin = false;
            GameOver();
            return;
        }
        allowCollision = false;
        StartCoroutine(AllowAgain());
    }

    /// <summary>
    /// The wait runs from the counted hit; touches during it are ignored and do not extend it.
    /// </summary>
    private IEnumerator AllowAgain()
    {
        yield return new WaitForSeconds(CollisionGrace);
        allowCollision = true;
    }

    /// <summary>
    /// Called by name 0.1 seconds after Start. Only the amusement mode gets the reset button and
    /// starts at speed setting 1, a factor of 1.
    /// </summary>
    public void SetVehicleSettings()
    {
        if (CurrentGameMode != GAME_MODES.AMUSEMENTPARKING || resetCar is null) return;
        resetCar.SetActive(true);
        SpeedMultipliyer = 1;
        AmusementSpeed();
    }

    /// <summary>
    /// Lights the marker whose index equals the setting and passes the matching factor to the
    /// player's car. An index outside the list lights none, and without a car only the markers
    /// change.
    /// </summary>
    public void AmusementSpeed()
    {
        foreach (var s in currentSpeed) s?.SetActive(false);
        if (SpeedMultipliyer >= 0 && SpeedMultipliyer < currentSpeed.Count) currentSpeed[SpeedMultipliyer]?.SetActive(true);
        if (CarController.Player is { } car) car.speedFactor = SpeedFactor(SpeedMultipliyer);
    }

    /// <summary>Top-speed factor of the amusement speed settings 0, 1 and 2.</summary>
    public static float SpeedFactor(int setting) => setting switch { 0 => 0.6f, 2 => 1.4f, _ => 1f };

    /// <summary>
    /// Cycles 0, 1, 2 and back to 0; any other value also returns to 0.
    /// </summary>
    public void SpeedMultiplier()
    {
        SpeedMultipliyer = SpeedMultipliyer switch { 0 => 1, 1 => 2, _ => 0 };
        AmusementSpeed();
    }

    /// <summary>
    /// Turns the speed markers off. In draw-and-play it also sets the setting to 1, but the car's
    /// factor changes only in AmusementSpeed.
    /// </summary>
    public void ShowSpeed()
    {
        if (CurrentGameMode == GAME_MODES.DRAW_N_PLAY) SpeedMultipliyer = 1;
        foreach (var s in currentSpeed) s?.SetActive(false);
    }

    /// <summary>
    /// The field size is fixed in the text: 2 gives "2/6 Pos".
    /// </summary>
    public void updatePos(int pos)
    {
        foreach (var t in posText)
            if (t is not null) t.text = pos.ToString(CultureInfo.InvariantCulture) + "/6 Pos";
    }

    public void LapComplete()
    {
        LapCompleteGo?.SetActive(true);
        Invoke(nameof(LapCompleteRemove), 2f);
    }

    public void LapCompleteRemove() => LapCompleteGo?.SetActive(false);

    public void WrongWay() => wrongWay?.SetActive(true);

    public void RightWay() => wrongWay?.SetActive(false);

    public void GameComplete() { }

    /// <summary>
    /// Refuses once the level has ended or while the loading panel is up, so the pause menu cannot
    /// cover a result or a pending scene change.
    /// </summary>
    public void PauseGame()
    {
        if (isGameOver || loading is { activeSelf: true }) return;
        PauseMenu?.SetActive(true);
    }

    public void ShowRenderCamera()
    {
        if (renderCamera is { activeSelf: false } r) r.SetActive(true);
    }

    public void HideRenderCamera()
    {
        if (renderCamera is { activeSelf: true } r) r.SetActive(false);
    }

    /// <summary>Puts a warning marker from <see cref="warnigPrefab"/> over <paramref name="target"/>; returns it (null without a template).</summary>
    public GameObject? ShowWarning(Transform target)
    {
        if (warnigPrefab is null || target is null) return null;
        var marker = warnigPrefab.Instantiate();
        marker.transform.SetPositionAndRotation(target.position + Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f));
        // Passing true keeps the marker's world position while it starts following the target.
        // With the raise before and the one after, it ends two units above the target.
        marker.transform.SetParent(target, true);
        marker.transform.position += Vector3.UnitY;
        return marker;
    }

    public void OnTestFpsEnable()
    {
        clickCount++;
        Log.Info(" Click " + clickCount.ToString(CultureInfo.InvariantCulture));
        // The first 20 clicks do nothing visible; the 21st turns the frame counter on. The count
        // belongs to this HUD object, so a reloaded level starts again from zero.
        if (clickCount <= 20) return;
        if (PlayerDataController.Instance is { } store)
        {
            store.playerData.isFpsOn = true;
            store.Save();
        }
        fpsText?.SetActive(true);
    }

    /// <summary>Ends the level: opens the result screen, and a second later stops the music and freezes the vehicle.</summary>
    public void GameOver()
    {
        // Later calls do nothing, so a second hit or finish cannot open the result screen, and pay
        // its rewards, twice.
        if (isGameOver) return;
        isGameOver = true;
        // Drops input still held on the touch controls, so the car is not driven on behind the
        // result screen.
        VehicleInput.ReleaseTouch();
        PauseMenu?.SetActive(false);
        gameOverMenu?.SetActive(true);
        Invoke(nameof(FreezeVehicle), 1f);
    }

    /// <summary>
    /// A kinematic body no longer responds to forces or collisions, so the car stays where it is.
    /// With no tagged vehicle only the music stops.
    /// </summary>
    public void FreezeVehicle()
    {
        BgSound?.Stop();
        var player = GameObject.FindWithTag(CarController.RootTag);
        if (player?.GetComponent<Rigidbody>() is { } rb) rb.isKinematic = true;
    }

    /// <summary>Puts the vehicle back at the level's start (the amusement mode's reset buttons).</summary>
    public void ResetVehicle()
    {
        if (isGameOver || CarController.Player is not { } car) return;
        // Falls back to a fixed pose when no level is set. The camera is snapped afterwards
        // because it has to use the car's new position.
        car.Place(DrivingLevelScene.CurrentLevel?.Start ?? new Levels.LotPose(0, -26, 0));
        FindObjectOfType<FollowCamera>()?.Snap();
        resetCar?.SetActive(true);
        animResetbtn?.SetActive(false);
    }

    /// <summary>Chooses the steering layout (1 a wheel, 2 buttons) and closes the chooser.</summary>
    public void ChooseControl(int scheme)
    {
        // The choice is saved only when there is a player record; the layout below is applied
        // either way.
        if (PlayerDataController.Instance is { } store)
        {
            store.playerData.SelectedControl = scheme;
            store.Save();
        }
        DrivingControls.Apply(scheme);
        ChooseControls?.SetActive(false);
    }
}
