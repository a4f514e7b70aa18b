using System.Collections;
using Kordel.Engine;
using Kordel.Game.Driving.Hud;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Driving.Parking;

/// <summary>
/// A parking spot: its two volumes report whether the player's body is inside them; with both
/// held the spot confirms the finish after <see cref="ConfirmSeconds"/> and wins the level.
/// Leaving either volume during the wait starts the wait again.
/// </summary>
public sealed class ParkingManager : Behaviour
{
    public const float ConfirmSeconds = 4f;

    public bool t0, t1;
    public bool isFinish;
    public bool Finished = true;
    public AudioSource? As;

    // Carried over from the spot's authored data; nothing reads them.
    public int CollisionCount;
    public AudioClip? AlarmSound;
    public GameObject? star1, star2, star3;
    public AudioClip? clipSucces, clipLost;

    private Coroutine? _check;
    private float _heldSince = -1f;

    /// <summary>Spot of the running level.</summary>
    public static ParkingManager? Current => Rope.WorldBound.Live(_current);

    private static ParkingManager? _current;

    /// <summary>How far the confirmation has run, 0 to 1 (0 while not both held).</summary>
    public float holdProgress => _heldSince < 0 || Finished ? 0f : Math.Clamp((Time.time - _heldSince) / ConfirmSeconds, 0f, 1f);

    protected override void Awake()
    {
        Rope.WorldBound.Bind(this);
        _current = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_current, this)) _current = null;
    }

    protected override void Start()
    {
        As = gameObject.AddComponent<AudioSource>(a =>
        {
            // 2D: the engine's sources are not placed in space.
            a.playOnAwake = false;
            a.outputAudioMixerGroup = Sound.GameAudio.SoundGroup;
            a.loop = false;
        });
        StartCoroutine(Arm());
    }

    private IEnumerator Arm()
    {
        yield return new WaitForSeconds(0.03f);
        // The spot starts watching once the level is set up.
        Finished = false;
    }

    protected override void Update()
    {
        if (Finished) return;
        isFinish = t0 && t1;
        if (isFinish && _check is null && !MConstants.isGameOver)
        {
            _heldSince = Time.time;
            _check = StartCoroutine(CheckTimeToFinisheD());
        }
        else if (!isFinish && _check is not null)
        {
            StopCoroutine(_check);
            _check = null;
            _heldSince = -1f;
        }
    }

    public IEnumerator CheckTimeToFinisheD()
    {
        yield return new WaitForSeconds(ConfirmSeconds);
        _check = null;
        _heldSince = -1f;
        if (!isFinish || MConstants.isGameOver) yield break;
        Finished = true;
        MConstants.isPlayerWin = true;
        if (clipSucces is not null) As?.PlayOneShot(clipSucces);
        HudMenuManager.instance?.GameOver();
    }
}
