using System.Collections;
using Kordel.Engine;
using Kordel.Game.Behaviours;
using Kordel.Game.Sound;

namespace Kordel.Game.Rope;

/// <summary>
/// One spool of the puzzle: a stack of rope slots listed top (index 0) to bottom. It answers the
/// board's questions about its stack, re-reads every 2 s whether it holds rope and is complete,
/// merges same-coloured neighbours, grows while selected and plays its part of the level's show.
/// </summary>
public class Reel : Behaviour
{
    private static Reel? _prevReel;

    public float progress;
    public bool IsSelected;
    public bool HasColored;
    public bool Matched;
    public int tutorialIndex = -1;
    public int turorialSteps = 2;
    public List<Material> RopeMaterials = new();
    public List<RopeTransmitter> RopeTransmitters = new();

    /// <summary>The selected reel of the board, if any.</summary>
    public static Reel? PrevReel
    {
        get => WorldBound.Live(_prevReel);
        set => _prevReel = value;
    }

    public static int IndexReel;
    public Rotate? rotateScript;
    public float speed = 0.15f;
    public float loopSpeed;
    public string[] loadingMesgArr = ["SPINNING YARN", "WEAVING THREADS", "PACKING REELS"];
    public float ReelScale = 0.5f;

    protected override void Awake() => WorldBound.Bind(this);

    protected override void Update()
    {
        loopSpeed += Time.deltaTime;
        if (loopSpeed <= 2f) return;
        loopSpeed = 0f;
        RecomputeFlags();
    }

    /// <summary>Reads <see cref="HasColored"/> and <see cref="Matched"/> from the slots now (after the board was put back).</summary>
    public void RefreshFlags() => RecomputeFlags();

    private void RecomputeFlags()
    {
        HasColored = HoldsRopeNow;
        Matched = IsCompleteNow;
    }

    /// <summary>Whether a slot holds rope at this moment (<see cref="HasColored"/> is the value of the last refresh).</summary>
    public bool HoldsRopeNow
    {
        get
        {
            foreach (var s in RopeTransmitters)
                if (s != null && s.HasColored) return true;
            return false;
        }
    }

    /// <summary>Whether the reel is complete at this moment (<see cref="Matched"/> is the value of the last refresh).</summary>
    public bool IsCompleteNow => ComputeMatched();

    private bool ComputeMatched()
    {
        if (RopeTransmitters.Count == 0) return false;
        for (int i = 0; i < RopeTransmitters.Count; i++)
        {
            var reference = RopeTransmitters[Math.Max(i - 1, 0)];
            if (reference == null || !reference.HasColored) return false;
            var seg = RopeTransmitters[i];
            if (seg == null || !RopeTransmitter.SameColour(seg, reference)) return false;
        }
        return true;
    }

    /// <summary>Starts the show on this reel itself.</summary>
    public void DebugShowReel() => StartCoroutine(ShowReel());

    /// <summary>Shows the reel slot by slot with the loading messages, waiting for each rope's mesh.</summary>
    public IEnumerator ShowReel()
    {
        int messageCounter = 0;
        var ui = GameManager.Instance() is { } gm ? gm._UIManager : null;
        if (ui != null) ui.ActivateLoading(true);
        int count = RopeTransmitters.Count;
        for (int i = 0; i < count; i++)
        {
            if (ui != null && loadingMesgArr.Length > 0) ui.UpdateLoading(progress, loadingMesgArr[messageCounter % loadingMesgArr.Length]);
            var seg = RopeTransmitters[i];
            if (seg != null)
            {
                if (i < RopeMaterials.Count && seg.IsInit) seg.material = RopeMaterials[i];
                if (seg.Parent != null && seg.Parent != seg.transform) seg.Parent.gameObject.SetActive(true);
                seg.gameObject.SetActive(true);
                seg.Initialized();
                while (seg != null && seg.bender != null && !seg.bender.IsLoaded) yield return WaitForEndOfFrame.Instance;
            }
            progress = i / (float)count * 100f;
            if (i % 2 == 0) messageCounter++;
        }
        progress = 100f;
        IndexReel++;
        if (ui != null) ui.ActivateLoading(false);
    }

    /// <summary>The tap entry: selects this reel, or makes it the destination of a move from the selected one.</summary>
    public void OnReelClicked()
    {
        var board = ReelManager.Instance();
        if (board == null || board.SwitchProcessing || Matched) return;
        Log.Info("Click On " + gameObject.name);
        var prev = PrevReel;
        if (prev != null)
        {
            board.SelectReel = prev;
            prev.UnScaleReel();
        }
        else
        {
            SoundManager.instance?.playAudioClip(SoundNames.Object_Select_Sound);
        }
        ScaleReel();
        PrevReel = this;
        board.SwitchProcessing = true;
        board.ImplementReel = this;
        board.StartCoroutine(board.SwipeReelsV3());
    }

    public void ScaleReel()
    {
        IsSelected = true;
        Tween.Scale(gameObject, ReelScale * 1.15f, speed).SetEase(Ease.Linear);
        if (tutorialIndex < 0) return;
        turorialSteps -= 1;
        var tut = GameManager.instance != null ? GameManager.instance.tutManagerSc : null;
        if (tut == null) return;
        if (turorialSteps <= 0) tut.HideTutorial();
        else tut.SetTutorialByIndex(tutorialIndex);
    }

    public void UnScaleReel()
    {
        IsSelected = false;
        Tween.Scale(gameObject, ReelScale, speed).SetEase(Ease.InBack);
    }

    public void ResetSetting() => PrevReel = null;

    public void ResetEndPointOfReels()
    {
        foreach (var s in RopeTransmitters)
            if (s != null) s.ResetEndpoint();
    }

    /// <summary>The same-coloured run that starts at the topmost rope, listed top first.</summary>
    public List<RopeTransmitter> GetTopAddedReelV1()
    {
        var run = new List<RopeTransmitter>(4);
        int first = -1;
        for (int i = 0; i < RopeTransmitters.Count; i++)
            if (!RopeTransmitters[i].IsRemove) { first = i; break; }
        if (first < 0) return run;
        for (int index = first; index < RopeTransmitters.Count; index++)
        {
            int refIndex = Math.Max(index - 1, 0);
            if (!RopeTransmitters[refIndex].HasColored) refIndex = index;
            var seg = RopeTransmitters[index];
            if (!seg.HasColored) continue;
            if (!RopeTransmitter.SameColour(seg, RopeTransmitters[refIndex])) break;
            run.Add(seg);
        }
        return run;
    }

    /// <summary>Every free slot, lowest first.</summary>
    public List<RopeTransmitter> GetLowestRemoveReelV1()
    {
        var free = new List<RopeTransmitter>(4);
        for (int i = RopeTransmitters.Count - 1; i >= 0; i--)
            if (!RopeTransmitters[i].HasColored) free.Add(RopeTransmitters[i]);
        return free;
    }

    public RopeTransmitter? GetTopRopeTransmitter()
    {
        foreach (var s in RopeTransmitters)
            if (s.HasColored) return s;
        return null;
    }

    public RopeTransmitter? GetTopAddedReel()
    {
        foreach (var s in RopeTransmitters)
            if (!s.IsRemove) return s;
        return null;
    }

    public RopeTransmitter? GetLowestRemoveReel()
    {
        for (int i = RopeTransmitters.Count - 1; i >= 0; i--)
            if (RopeTransmitters[i].IsRemove) return RopeTransmitters[i];
        return null;
    }

    /// <summary>Merges every same-coloured run of neighbours into one piece of its length.</summary>
    public void UpdateReelCombination()
    {
        var board = ReelManager.Instance();
        if (board != null && board.IsInMove(this))
        {
            // Its ropes are on their way; regrouping them now would leave copies behind.
            Invoke(nameof(UpdateReelCombination), 0.2f);
            return;
        }
        var part = GetComponent<ReelPart>();
        if (part == null) return;
        Span<int> runs = stackalloc int[Math.Max(RopeTransmitters.Count, 1)];
        int runCount = 0;
        int length = -1;
        for (int i = 1; i < RopeTransmitters.Count; i++)
        {
            var prev = RopeTransmitters[i - 1];
            var cur = RopeTransmitters[i];
            bool match = prev.HasColored && cur.HasColored && RopeTransmitter.SameColour(prev, cur);
            if (match)
            {
                length = length < 0 ? 2 : length + 1;
            }
            else if (length > 0)
            {
                runs[runCount++] = length;
                length = -1;
            }
        }
        if (length > 0) runs[runCount++] = length;
        for (int r = 0; r < runCount; r++)
        {
            switch (runs[r])
            {
                case 4: part.MergeFourRopeInReel(false); break;
                case 3: part.MergeThreeRopeInReel(false); break;
                case 2: part.MergeTwoRopeInReel(false); break;
            }
        }
        board?.OnReelSettled();
    }
}
