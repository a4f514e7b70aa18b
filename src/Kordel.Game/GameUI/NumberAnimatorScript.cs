using System.Globalization;
using Kordel.Engine;

namespace Kordel.Game.GameUI;

/// <summary>
/// A coin read-out that counts from one balance to another over 1 / <see cref="coinsAnimationTime"/>
/// seconds of game time, then shows the exact end value. Idle, it leaves its text alone.
/// </summary>
public class NumberAnimatorScript : Behaviour
{
    public float currentNumber;
    public float initialNumber;
    public float _desiredNumber;
    public bool _startAddingCoins;

    /// <summary>Fraction of the whole change counted per second.</summary>
    public float coinsAnimationTime = 2.0f;

    /// <summary>Plays while a count runs (optional).</summary>
    public AudioSource? CoinSound;

    public UIText? goldTextGui;

    /// <summary>Counts from <paramref name="initialAmount"/> by <paramref name="amountToAdd"/> (negative counts down).</summary>
    public void AddRemoveGold(int amountToAdd, int initialAmount)
    {
        currentNumber = initialAmount;
        initialNumber = initialAmount;
        _desiredNumber = initialAmount + (float)amountToAdd;
        _startAddingCoins = true;
        if (CoinSound != null && !CoinSound.isPlaying) CoinSound.Play();
    }

    protected override void Update()
    {
        if (!_startAddingCoins) return;
        float step = coinsAnimationTime * Time.deltaTime;
        if (currentNumber == _desiredNumber)
        {
            // A count of nothing ends at once; otherwise its sound would never stop.
            Finish();
        }
        else if (_desiredNumber > initialNumber)
        {
            currentNumber += step * (_desiredNumber - initialNumber);
            if (currentNumber > _desiredNumber) Finish();
        }
        else
        {
            currentNumber -= step * (initialNumber - _desiredNumber);
            if (currentNumber < _desiredNumber) Finish();
        }
        if (goldTextGui != null) goldTextGui.text = ((int)currentNumber).ToString(CultureInfo.InvariantCulture);
    }

    private void Finish()
    {
        if (CoinSound != null && CoinSound.isPlaying) CoinSound.Stop();
        currentNumber = _desiredNumber;
        _startAddingCoins = false;
    }
}
