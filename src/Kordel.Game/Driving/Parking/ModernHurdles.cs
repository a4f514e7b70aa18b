using System.Collections;
using Kordel.Engine;
using Kordel.Game.Driving.Hud;
using Kordel.Game.Driving.Vehicle;

namespace Kordel.Game.Driving.Parking;

/// <summary>
/// An obstacle: touching it with the player's body makes its materials glow one after another
/// (0.3 s on, 0.3 s off each) and counts a collision on the HUD.
/// </summary>
public sealed class ModernHurdles : Behaviour
{
    public const float GlowSeconds = 0.3f;
    public static readonly Color GlowColor = new(1f, 0.25f, 0.1f, 1f);

    public List<MeshRenderer> MeshRenderer = new();
    public List<Material> materials = new();
    public int allMaterials;

    protected override void Start()
    {
        foreach (var r in MeshRenderer)
        {
            if (r is null || r.IsDestroyed) continue;
            var m = r.material;
            m.SetColor(Material.EmissionColorProperty, GlowColor);
            materials.Add(m);
        }
        allMaterials = materials.Count;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (collision.gameObject.tag != CarController.BodyTag) return;
        StartCoroutine(Blink());
        HudMenuManager.instance?.CountCollision();
    }

    public IEnumerator Blink()
    {
        foreach (var m in materials)
        {
            m.EnableKeyword(Material.EmissionKeyword);
            yield return new WaitForSeconds(GlowSeconds);
            m.DisableKeyword(Material.EmissionKeyword);
            yield return new WaitForSeconds(GlowSeconds);
        }
    }
}
