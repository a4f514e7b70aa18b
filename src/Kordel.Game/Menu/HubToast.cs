using Kordel.Engine;

namespace Kordel.Game.Menu;

/// <summary>A short notice that shows over the hub for a moment, then hides itself (real time).</summary>
public class HubToast : Behaviour
{
    public UIText? message;
    public GameObject? panel;
    public float seconds = 2.2f;
    private double _hideAt = double.NegativeInfinity;

    public void Show(string text)
    {
        if (message != null) message.text = text;
        if (panel != null) panel.SetActive(true);
        _hideAt = Time.realtimeSinceStartup + seconds;
    }

    protected override void Update()
    {
        if (panel != null && panel.activeSelf && Time.realtimeSinceStartup >= _hideAt) panel.SetActive(false);
    }
}
