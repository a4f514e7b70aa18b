/*
 * Runs the guided first level and the auto-match. Generate_Items starts ShowTutorial, which spawns
 * three pairs one object at a time and waits for each to be picked before the next, while a hand
 * travels to it. MatchObjets draws an object from itempair and feeds it and its partner to the
 * matcher's selector; HasLivePair lets a caller ask first whether there is a pair to feed. Both
 * parts share itempair, which Spawn fills and which may hold destroyed objects, so entries are
 * tested before use.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.PairMatch;

public partial class Levelgenerator
{
    /// <summary>Where the guided first level puts its six objects, pair by pair, at height 0.2.</summary>
    public static readonly Vector3[] TutorialPoints =
    [
        new(-1.55f, 0.2f, 3.61f), new(1.768214f, 0.2f, 3.545751f),
        new(-1.612005f, 0.2f, 0.05617857f), new(1.819969f, 0.2f, 0.01091242f),
        new(-1.580933f, 0.2f, -3.448f), new(1.964003f, 0.2f, -3.523468f),
    ];

    /// <summary>Seconds the hand takes to reach each object.</summary>
    public const float HandTravelSeconds = 1.35f;

    /// <summary>Where the hand rests from the object it points at.</summary>
    public static readonly Vector3 HandOffset = new(-0.3f, 0f, -1.8f);

    /// <summary>
    /// Needs at least three entries in itemsToGenerate; Generate_Items checks that before it starts
    /// this routine.
    /// </summary>
    private IEnumerator ShowTutorial()
    {
        for (int i = 0; i < 3; i++)
        {
            for (int j = 0; j < 2; j++)
            {
                if (tutorialText != null)
                {
                    if (i == 1) tutorialText.text = PairTexts.Awesome;
                    else if (i == 2) tutorialText.gameObject.SetActive(false);
                }
                // Points run pair by pair: the second object of the second pair has i = 1 and j =
                // 1, so it takes index 1 * 2 + 1 = 3.
                var placed = Spawn(itemsToGenerate[i], TutorialPoints[i * 2 + j], Quaternion.Identity);
                foreach (var p in itempair)
                {
                    if (!p) continue;
                    if (level1 != null) p.transform.SetParent(level1.transform, worldPositionStays: true);
                    p.gameObject.SetActive(true);
                }
                if (placed == null) continue;
                if (handObject != null) StartCoroutine(MoveHandToObject(placed.transform.position));
                // A destroyed object also ends the wait, or the tutorial would hang on something
                // that can no longer be picked.
                yield return new WaitUntil(() => !placed || placed.isSelected);
                if (i == 0 && tutorialText != null) tutorialText.text = PairTexts.SelectTheSecond;
                yield return new WaitUntil(() => !placed || placed.isSelected);
            }
        }
    }

    public IEnumerator MoveHandToObject(Vector3 targetPosition)
    {
        if (handObject == null) yield break;
        var hand = handObject.transform;
        var from = hand.position;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Moving hand from {0} to {1}", Format(from), Format(targetPosition)));
        // For the first object at (-1.55, 0.2, 3.61) the hand stops at (-1.85, 0.2, 1.81).
        var end = targetPosition + HandOffset;
        float elapsed = 0f;
        while (elapsed < HandTravelSeconds)
        {
            // Generate_Items destroys the hand when a later level is built, which can happen
            // between two frames of this move.
            if (!handObject) yield break;
            hand.position = Vector3.Lerp(from, end, MathUtil.Clamp01(elapsed / HandTravelSeconds));
            elapsed += Time.deltaTime;
            yield return null;
        }
        if (!handObject) yield break;
        hand.position = end;
        Log.Info("Hand reached the target position");
    }

    private static string Format(Vector3 v) => string.Format(CultureInfo.InvariantCulture, "({0:0.00}, {1:0.00}, {2:0.00})", v.X, v.Y, v.Z);

    public void autoMatchFuncHint() => StartCoroutine(MatchObjets());

    /// <summary>True while the level holds two live objects of one pair, so an auto-match has work.</summary>
    public bool HasLivePair()
    {
        for (int a = 0; a < itempair.Count; a++)
        {
            if (!itempair[a]) continue;
            for (int b = a + 1; b < itempair.Count; b++)
                if (itempair[b] && itempair[b].id == itempair[a].id) return true;
        }
        return false;
    }

    /// <summary>Picks a random object and, a moment later, its partner, so the matcher takes the pair.</summary>
    public IEnumerator MatchObjets()
    {
        // Removed objects leave the list as they go; one that is gone is dropped before the draw.
        itempair.RemoveAll(p => !p);
        if (itempair.Count == 0) yield break;
        var entry = itempair[Rand.Range(0, itempair.Count)];
        var selector = refmatchcounter != null ? refmatchcounter.selectObjectScript : null;
        // -1 marks both slots free, so a half-made pick by the player does not take the first slot
        // of this pair.
        if (refmatchcounter != null) refmatchcounter.selectedCounter = -1;
        if (AutoMatchBtn != null) AutoMatchBtn.interactable = false;
        temp1 = entry;
        selector?.ObjectSelected(entry.gameObject);
        yield return new WaitForSeconds(0.3f);
        // The drawn object must go first, or the search would match it with itself.
        // Matcher.DestroyPair later asks to remove both objects again, which finds nothing and
        // changes nothing.
        itempair.Remove(temp1);
        for (int i = 0; i < itempair.Count; i++)
        {
            var other = itempair[i];
            if (!other || temp1 == null || other.id != temp1.id) continue;
            selector?.ObjectSelected(other.gameObject);
            itempair.RemoveAt(i);
            break;
        }
        if (AutoMatchBtn != null) AutoMatchBtn.interactable = true;
    }
}
