/*
 * Refreshes the driving HUD once per frame by polling the current player car and parking spot,
 * then writing to whichever widgets are assigned. The speed, nitro, hum and steering hint run
 * first. The parking panel comes last, because the method returns early when no hold is in
 * progress.
 */
using System.Globalization;
using Kordel.Engine;
using Kordel.Game.Driving.Parking;
using Kordel.Game.Driving.Vehicle;

namespace Kordel.Game.Driving.Hud;

/// <summary>The live readouts of the HUD: speed, nitro, and the parking countdown while the car holds the spot.</summary>
public sealed class HudStatus : Behaviour
{
    public UIText? speedText;
    public UIImage? nitroFill;
    public GameObject? parkingPanel;
    public UIText? parkingText;
    public UIImage? parkingRing;
    public GameObject? hint;

    /// <summary>Tells a driver half in the spot which way to move.</summary>
    public UIText? parkHint;
    public float hintSeconds = 6f;
    /// <summary>
    /// Starts at -1 so that a standing car's 0 still counts as a change and gets written.
    /// </summary>
    private int _shownSpeed = -1;
    private float _age;

    protected override void Update()
    {
        _age += Time.deltaTime;
        if (hint is { activeSelf: true } h && _age > hintSeconds) h.SetActive(false);
        var car = CarController.Player;
        if (car is not null && speedText is not null)
        {
            int kmh = (int)MathF.Round(car.speedKmh);
            if (kmh != _shownSpeed)
            {
                _shownSpeed = kmh;
                speedText.text = kmh.ToString(CultureInfo.InvariantCulture);
            }
        }
        if (car is not null && nitroFill is not null) nitroFill.fillAmount = car.nitro;
        // The engine hum rises with the speed.
        if (car is not null && HudMenuManager.instance?.BgSound is { } hum)
            hum.pitch = 0.55f + 0.9f * Math.Clamp(MathF.Abs(car.forwardSpeed) / MathF.Max(1f, car.figures.TopSpeed), 0f, 1.4f);
        var spot = ParkingManager.Current;
        if (parkHint is not null)
        {
            // Equal flags, both set or both clear, give no advice; when they differ, t1 alone
            // picks the wording.
            string say = spot is null || Kordel.Game.PlayerData.MConstants.isGameOver || spot.t0 == spot.t1 ? "" : spot.t1 ? "PULL FORWARD" : "BACK UP";
            if (parkHint.text != say) parkHint.text = say;
        }
        float p = spot?.holdProgress ?? 0f;
        // Zero progress, no spot or a finished game hides the panel.
        bool show = p > 0f && !Kordel.Game.PlayerData.MConstants.isGameOver;
        if (parkingPanel is not null && parkingPanel.activeSelf != show) parkingPanel.SetActive(show);
        if (!show) return;
        if (parkingRing is not null) parkingRing.fillAmount = p;
        if (parkingText is not null)
        {
            // Rounding up keeps a started second on display, so 0 appears only once the progress
            // reaches 1.
            int left = (int)MathF.Ceiling((1f - p) * ParkingManager.ConfirmSeconds);
            parkingText.text = left.ToString(CultureInfo.InvariantCulture);
        }
    }
}
