using System.Collections;
using System.Globalization;
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Autoplay;
using Kordel.Game.Content.Rope;
using Kordel.Game.GameUI;
using Kordel.Levels;

namespace Kordel.Game.Rope;

/// <summary>
/// The player's helpers around the board: the move history with undo, the solver's hint, "show
/// me" (the shortest solution played by the board's own taps, then a restart without payout),
/// the move counter against the level's par with the personal best, and keyboard play (number
/// keys select reels in screen order, R restarts, Z undoes, H hints). One per game scene.
/// </summary>
public class PlayAssist : Behaviour
{
    /// <summary>Keys that select reels, in on-screen order: the number row, then the keys after it.</summary>
    public static readonly Key[] ReelKeys =
    [
        Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4, Key.Alpha5, Key.Alpha6, Key.Alpha7, Key.Alpha8, Key.Alpha9, Key.Alpha0,
        Key.Minus, Key.Equal, Key.LeftBracket, Key.RightBracket,
    ];

    /// <summary>The label shown on a reel for each of <see cref="ReelKeys"/>.</summary>
    public static readonly string[] ReelKeyLabels = ["1", "2", "3", "4", "5", "6", "7", "8", "9", "0", "-", "=", "[", "]"];

    /// <summary>Seconds the board takes to wind back to the earlier board.</summary>
    public const float UndoSeconds = 0.6f;

    private static PlayAssist? _instance;

    public static PlayAssist? instance
    {
        get => WorldBound.Live(_instance);
        set => _instance = value;
    }

    public IReadOnlyList<LevelDefinition> levels = [];
    public UIManager? ui;
    public UIButton? undoButton;
    public UIButton? hintButton;
    public UIButton? showMeButton;
    public UIText? movesText;
    public UIRect? hintFrom;
    public UIRect? hintTo;
    public GameObject? hintBanner;
    public UIText? hintText;
    public GameObject? deadEndButtons;
    public List<UIRect> keyLabels = new();
    public UIText? winStats;
    public List<UIImage> winStars = new();

    private readonly Stack<PuzzleState> _history = new();
    private ReelManager? _board;
    private RopeRecordFile? _bests;
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<World, RopeRecordFile> Bests = new();
    private bool _finishedSeen;
    private Reel? _hintSource;
    private Reel? _hintDestination;

    /// <summary>Moves on the board as it stands (an undo takes one back).</summary>
    public int Moves => _history.Count;

    /// <summary>The level's proven shortest solution, or 0 when unknown.</summary>
    public int Par { get; private set; }

    /// <summary>The fewest moves the player has won this level in, if ever.</summary>
    public int? Best { get; private set; }

    /// <summary>Stars of the last win (1..3), 0 before a win.</summary>
    public int Stars { get; private set; }

    /// <summary>True from "show me" until the scene restarts: the level is given up.</summary>
    public bool GivingUp { get; private set; }

    /// <summary>True once a reel key has been pressed in this scene: the reels show their keys.</summary>
    public bool KeysShown { get; private set; }

    /// <summary>The move the hint shows, while it shows.</summary>
    public ReelMove? HintMove { get; private set; }

    /// <summary>True while the hint says the board is a dead end.</summary>
    public bool DeadEnd { get; private set; }

    private int LevelNo => GameManager.instance is { _LevelManager: { } lm } ? lm.CurrentLevelNo : -1;

    protected override void Awake()
    {
        WorldBound.Bind(this);
        instance = this;
        // Read once per run: every level's load would otherwise parse the whole file again.
        _bests = Bests.GetValue(World.Current, w => new RopeRecordFile(w.Services.DataFolder, RopeRecordFile.BestsFileName, "Personal bests"));
        HideHint();
    }

    /// <summary>One to three stars: par or better three, up to half as many again two, more one.</summary>
    public static int StarsFor(int moves, int par)
    {
        if (par <= 0) return 3;
        if (moves <= par) return 3;
        if (moves <= par + Math.Max(2, (par + 1) / 2)) return 2;
        return 1;
    }

    protected override void Update()
    {
        Attach();
        if (_board == null) return;
        var gm = GameManager.instance;
        if (gm != null && gm.state == GameManager.GameState.Finished && !_finishedSeen)
        {
            _finishedSeen = true;
            OnWon();
        }
        ReadKeys();
        RefreshButtons();
    }

    protected override void LateUpdate() => PlaceMarkers();

    private void Attach()
    {
        var board = ReelManager.instance;
        if (board == _board) return;
        if (_board != null)
        {
            _board.MoveStarting -= OnMoveStarting;
            _board.MoveRefused -= OnMoveRefused;
        }
        _board = board;
        _history.Clear();
        HideHint();
        if (_board == null) return;
        _board.MoveStarting += OnMoveStarting;
        _board.MoveRefused += OnMoveRefused;
        int level = LevelNo;
        Par = level >= 0 && level < levels.Count ? levels[level].Moves : 0;
        Best = _bests?.Get(RopeRecordFile.Key(level));
        ShowMoves();
    }

    protected override void OnDestroy()
    {
        if (_board == null) return;
        _board.MoveStarting -= OnMoveStarting;
        _board.MoveRefused -= OnMoveRefused;
    }

    // The reel that said no shakes: the destination, or the source when it had nothing to give.
    private static void OnMoveRefused(Reel source, Reel destination)
    {
        var refusing = source.HoldsRopeNow ? destination : source;
        if (refusing.GetComponent<ReelFeel>() is { } feel) feel.Shake();
    }

    private void OnMoveStarting(Reel source, Reel destination, int ropes)
    {
        if (_board == null) return;
        try
        {
            _history.Push(LiveBoard.Read(_board));
        }
        catch (InvalidOperationException e)
        {
            // A board that cannot be read cannot be put back: the history starts again here.
            Log.Warning("Undo: " + e.Message + "; the move history starts again");
            _history.Clear();
        }
        // While the solution plays itself its line stays up; a player's move clears any hint.
        if (!GivingUp) HideHint();
        ShowMoves();
    }

    private void OnWon()
    {
        if (GivingUp) return;
        HideHint();
        int level = LevelNo;
        Stars = StarsFor(Moves, Par);
        if (level >= 0 && (Best is not { } b || Moves < b))
        {
            Best = Moves;
            _bests?.Set(RopeRecordFile.Key(level), Moves);
        }
        Log.Info($"Level {Num(level)} won in {Num(Moves)} moves (par {Num(Par)}, best {Num(Best ?? Moves)}, {Num(Stars)} stars)");
        if (winStats != null)
            winStats.text = $"MOVES {Num(Moves)}   PAR {Num(Par)}   BEST {Num(Best ?? Moves)}";
        for (int i = 0; i < winStars.Count; i++)
            winStars[i].color = i / 2 < Stars ? GameSceneUi.Palette.Gold : GameSceneUi.Palette.WhiteLip;
    }

    private void ShowMoves()
    {
        if (movesText != null) movesText.text = Par > 0 ? $"MOVES {Num(Moves)}  PAR {Num(Par)}" : $"MOVES {Num(Moves)}";
    }

    // ---- availability ----

    private bool InPlay()
    {
        if (_board == null || !_board.ShowFinished || GivingUp) return false;
        if (GameManager.instance is not { state: GameManager.GameState.Gameplay }) return false;
        if (Time.timeScale <= 0f) return false;
        return !ScreenOpen();
    }

    private bool ScreenOpen()
    {
        if (ui == null) return false;
        return Open(ui.pauseMenu) || Open(ui.settingMenu) || Open(ui.goldMenu) || Open(ui.rewardPanel) || Open(ui.nextLevelPanel)
            || Open(ui.itemUnlockPanel) || Open(ui.itemUnlockPanel2) || Open(ui.noVideoPopup)
            || ui._GameWin is { Content: { activeInHierarchy: true } };
    }

    private static bool Open(GameObject? panel) => panel != null && panel.activeInHierarchy;

    private bool Idle()
    {
        if (_board == null || _board.SwitchProcessing) return false;
        foreach (var r in _board.ReelList)
            if (r != null && r.IsInvoking(nameof(Reel.UpdateReelCombination))) return false;
        return true;
    }

    /// <summary>Undo can run now: a move to take back, the board idle and not won.</summary>
    public bool CanUndo => _history.Count > 0 && InPlay() && Idle() && !_board!.IsWonNow();

    /// <summary>A hint or "show me" can run now.</summary>
    public bool CanHelp => InPlay() && Idle() && !_board!.IsWonNow();

    private void RefreshButtons()
    {
        if (undoButton != null) undoButton.interactable = CanUndo;
        bool help = CanHelp;
        if (hintButton != null) hintButton.interactable = help;
        if (showMeButton != null) showMeButton.interactable = help;
    }

    // ---- keys ----

    private void ReadKeys()
    {
        if (!InPlay() || _board == null) return;
        if (Input.GetKeyDown(Key.Z)) { OnClickUndo(); return; }
        if (Input.GetKeyDown(Key.H)) { OnClickHint(); return; }
        if (Input.GetKeyDown(Key.R)) { ui?.OnClickRestart(); return; }
        for (int k = 0; k < ReelKeys.Length; k++)
        {
            if (!Input.GetKeyDown(ReelKeys[k])) continue;
            KeysShown = true;
            var order = ScreenOrder();
            if (k < order.Count && !_board.TapsHeld) order[k].OnReelClicked();
            return;
        }
    }

    private List<Reel>? _order;
    private (ReelManager? board, int w, int h, int count) _orderKey;

    /// <summary>The board's reels as the player sees them: rows from the top, each left to right.</summary>
    public List<Reel> ScreenOrder()
    {
        // The order only changes with the board or the window; kept between frames.
        var key = (_board, World.Current.ScreenWidth, World.Current.ScreenHeight, _board != null ? _board.ReelList.Count : 0);
        if (_order != null && key == _orderKey) return _order;
        _orderKey = key;
        _order = ComputeOrder();
        return _order;
    }

    private List<Reel> ComputeOrder()
    {
        var list = new List<Reel>();
        if (_board == null) return list;
        foreach (var r in _board.ReelList)
            if (r != null) list.Add(r);
        var cam = Camera.main;
        if (cam == null) return list;
        var at = new Dictionary<Reel, Vector3>();
        foreach (var r in list) at[r] = cam.WorldToScreenPoint(r.transform.position);
        list.Sort((a, b) =>
        {
            var pa = at[a];
            var pb = at[b];
            // Reels of one row stand within a fraction of a reel of each other.
            if (MathF.Abs(pa.Y - pb.Y) > 20f) return pa.Y.CompareTo(pb.Y);
            return pa.X.CompareTo(pb.X);
        });
        return list;
    }

    // ---- undo ----

    public void OnClickUndo()
    {
        if (!CanUndo) return;
        StartCoroutine(Undo());
    }

    private IEnumerator Undo()
    {
        var board = _board!;
        var target = _history.Pop();
        HideHint();
        ShowMoves();
        PuzzleState now;
        try { now = LiveBoard.Read(board); }
        catch (InvalidOperationException e)
        {
            Log.Warning("Undo: " + e.Message);
            _history.Clear();
            ShowMoves();
            yield break;
        }
        board.SwitchProcessing = true;
        if (Reel.PrevReel is { } selected) selected.UnScaleReel();
        board.SelectReel = null;
        board.ImplementReel = null;
        Reel.PrevReel = null;

        var changed = new List<Reel>();
        var free = RopePalette.EmptyMaterial();
        for (int r = 0; r < board.ReelList.Count; r++)
        {
            var reel = board.ReelList[r];
            bool same = true;
            for (int s = 0; s < PuzzleState.SlotsPerReel; s++)
                if (target.GetSlot(r, s) != now.GetSlot(r, s)) same = false;
            if (same || reel == null) continue;
            var part = reel.GetComponent<ReelPart>();
            if (part == null) continue;
            var slots = new Material?[PuzzleState.SlotsPerReel];
            var wind = new bool[PuzzleState.SlotsPerReel];
            for (int s = 0; s < slots.Length; s++)
            {
                int id = target.GetSlot(r, s);
                slots[s] = id == PuzzleState.Free ? null : RopePalette.MaterialOf((RopeColour)id);
                wind[s] = id != PuzzleState.Free && id != now.GetSlot(r, s);
            }
            part.Rebuild(slots, wind, free);
            changed.Add(reel);
        }
        Log.Info($"Undo: back to move {Num(_history.Count)}");
        yield return new WaitForSeconds(UndoSeconds);
        if (!board) yield break;
        board.SwitchProcessing = false;
        foreach (var reel in changed)
        {
            if (!reel) continue;
            reel.RefreshFlags();
            reel.UpdateReelCombination();
        }
    }

    // ---- hint ----

    public void OnClickHint()
    {
        if (!CanHelp) return;
        var board = _board!;
        PuzzleState state;
        try { state = LiveBoard.Read(board); }
        catch (InvalidOperationException e)
        {
            Log.Warning("Hint: " + e.Message);
            return;
        }
        var plan = Solver.Solve(state);
        HideHint();
        if (plan.Status == SolveStatus.Unsolvable)
        {
            DeadEnd = true;
            Log.Info("Hint: no way on from this board");
            Banner("No way on from here: undo a move or restart", deadEnd: true);
            return;
        }
        if (!plan.IsSolved || plan.Moves.Count == 0)
        {
            Log.Info("Hint: none found");
            Banner("No hint found for this board", deadEnd: false);
            return;
        }
        var move = plan.Moves[0];
        HintMove = move;
        _hintSource = board.ReelList[move.From];
        _hintDestination = board.ReelList[move.To];
        Log.Info($"Hint: {move} ({Num(plan.Moves.Count)} moves to go)");
        Banner($"HINT: ringed reel onto the marked one ({Num(plan.Moves.Count)} to go)", deadEnd: false);
        if (hintFrom != null) hintFrom.gameObject.SetActive(true);
        if (hintTo != null) hintTo.gameObject.SetActive(true);
        PlaceMarkers();
    }

    public void OnDeadEndUndo()
    {
        HideHint();
        OnClickUndo();
    }

    public void OnDeadEndRestart()
    {
        HideHint();
        ui?.OnClickRestart();
    }

    private void Banner(string text, bool deadEnd)
    {
        if (hintText != null) hintText.text = text;
        if (hintBanner != null) hintBanner.SetActive(true);
        if (deadEndButtons != null) deadEndButtons.SetActive(deadEnd);
    }

    private void HideHint()
    {
        HintMove = null;
        DeadEnd = false;
        _hintSource = _hintDestination = null;
        if (hintFrom != null) hintFrom.gameObject.SetActive(false);
        if (hintTo != null) hintTo.gameObject.SetActive(false);
        if (hintBanner != null) hintBanner.SetActive(false);
    }

    // ---- show me ----

    public void OnClickShowMe()
    {
        if (!CanHelp) return;
        var board = _board!;
        PuzzleState state;
        try { state = LiveBoard.Read(board); }
        catch (InvalidOperationException e)
        {
            Log.Warning("Show me: " + e.Message);
            return;
        }
        var plan = Solver.Solve(state);
        if (!plan.IsSolved)
        {
            HideHint();
            DeadEnd = plan.Status == SolveStatus.Unsolvable;
            Banner(DeadEnd ? "No way on from here: undo a move or restart" : "No solution found for this board", deadEnd: DeadEnd);
            return;
        }
        GivingUp = true;
        HideHint();
        Banner(plan.Moves.Count == 1 ? "Showing the last move, then a fresh start"
            : $"Shortest way: {Num(plan.Moves.Count)} moves, then a fresh start", deadEnd: false);
        Log.Info($"Show me: level {Num(LevelNo)} given up; playing its {Num(plan.Moves.Count)} moves");
        StartCoroutine(PlaySolution(board, plan.Moves));
    }

    private IEnumerator PlaySolution(ReelManager board, IReadOnlyList<ReelMove> moves)
    {
        board.TapsHeld = true;
        if (Reel.PrevReel is { } stray) stray.OnReelClicked();
        foreach (var move in moves)
        {
            while (board && !Idle()) yield return null;
            if (!board) yield break;
            board.ReelList[move.From].OnReelClicked();
            yield return new WaitForSeconds(0.3f);
            if (!board) yield break;
            board.ReelList[move.To].OnReelClicked();
            yield return null;
        }
        while (board && !Idle()) yield return null;
        if (!board) yield break;
        // The sorted board shows a moment; the restart comes before any win panel could pay.
        float until = Time.time + 1.2f;
        while (Time.time < until && GameManager.instance is not { state: GameManager.GameState.Finished }) yield return null;
        Log.Info("Show me: done; the level starts again");
        ui?.OnClickRestart();
    }

    // ---- markers ----

    private void PlaceMarkers()
    {
        var cam = Camera.main;
        if (cam == null || _board == null) return;
        if (hintFrom != null && _hintSource != null && hintFrom.gameObject.activeSelf)
        {
            Put(hintFrom, cam, _hintSource, 0f);
            // The first level's tutorial already rings the reel to tap: a second ring on it would blur both.
            if (hintFrom.GetComponent<UIGraphic>() is { } ring) ring.enabled = !UnderTutorialPointer(hintFrom);
        }
        if (hintTo != null && _hintDestination != null && hintTo.gameObject.activeSelf) Put(hintTo, cam, _hintDestination, 1.25f);
        bool show = KeysShown && !GivingUp;
        var order = show ? ScreenOrder() : null;
        for (int i = 0; i < keyLabels.Count; i++)
        {
            var label = keyLabels[i];
            bool on = order != null && i < order.Count;
            if (label.gameObject.activeSelf != on) label.gameObject.SetActive(on);
            if (on) Put(label, cam, order![i], -0.35f);
        }
    }

    private static bool UnderTutorialPointer(UIRect mark)
    {
        var tutorial = GameManager.instance != null ? GameManager.instance.tutManagerSc : null;
        var pointer = tutorial != null ? tutorial.tutorialImage : null;
        if (pointer == null || !pointer.gameObject.activeInHierarchy) return false;
        // Two rings touch when their centres are closer than their radii together.
        RectF a = pointer.ScreenRect, b = mark.ScreenRect;
        return Vector2.Distance(a.center, b.center) < (a.width + b.width) * 0.5f;
    }

    // Over the reel: at its middle, then <paramref name="above"/> reel heights up (negative: down).
    private static void Put(UIRect mark, Camera cam, Reel reel, float above)
    {
        float height = (ReelTemplate.Top - ReelTemplate.Bottom) * reel.transform.lossyScale.Y;
        var mid = reel.transform.position + new Vector3(0f, (ReelTemplate.Top + ReelTemplate.Bottom) * 0.5f * reel.transform.lossyScale.Y, 0f);
        var p = cam.WorldToScreenPoint(mid + new Vector3(0f, height * above * 0.5f, 0f));
        mark.SetScreenPosition(new Vector2(p.X, p.Y));
    }

    private static string Num(int n) => n.ToString(CultureInfo.InvariantCulture);
}
