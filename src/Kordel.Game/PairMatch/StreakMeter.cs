/*
 * Update runs one of three steps a frame: fill while isProcessing is set, drain once it clears,
 * then reset the multiplier. Setting isProcessing starts a fill, which ends itself at the slider's
 * maxValue.
 */
using Kordel.Engine;

namespace Kordel.Game.PairMatch;

/// <summary>
/// The combo bar: fills after each match, drains once full (faster at a higher multiplier) and,
/// once empty, puts the multiplier back to 1.
/// </summary>
public class StreakMeter : Behaviour
{
    public UISlider? mySlider;
    public float increaseRate = 0.2f;
    public float decreaseRate = 0.15f;
    public bool isProcessing;
    public int scoreMultiplier = 1;
    public UIText? speedsliderText;

    protected override void Update()
    {
        if (mySlider == null) return;
        if (isProcessing)
        {
            mySlider.value += increaseRate * Time.deltaTime;
            if (mySlider.value >= mySlider.maxValue) isProcessing = false;
        }
        else if (mySlider.value > 0.001f)
        {
            // At the default rate, multiplier 1 drains 0.15 a second and multiplier 3 drains 0.45.
            mySlider.value -= decreaseRate * Time.deltaTime * scoreMultiplier;
        }
        else if (scoreMultiplier > 1)
        {
            // Runs once per streak, since a multiplier of 1 fails the test above and the label is
            // not rewritten every frame.
            mySlider.value = 0f;
            scoreMultiplier = 1;
            UpdateSpeedSliderText();
        }
    }

    public void UpdateMultiplier(int newMultiplier)
    {
        scoreMultiplier = newMultiplier;
        UpdateSpeedSliderText();
    }

    public void UpdateSpeedSliderText()
    {
        if (speedsliderText != null) speedsliderText.text = PairTexts.Multiplier(scoreMultiplier);
    }

    public void ResetSlider() => UpdateSpeedSliderText();
}
