using Kordel.Engine;

namespace Kordel.Game.GameUI;

/// <summary>
/// Fades a pop-up's dimming backdrop in while its card springs in, on real time so that it
/// also moves over a paused game. Only the colour changes: the backdrop takes taps at once.
/// A backdrop that takes over from one shown a frame ago starts dimmed, so going from one
/// pop-up to the next does not flash the screen bright.
/// </summary>
public class BackdropFade : Behaviour
{
    private UIGraphic? _image;
    private float _alpha = -1f;
    private float _elapsed = PopIn.Seconds;
    private int _shownFrame = int.MinValue;

    protected override void OnEnable()
    {
        _image ??= GetComponent<UIGraphic>();
        if (_image is null) return;
        if (_alpha < 0f) _alpha = _image.color.a;
        int frame = Time.frameCount;
        bool takingOver = FindObjectsOfType<BackdropFade>(includeInactive: true)
            .Any(b => b != this && b._shownFrame >= frame - 1);
        _elapsed = takingOver ? PopIn.Seconds : 0f;
        Apply();
    }

    protected override void Update()
    {
        _shownFrame = Time.frameCount;
        if (_elapsed >= PopIn.Seconds || _image is null) return;
        _elapsed += Time.unscaledDeltaTime;
        Apply();
    }

    private void Apply() => _image!.SetAlpha(_alpha * MathF.Min(1f, _elapsed / PopIn.Seconds));
}
