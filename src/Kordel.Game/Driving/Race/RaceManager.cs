using System.Collections;
using System.Globalization;
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Driving.Hud;
using Kordel.Game.Driving.Vehicle;
using Kordel.Game.PlayerData;

namespace Kordel.Game.Driving.Race;

/// <summary>
/// Runs a race: the countdown on the grid, the gates each car passes in order, the laps, the
/// running order shown as "N/6 Pos", the wrong-way notice with its marker over the gate to make
/// for, and the finish. A top-three finish wins and pays as a won level; finishing lower, or
/// still racing when every opponent is home, loses.
/// </summary>
public sealed class RaceManager : Behaviour, ILevelProgress
{
    public const float CountdownSeconds = 3f;
    /// <summary>Seconds of driving against the track before the wrong-way notice shows, and of driving with it before it goes.</summary>
    public const float WrongWaySeconds = 0.8f, RightWaySeconds = 0.4f;
    /// <summary>Speed along the track, m/s, that counts as driving against it (or with it).</summary>
    public const float WrongWaySpeed = 1.5f, RightWaySpeed = 1f;
    /// <summary>Seconds between crossing the line and the result screen.</summary>
    public const float FinishPause = 2f;
    public const int WinningPlaces = 3;

    private static RaceManager? _current;

    public static RaceManager? Current => Rope.WorldBound.Live(_current);

    public string scene = "";
    public RaceTrackLevels? track;
    public RaceLevel? level;
    public RaceRoute? route;
    public List<Racer> racers = new();
    public RaceCheckpoint[] gates = [];
    public UIText? lapText, countdownText, noticeText;

    /// <summary>The result screen's titles and the figure in its win badge, which name the place.</summary>
    public UIText? wonTitle, lostTitle, placeMark;

    /// <summary>The track menu's buttons: up on the grid, put away once the race is on.</summary>
    public GameObject? trackMenu;

    public bool started, over;
    public float raceTime;
    public int finishedCount;
    public bool wrongWay;

    /// <summary>The gate a warning marker stands over, or −1.</summary>
    public int markedGate = -1;

    private GameObject? _marker;
    private float _wrongFor, _rightFor;
    private int _shownPos = -1, _shownLap = -1;
    private bool _missed;
    private Racer[] _order = [];
    private static readonly Comparison<Racer> Ahead = (a, b) =>
        a.finished != b.finished ? (a.finished ? -1 : 1)
        : a.finished ? a.place.CompareTo(b.place)
        : b.score.CompareTo(a.score);

    public int Gates => gates.Length;
    public float Spacing => route is null || gates.Length == 0 ? 1f : route.Length / gates.Length;
    public Racer? Player { get; private set; }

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
        _order = racers.ToArray();
        Player = racers.Find(r => r.isPlayer);
        Figures();
        foreach (var r in racers)
            if (r.car is { } c) c.held = true;
        Track();
        StartCoroutine(Countdown());
    }

    // A track opened first thing builds its cars before the player record wakes: the figures
    // are taken from the record here, and the opponents' paces are shares of them.
    private void Figures()
    {
        if (Player?.car is not { } me) return;
        if (PlayerDataController.Instance?.playerData is { } r && me.vehicleNumber >= 1 && me.vehicleNumber <= r.CarsList.Count)
            me.figures = VehicleFigures.From(r.CarsList[me.vehicleNumber - 1]);
        foreach (var other in racers)
        {
            if (other.isPlayer || other.car is not { } c || c.GetComponent<RaceDriver>() is not { } d) continue;
            c.figures = me.figures with { TopSpeed = me.figures.TopSpeed * d.pace, Acceleration = me.figures.Acceleration * d.pace };
        }
    }

    private IEnumerator Countdown()
    {
        for (int n = (int)CountdownSeconds; n >= 1; n--)
        {
            Say(countdownText, n.ToString(CultureInfo.InvariantCulture));
            yield return new WaitForSeconds(1f);
        }
        Say(countdownText, "GO!");
        started = true;
        trackMenu?.SetActive(false);
        foreach (var r in racers)
            if (r.car is { } c) c.held = false;
        Log.Info("Race " + (level?.Number ?? 0).ToString(CultureInfo.InvariantCulture) + " started: " + (level?.Laps ?? 0).ToString(CultureInfo.InvariantCulture) + " laps");
        yield return new WaitForSeconds(0.8f);
        Say(countdownText, "");
    }

    protected override void Update()
    {
        if (started && !MConstants.isGameOver) raceTime += Time.deltaTime;
        Track();
        if (Player is { } p && started && !p.finished && !over) Watch(p, Time.deltaTime);
    }

    /// <summary>Where every car is, the running order and the player's place on the HUD.</summary>
    private void Track()
    {
        if (route is null) return;
        foreach (var r in racers)
        {
            if (r.car is not { } c) continue;
            var at = c.transform.position;
            (r.along, r.lateral) = route.Project(new Vector2(at.X, at.Z));
            r.score = r.gatesPassed * Spacing - MathF.Min(ToNextGate(r), Spacing);
        }
        if (_order.Length != racers.Count) _order = racers.ToArray();
        Array.Sort(_order, Ahead);
        for (int i = 0; i < _order.Length; i++) _order[i].position = i + 1;
        if (Player is { } p && p.position != _shownPos && !p.finished)
        {
            _shownPos = p.position;
            HudMenuManager.instance?.updatePos(p.position);
        }
        int lap = Player is null || level is null ? 1 : Math.Clamp(Player.Laps(Gates) + 1, 1, level.Laps);
        if (lap != _shownLap && lapText is not null && level is not null)
        {
            _shownLap = lap;
            lapText.text = "LAP " + lap.ToString(CultureInfo.InvariantCulture) + "/" + level.Laps.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Metres along the track from the car to the gate it has to pass next (wrapping round the lap).</summary>
    public float ToNextGate(Racer r)
    {
        if (route is null || gates.Length == 0) return 0f;
        float gateAt = (r.gatesPassed % gates.Length) * Spacing;
        return route.Wrap(gateAt - r.along);
    }

    // Driving against the track, or past a gate it did not go through: the notice and the marker.
    private void Watch(Racer p, float dt)
    {
        var hud = HudMenuManager.instance;
        if (route is null || p.car?.body is not { } body) return;
        var v = body.velocity;
        float with = Vector2.Dot(new Vector2(v.X, v.Z), route.DirectionAt(p.along));
        if (with < -WrongWaySpeed) { _wrongFor += dt; _rightFor = 0f; }
        else if (with > RightWaySpeed) { _rightFor += dt; _wrongFor = 0f; }
        int next = p.gatesPassed % Math.Max(1, gates.Length);
        if (!wrongWay && _wrongFor >= WrongWaySeconds)
        {
            wrongWay = true;
            hud?.WrongWay();
            Log.Info("Wrong way");
        }
        else if (wrongWay && _rightFor >= RightWaySeconds)
        {
            wrongWay = false;
            hud?.RightWay();
            Log.Info("Right way");
        }
        // Past the next gate by more than a stretch without going through it: it was missed.
        float toGate = ToNextGate(p);
        bool missed = toGate > Spacing * 1.25f && toGate < route.Length - 2f && !wrongWay;
        if (missed != _missed)
        {
            _missed = missed;
            Say(noticeText, missed ? "MISSED CHECKPOINT - GO BACK" : "");
        }
        if (wrongWay || missed) Mark(next);
        else Mark(-1);
    }

    /// <summary>Puts the warning marker over gate <paramref name="gate"/> (−1 takes it away).</summary>
    public void Mark(int gate)
    {
        if (gate == markedGate) return;
        if (_marker is { } old && Alive(old)) Destroy(old);
        _marker = null;
        markedGate = gate;
        if (gate < 0 || gate >= gates.Length) return;
        var at = gates[gate].markerPoint ?? gates[gate].transform;
        _marker = HudMenuManager.instance?.ShowWarning(at);
    }

    /// <summary>A car drove through gate <paramref name="index"/>: it counts only as the next in order.</summary>
    public void Cross(Racer r, int index)
    {
        if (!started || r.finished || gates.Length == 0 || level is null) return;
        if (index != r.gatesPassed % gates.Length) return;
        r.gatesPassed++;
        if (index != 0 || r.gatesPassed == 1) return;
        int laps = r.Laps(gates.Length);
        if (r.isPlayer) Log.Info("Lap " + laps.ToString(CultureInfo.InvariantCulture) + " of " + level.Laps.ToString(CultureInfo.InvariantCulture) + " in " + GameOverMenuManager.FloatToTime(raceTime, "0:00.00"));
        if (laps >= level.Laps) Finish(r);
        else if (r.isPlayer) HudMenuManager.instance?.LapComplete();
    }

    private void Finish(Racer r)
    {
        r.finished = true;
        r.place = ++finishedCount;
        r.finishTime = raceTime;
        if (r.isPlayer)
        {
            Log.Info("Finished " + Ordinal(r.place) + " in " + GameOverMenuManager.FloatToTime(raceTime, "0:00.00"));
            if (r.car is { } c) c.held = true;
            Mark(-1);
            HudMenuManager.instance?.RightWay();
            Say(noticeText, "");
            Say(countdownText, Ordinal(r.place).ToUpperInvariant());
            StartCoroutine(End(r.place <= WinningPlaces, r.place));
        }
        else
        {
            Log.Info(r.gameObject.name + " finished " + Ordinal(r.place) + " in " + GameOverMenuManager.FloatToTime(raceTime, "0:00.00"));
        }
        if (!r.isPlayer && finishedCount == racers.Count - 1 && Player is { finished: false } p)
        {
            // Every opponent is home: the player is last.
            p.position = racers.Count;
            Say(noticeText, "RACE OVER");
            StartCoroutine(End(false, racers.Count));
        }
    }

    private IEnumerator End(bool won, int place)
    {
        if (over) yield break;
        over = true;
        yield return new WaitForSeconds(FinishPause);
        Say(countdownText, "");
        MConstants.isPlayerWin = won;
        ResultTitles(place, won);
        HudMenuManager.instance?.GameOver();
    }

    private void ResultTitles(int place, bool won)
    {
        string name = Ordinal(place).ToUpperInvariant();
        if (won && wonTitle is not null) wonTitle.text = name + " PLACE!";
        if (!won && lostTitle is not null) lostTitle.text = name + " PLACE";
        if (placeMark is not null) placeMark.text = place.ToString(CultureInfo.InvariantCulture);
    }

    public static string Ordinal(int n) => n.ToString(CultureInfo.InvariantCulture) + (n % 100 is 11 or 12 or 13 ? "th" : (n % 10) switch { 1 => "st", 2 => "nd", 3 => "rd", _ => "th" });

    private static void Say(UIText? text, string s)
    {
        if (text is null || text.text == s) return;
        text.text = s;
        text.gameObject.SetActive(s.Length > 0);
    }

    private static bool Alive(GameObject g) => EngineObject.Alive(g);

    public void Record(bool won)
    {
        if (won && level is not null && track is not null) RaceLevels.Advance(scene, level.Number, track.Races.Count);
    }

    public void Replay()
    {
        if (level is not null) RaceLevels.PlayNext(scene, level.Number);
    }

    public bool HasNext => level is not null && track is not null && level.Number < track.Races.Count;

    public void SelectNext()
    {
        if (level is not null) RaceLevels.PlayNext(scene, level.Number + 1);
    }
}
