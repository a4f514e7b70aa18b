using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Promo;

/// <summary>Draws a picture into an element of the given size, as its children.</summary>
public delegate void PromoPicture(Transform into, Vector2 size);

/// <summary>One promoted game: name, square icon, optional wide image, store identifier, punch line, rating.</summary>
public sealed class AdsList
{
    public string Name = "";
    public PromoPicture? Icon;
    public PromoPicture? RectangleIcon;
    public string BundleId = "";
    public string PunchLine = "";
    public string Rating = "";
}

/// <summary>The list of promoted games; lives for the whole run.</summary>
public class PromoController : Behaviour
{
    private static PromoController? _instance;
    private World? _world;

    public static PromoController? instance =>
        _instance is { } c && Alive(c) && World.HasCurrent && ReferenceEquals(c._world, World.Current) ? c : null;

    public AdsList[] adsList = [];

    protected override void Awake()
    {
        _world = World.Current;
        _instance = this;
        DontDestroyOnLoad(gameObject);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}

/// <summary>An element that shows one picture at a time, redrawn whenever it changes.</summary>
public class PictureFrame : Behaviour
{
    private GameObject? _art;

    /// <summary>The picture on show, or null.</summary>
    public PromoPicture? current { get; private set; }

    public void Show(PromoPicture? picture)
    {
        if (picture == current && _art != null) return;
        if (_art != null) World.Current.DestroyImmediate(_art);
        current = picture;
        _art = null;
        if (picture is null) return;
        var rect = GetComponent<UIRect>()!;
        var art = UIBuilder.CreateRect("Art", transform, rect.sizeDelta);
        art.Stretch();
        picture(art.transform, rect.sizeDelta);
        // A picture is drawing only: taps go to whatever holds it.
        foreach (var g in art.GetComponentsInChildren<UIGraphic>(includeInactive: true)) g.raycastTarget = false;
        _art = art.gameObject;
    }
}
