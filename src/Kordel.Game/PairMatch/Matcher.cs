/*
 * Turns picks into matches. UpdateArraySelector fills the two slots, and CheckMatch, run each
 * frame, acts once both are full: a mismatch is released, while a match starts LerpObject and the
 * star flight and frees the slots. LerpObject ends in DestroyPair, which saves the match count and
 * lets Levelgenerator test for the end of the level. Stars come from a pool built in Start, and
 * each one adds its point to the score when it lands. Pulls and stars run as coroutines beside the
 * picking, so several can be under way at once.
 */
using System.Collections;
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.PlayerData;
using Kordel.Game.Rope;
using Kordel.Game.Sound;

namespace Kordel.Game.PairMatch;

/// <summary>
/// Holds the player's pick of up to two pair objects and settles it: a mismatch drops both, a
/// match pulls them together, bursts, removes and counts them, raises the streak multiplier and
/// sends as many stars as the multiplier from the multiplier label to the score.
/// </summary>
public class Matcher : Behaviour
{
    public const int StarCount = 40;

    public Transform? multiplierLocation;
    public Transform? starIndicator;
    public Prefab? starPrefab;
    public float movementDuration = 1f;
    public float delayBetweenStars = 0.2f;
    public GameObject?[] selectedArr = new GameObject?[2];
    public ParticleManager? particleManagerScript;
    public SelectObject? selectObjectScript;
    /// <summary>
    /// Index of the last filled slot: -1 for none, 0 for one pick, 1 for both.
    /// </summary>
    public int selectedCounter = -1;
    public GameManager? gameManagerScript;
    public float lerpSpeed = 1f;
    public float duration = 1f;

    /// <summary>The clock of the most recent pull; each pull keeps its own.</summary>
    public float time;

    public UIText? speedsliderText;
    public StreakMeter? fillcombobar;
    public GameObject? levelCompletePanel;
    public int matchcounter;
    public int scoreMultiplier = 1;
    public Levelgenerator? levelgenerator;
    public List<GameObject> starsList = new();

    /// <summary>The whoosh of a pair closing in.</summary>
    public AudioSource? matchSound;

    /// <summary>Pulls under way; a level is not over to the eye until they have landed.</summary>
    public int PullsInFlight { get; private set; }

    protected override void Start()
    {
        // Without a prefab or a label no stars are made, and since landing stars carry the score,
        // matches then add none.
        if (starPrefab == null || multiplierLocation == null) return;
        for (int i = 0; i < StarCount; i++)
        {
            var star = starPrefab.Instantiate(multiplierLocation);
            star.transform.position = multiplierLocation.position;
            star.transform.localRotation = Quaternion.Identity;
            star.SetActive(false);
            starsList.Add(star);
        }
    }

    protected override void Update() => CheckMatch();

    public void UpdateArraySelector(GameObject selectedObject)
    {
        // A third pick is ignored until CheckMatch has settled the first two.
        if (selectedCounter >= 1) return;
        selectedCounter++;
        selectedArr[selectedCounter] = selectedObject;
    }

    public void RemoveArraySelector()
    {
        if (selectedCounter < 0) return;
        selectedArr[selectedCounter] = null;
        selectedCounter--;
    }

    /// <summary>
    /// Only empties the slots; unlike ResetSelection it does not touch the objects, which
    /// LerpObject is about to remove.
    /// </summary>
    public void ResetArraySelector()
    {
        selectedArr[0] = null;
        selectedArr[1] = null;
        selectedCounter = -1;
    }

    public void ResetSelection()
    {
        for (int i = 0; i < 2; i++)
        {
            var o = selectedArr[i];
            if (!o) { selectedArr[i] = null; continue; }
            if (o!.GetComponent<ObjectProperties>() is { } props) props.isSelected = false;
            selectObjectScript?.ReleasePosition(o);
            selectedArr[i] = null;
        }
        selectedCounter = -1;
    }

    public bool CheckPair()
    {
        var a = selectedArr[0];
        var b = selectedArr[1];
        if (!a || !b) return false;
        var pa = a!.GetComponent<ObjectProperties>();
        var pb = b!.GetComponent<ObjectProperties>();
        // Only ids are compared, so callers must fill the slots with two different objects.
        return pa != null && pb != null && pa.id == pb.id;
    }

    public void CheckMatch()
    {
        if (selectedCounter != 1) return;
        if (!CheckPair())
        {
            ResetSelection();
            Log.Info(PairTexts.NotMatch);
            return;
        }
        StartCoroutine(LerpObject(selectedArr[0]!, selectedArr[1]!));
        Vibrate();
        // While the streak bar holds more than 0.01 the streak goes on: a multiplier of 2 becomes
        // 3 and sends three stars. With the bar run out, or no bar, it starts again at 1.
        int multiplier = fillcombobar != null && fillcombobar.mySlider != null && fillcombobar.mySlider.value > 0.01f ? scoreMultiplier + 1 : 1;
        scoreMultiplier = multiplier;
        UpdateSpeedSliderText(multiplier);
        MoveStars(multiplier);
        if (fillcombobar != null)
        {
            fillcombobar.UpdateMultiplier(multiplier);
            fillcombobar.isProcessing = true;
        }
        // Without this the next frame would see both slots full and start a second pull on the
        // same pair.
        selectedCounter = -1;
    }

    /// <summary>Waits a moment, then closes the two objects in on their midpoint and removes them.</summary>
    public IEnumerator LerpObject(GameObject objectToLerp1, GameObject objectToLerp2)
    {
        PullsInFlight++;
        try
        {
            yield return new WaitForSeconds(0.15f);
            var a = objectToLerp1;
            var b = objectToLerp2;
            ResetArraySelector();
            if (!a || !b) yield break;
            var meet = (a.transform.position + b.transform.position) * 0.5f;
            if (matchSound != null) matchSound.Play();
            // Each pull runs its own clock: a second pair matched meanwhile must not cut this one short.
            float clock = 0f;
            while (duration > clock)
            {
                // If either object is destroyed meanwhile, the pull ends with nothing counted; the
                // finally block still lowers PullsInFlight.
                if (!a || !b) yield break;
                // The clock is used as a share of the distance still left, so the pair starts
                // slowly and speeds up: at 0 nothing moves, at 0.5 each covers half of what
                // remains.
                a.transform.position = MathUtil.Lerp(a.transform.position, meet, clock);
                b.transform.position = MathUtil.Lerp(b.transform.position, meet, clock);
                // lerpSpeed must be above zero or the loop never ends; at 2, with a duration of 1,
                // the pull takes about half a second.
                clock += Time.deltaTime * lerpSpeed;
                time = clock;
                yield return null;
            }
            particleManagerScript?.SetParticlesPosition(meet);
            DestroyPair(a, b);
            ResetSelection();
            time = 0f;
            yield return null;
        }
        finally
        {
            PullsInFlight--;
        }
    }

    public void DestroyPair(GameObject obj1, GameObject obj2)
    {
        if (levelgenerator != null)
        {
            if (obj1.GetComponent<ObjectProperties>() is { } p1) levelgenerator.RemoveObject(p1);
            if (obj2.GetComponent<ObjectProperties>() is { } p2) levelgenerator.RemoveObject(p2);
        }
        Destroy(obj1);
        Destroy(obj2);
        matchcounter++;
        // Saved before LevelCompleted, which reads the count from GamePrefs and, on the last pair,
        // sets matchcounter back to 0.
        GamePrefs.matchcounter = matchcounter;
        GamePrefs.Flush();
        // The level ends when its last pair has gone, checked as each pair goes.
        if (levelgenerator != null) levelgenerator.LevelCompleted();
    }

    public void ResetArrayAndDestroyObjects(GameObject[] array)
    {
        // The array must hold two live objects, as DestroyPair uses both without a test.
        DestroyPair(array[0], array[1]);
        ResetSelection();
    }

    public void MoveStars(int numberOfStars)
    {
        if (numberOfStars > 0) StartCoroutine(MoveStarsRoutine(numberOfStars));
    }

    private IEnumerator MoveStarsRoutine(int n)
    {
        var own = new List<GameObject>(n);
        var origin = multiplierLocation != null ? multiplierLocation.position : Vector3.Zero;
        var right = multiplierLocation != null ? multiplierLocation.right : Vector3.UnitX;
        var up = multiplierLocation != null ? multiplierLocation.up : Vector3.UnitY;
        // A pool running short sends fewer stars than n, and the match scores less.
        for (int k = 0; k < n && starsList.Count > 0; k++)
        {
            var star = starsList[0];
            starsList.RemoveAt(0);
            // Spreads the stars evenly on a circle: four stars sit at 0, 90, 180 and 270 degrees.
            float angle = 360f / n * k * MathUtil.Deg2Rad;
            // The unit x axis turned about the label's z axis, in the label's own plane.
            star.transform.position = origin + 0.2f * (MathF.Cos(angle) * right + MathF.Sin(angle) * up);
            own.Add(star);
            star.SetActive(true);
        }
        foreach (var star in own)
        {
            StartCoroutine(FlyStar(star));
            yield return new WaitForSeconds(delayBetweenStars);
        }
        // Must outlast the last flight, or a star would return to the pool while moving. With
        // three stars, 0.2 s apart and 1 s each, the last lands at about 1.4 s and the wait ends
        // at about 3.6 s.
        yield return new WaitForSeconds(movementDuration * n);
        foreach (var star in own)
        {
            star.SetActive(false);
            starsList.Add(star);
        }
    }

    private IEnumerator FlyStar(GameObject star)
    {
        float elapsed = 0f;
        float d = movementDuration;
        while (elapsed < d)
        {
            var target = starIndicator != null ? starIndicator.position : star.transform.position;
            // The fifth power holds the star back and then rushes it in: halfway through the time
            // f is about 0.03.
            float f = MathUtil.Clamp01(MathF.Pow(elapsed / d, 5f));
            star.transform.position = MathUtil.Lerp(star.transform.position, target, f);
            star.transform.localScale = Vector3.One;
            elapsed += Time.deltaTime;
            yield return null;
        }
        if (gameManagerScript != null) gameManagerScript.score += 1;
        Vibrate();
        if (starIndicator != null) star.transform.position = starIndicator.position;
        star.transform.localScale = Vector3.One;
    }

    public void UpdateSpeedSliderText(int newMultiplier)
    {
        if (speedsliderText == null) return;
        speedsliderText.text = "";
        speedsliderText.text = PairTexts.Multiplier(newMultiplier);
    }

    public void Vibrate() => GameHaptics.Vibrate();
}
