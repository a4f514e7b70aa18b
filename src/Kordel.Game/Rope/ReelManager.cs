using System.Collections;
using System.Globalization;
using Kordel.Engine;
using Kordel.Game.Sound;
using static Kordel.Game.Rope.RopeTransmitter;

namespace Kordel.Game.Rope;

/// <summary>
/// The level's reel board: shows the reels, merges the runs they start with, turns two taps into
/// a move of the source's top run onto the destination's free slots, one move at a time, and
/// checks whether every reel that holds rope is complete.
/// </summary>
public class ReelManager : Behaviour
{
    private static ReelManager? _instance;

    public static ReelManager? instance
    {
        get => WorldBound.Live(_instance);
        set => _instance = value;
    }

    public bool SwitchProcessing;
    public Reel? SelectReel;
    public Reel? ImplementReel;
    public float progress;
    public bool AllReelCompleted;
    public List<Reel> ReelList = new();
    public GameManager? gameManager;
    public Reel? tempReel;

    /// <summary>True once the start-up show and the first merges are done.</summary>
    public bool ShowFinished { get; private set; }

    /// <summary>While true the pointer's taps do not reach the reels (a solution is being shown).</summary>
    public bool TapsHeld;

    /// <summary>Raised when a move has passed every check, before its first rope leaves: source, destination, ropes.</summary>
    public event Action<Reel, Reel, int>? MoveStarting;

    /// <summary>Raised when a move is refused: source, destination.</summary>
    public event Action<Reel, Reel>? MoveRefused;

    public static ReelManager? Instance()
    {
        if (instance == null) instance = FindObjectOfType<ReelManager>();
        return instance;
    }

    protected override void Awake()
    {
        WorldBound.Bind(this);
        instance = this;
        Reel.PrevReel = null;
        Reel.IndexReel = 0;
    }

    protected override void Start()
    {
        gameManager = GameManager.Instance();
        StartCoroutine(ShowReels());
    }

    /// <summary>True while a move is running with <paramref name="reel"/> as its source or destination.</summary>
    public bool IsInMove(Reel reel) => SwitchProcessing && (SelectReel == reel || ImplementReel == reel);

    private IEnumerator ShowReels()
    {
        // Taps wait for the show: a rope moved onto a slot not yet shown would be lost.
        SwitchProcessing = true;
        float counter = 0f;
        foreach (var reel in ReelList)
        {
            if (reel == null) continue;
            yield return reel.StartCoroutine(reel.ShowReel());
            progress = counter / ReelList.Count * 100f;
            counter += 1f;
        }
        progress = 100f;
        CheckForMergeReelSlot();
        SwitchProcessing = false;
        ShowFinished = true;
    }

    /// <summary>The move routine started by a tap; the first tap of a pair only selects.</summary>
    public IEnumerator SwipeReelsV3()
    {
        if (SelectReel == null || ImplementReel == null)
        {
            SwitchProcessing = false;
            yield break;
        }
        if (SelectReel == ImplementReel)
        {
            Log.Info("You Select The Same Reel again");
            if (ImplementReel.IsSelected)
            {
                ImplementReel.UnScaleReel();
                SelectReel = null;
                Reel.PrevReel = null;
            }
            else
            {
                ImplementReel.ScaleReel();
            }
            ImplementReel = null;
            SwitchProcessing = false;
            yield break;
        }

        var source = SelectReel;
        var destination = ImplementReel;
        var TopAddedReels = source.GetTopAddedReelV1();
        var LowestRemoveReels = destination.GetLowestRemoveReelV1();
        if (TopAddedReels.Count == 0 || LowestRemoveReels.Count == 0)
        {
            Log.Info("Swipe Break Due To Once Of The Match Count Is Zero");
            ResetClickSetting();
            MoveRefused?.Invoke(source, destination);
            yield break;
        }
        var kind = TopAddedReels[0].mergeType;
        var lowestFree = LowestRemoveReels[0];
        var sourceTop = source.GetTopRopeTransmitter();
        var destinationTop = destination.GetTopRopeTransmitter();
        if (sourceTop != null && destinationTop != null && !SameColour(sourceTop, destinationTop))
        {
            Log.Error("Swipe Break Due To No Color match");
            ResetClickSetting();
            MoveRefused?.Invoke(source, destination);
            yield break;
        }

        SoundManager.instance?.PlayRopeSound(true);
        if (destination.rotateScript != null) destination.rotateScript.IsRoate = true;
        tempReel = destination;
        Log.Info("Merg Start======================");

        var part = destination.GetComponent<ReelPart>();
        if (part != null)
        {
            if (kind == RopeMergeType.One)
            {
                switch (lowestFree.mergeType)
                {
                    case RopeMergeType.Four: part.SplitFourRopeInReel(); break;
                    case RopeMergeType.Three: part.SplitThreeRopeInReel(); break;
                    case RopeMergeType.Two: part.SplitTwoRopeInReel(); break;
                }
                LowestRemoveReels = destination.GetLowestRemoveReelV1();
            }
            else if ((kind is RopeMergeType.Two or RopeMergeType.Three or RopeMergeType.Four) && lowestFree.mergeType != kind)
            {
                SplitAllReels();
                switch (kind)
                {
                    case RopeMergeType.Two: part.MergeTwoRopeInReel(true); break;
                    case RopeMergeType.Three: part.MergeThreeRopeInReel(true); break;
                    case RopeMergeType.Four: part.MergeFourRopeInReel(true); break;
                }
                LowestRemoveReels = destination.GetLowestRemoveReelV1();
            }
        }
        yield return new WaitForSeconds(0.01f);

        Log.Info("Detail: Top Reel Count " + TopAddedReels.Count.ToString(CultureInfo.InvariantCulture)
            + " Lowest Reel Count " + LowestRemoveReels.Count.ToString(CultureInfo.InvariantCulture));
        if (LowestRemoveReels.Count < TopAddedReels.Count)
        {
            Log.Error("You can't Swipe Reel due to UnMatch count");
            SoundManager.instance?.PlayRopeSound(false);
            if (tempReel != null && tempReel.rotateScript != null) tempReel.rotateScript.IsRoate = false;
            ResetClickSetting();
            MoveRefused?.Invoke(source, destination);
            yield break;
        }
        MoveStarting?.Invoke(source, destination, TopAddedReels.Count);
        Log.Info("Swipe Reel Process");

        int count = TopAddedReels.Count;
        for (int i = 0; i < count; i++)
        {
            var S = TopAddedReels[i];
            var T = LowestRemoveReels[i];
            StretchRope(S, T);
            int index = i;
            S.RemoveReel(() => T.AddReel(() => OnRopeLanded(index, count)));
            T.SwitchMaterial(S.material);
            yield return new WaitForSeconds(0.01f);
        }
    }

    // The source's end point goes over to the target slot, so its rope spans the two reels.
    private static void StretchRope(RopeTransmitter S, RopeTransmitter T)
    {
        if (S.EndPoint == null || T.EndPoint == null) return;
        S.EndPoint.localPosition = LocalOf(S.EndPoint, T.EndPoint.position);
        T.EndPoint.localPosition = LocalOf(T.EndPoint, S.EndPoint.position);
    }

    private static System.Numerics.Vector3 LocalOf(Transform t, System.Numerics.Vector3 world)
        => t.parent != null ? t.parent.InverseTransformPoint(world) : world;

    private void OnRopeLanded(int index, int count)
    {
        if (index != count - 1) return;
        Log.Info("Reset All Top Added Reel");
        _OnAddFinished();
        SoundManager.instance?.PlayRopeSound(false);
        if (tempReel != null && tempReel.rotateScript != null) tempReel.rotateScript.IsRoate = false;
    }

    public void _OnAddFinished()
    {
        if (ImplementReel != null && !ImplementReel.IsInvoking(nameof(Reel.UpdateReelCombination)))
            ImplementReel.Invoke(nameof(Reel.UpdateReelCombination), 0.2f);
        if (SelectReel != null) SelectReel.ResetEndPointOfReels();
        if (ImplementReel != null) ImplementReel.ResetEndPointOfReels();
        ResetClickSetting();
    }

    public void ResetClickSetting()
    {
        if (SelectReel != null) SelectReel.UnScaleReel();
        if (ImplementReel != null)
        {
            ImplementReel.UnScaleReel();
            ImplementReel.ResetSetting();
        }
        SelectReel = null;
        ImplementReel = null;
        Reel.PrevReel = null;
        SwitchProcessing = false;
    }

    /// <summary>Splits the destination's empty pieces of the largest kind it has.</summary>
    public void SplitAllReels()
    {
        if (ImplementReel == null) return;
        var part = ImplementReel.GetComponent<ReelPart>();
        if (part == null) return;
        if (Has(ImplementReel, RopeMergeType.Four)) part.SplitFourRopeInReel();
        else if (Has(ImplementReel, RopeMergeType.Three)) part.SplitThreeRopeInReel();
        else if (Has(ImplementReel, RopeMergeType.Two)) part.SplitTwoRopeInReel();
    }

    private static bool Has(Reel reel, RopeMergeType kind)
    {
        foreach (var s in reel.RopeTransmitters)
            if (s.mergeType == kind) return true;
        return false;
    }

    public void CheckForMergeReelSlot()
    {
        foreach (var reel in ReelList)
            if (reel != null) reel.UpdateReelCombination();
    }

    public void CheckGameWin() => StartCoroutine(CheckAllReelCompleted());

    // Checks waiting out their two seconds, and checks in a row that read flags older than the board.
    private int _pendingChecks;
    private int _staleChecks;
    private const int MaxStaleChecks = 3;

    /// <summary>Whether the board is won at this moment, read from the slots rather than the reels' refreshed flags.</summary>
    public bool IsWonNow()
    {
        bool any = false;
        foreach (var reel in ReelList)
        {
            if (reel == null || !reel.HoldsRopeNow) continue;
            if (!reel.IsCompleteNow) return false;
            any = true;
        }
        return any;
    }

    private bool WinStarted => GameManager.Instance() is { state: GameManager.GameState.Finished };

    /// <summary>
    /// Called when a reel has regrouped its ropes after a move: a board left won with no check to
    /// come (the move carried an already whole piece, so no merge started one) gets its check.
    /// </summary>
    public void OnReelSettled()
    {
        if (SwitchProcessing || _pendingChecks > 0 || WinStarted || !IsWonNow()) return;
        StartCoroutine(CheckAllReelCompleted());
    }

    /// <summary>Two seconds on, wins when at least one reel holds rope and every reel that does is complete.</summary>
    public IEnumerator CheckAllReelCompleted()
    {
        _pendingChecks++;
        try
        {
            yield return new WaitForSeconds(2f);
        }
        finally
        {
            _pendingChecks--;
        }
        bool complete = false;
        bool stopped = false;
        foreach (var reel in ReelList)
        {
            if (reel == null || !reel.HasColored) continue;
            if (!reel.Matched)
            {
                AllReelCompleted = false;
                stopped = true;
                break;
            }
            complete = true;
        }
        if (!stopped)
        {
            AllReelCompleted = complete;
            var gm = GameManager.Instance();
            if (complete && gm != null) StartCoroutine(gm._GameWin(3f));
        }
        Log.Info("Check For All Reel Matched. Result All Match " + (AllReelCompleted ? "True" : "False"));

        // The flags lag the slots by up to one refresh: a board that is won but read as not yet
        // won is looked at again, so the win cannot slip between two stale reads.
        if (AllReelCompleted || WinStarted || !IsWonNow())
        {
            _staleChecks = 0;
        }
        else if (_pendingChecks == 0 && _staleChecks < MaxStaleChecks)
        {
            _staleChecks++;
            StartCoroutine(CheckAllReelCompleted());
        }
    }
}
