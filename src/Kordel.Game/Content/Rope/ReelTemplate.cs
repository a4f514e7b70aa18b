/*
 * Builds the object tree of one reel and registers it as a template that RopeLevels instantiates
 * for each reel of a board. Build creates the root with its Reel first, because the tap target,
 * the feel, the spinner and the reel part are all wired to that one component. The spool, glow and
 * effect come from helpers that place their meshes by Bottom and Top, measured in reel space with
 * the lowest slot's centre at height 0. The level builder later fills in colours and start flags
 * through the segment list made here.
 */
using System.Numerics;
using Kordel.Engine;
using Kordel.Game.Behaviours;
using Kordel.Game.Rope;

namespace Kordel.Game.Content.Rope;

/// <summary>
/// The reel template: a wooden spool of four slots with a single rope piece in each (hidden
/// until the level's show reaches them), a tap target round the whole spool, the spinner, the
/// reel part with the pool's piece names, and a completion effect (a glowing rim and sparkles).
/// </summary>
public static class ReelTemplate
{
    public const string Name = "Reel";
    public const int Slots = 4;

    private const float FlangeRadius = 0.8f;
    private const float FlangeThickness = 0.14f;

    /// <summary>
    /// The meshes are made on first use and then shared by all reels, as are the two spool
    /// materials below, so a change to one of them shows on every spool.
    /// </summary>
    private static readonly Lazy<Mesh> CoreMesh = new(() => Primitives.Cylinder(RopeShape.CoreRadius, Slots * RopeShape.SlotHeight, 18));
    private static readonly Lazy<Mesh> FlangeMesh = new(() => Primitives.Cylinder(FlangeRadius, FlangeThickness, 24));
    private static readonly Lazy<Mesh> RimMesh = new(() => Primitives.Torus(FlangeRadius, 0.06f, 24, 6));
    // Deep enough that the white rope stands out from the bare core.
    private static readonly Material CoreMaterial = new(Color.FromRgba32(0xC8, 0x9C, 0x6A)) { name = "Spool core" };
    private static readonly Material FlangeMaterial = new(Color.FromRgba32(0x9A, 0x64, 0x3C)) { name = "Spool flange" };

    /// <summary>Bottom and top of the spool along its axis, in reel space.</summary>
    public static float Bottom => -RopeShape.SlotHeight / 2f - FlangeThickness;
    /// <summary>
    /// The top slot's centre lies at 3 slot heights, so its upper edge is at 3.5 and the flange
    /// goes on top of that. Between the flanges remain exactly 4 slot heights, the length of the
    /// core mesh.
    /// </summary>
    public static float Top => (Slots - 0.5f) * RopeShape.SlotHeight + FlangeThickness;

    /// <summary>Registers the template; <paramref name="pieces"/> are the four piece templates, single first.</summary>
    public static Prefab Register(Prefab[] pieces) => Prefabs.Register(Name, () => Build(pieces));

    private static GameObject Build(Prefab[] pieces)
    {
        var root = new GameObject(Name);
        var reel = root.AddComponent<Reel>();
        // The scale is read from the Reel just added. RopeLevels multiplies its centring offset by
        // the same ReelScale, so the two must stay in step or reels sit off their row.
        root.transform.localScale = new Vector3(reel.ReelScale);

        BuildSpool(root.transform);
        var effect = BuildEffect(root.transform);
        var glow = BuildSelectGlow(root.transform);
        root.AddComponent<ReelFeel>(f =>
        {
            f.reel = reel;
            f.glow = glow;
        });

        // The collider sits on a child, not on the root, and ReelTapTargets searches the reel's
        // children for this InteractableReel to find where to press.
        var tap = new GameObject("TapTarget", root.transform);
        tap.AddComponent<BoxCollider>(c =>
        {
            // The spool is not centred on the root: its middle is at 1.5 slot heights, halfway
            // between -0.5 and 3.5.
            c.center = new Vector3(0f, (Bottom + Top) / 2f, 0f);
            c.size = new Vector3(FlangeRadius * 2f, Top - Bottom, FlangeRadius * 2f);
        });
        tap.AddComponent<InteractableReel>(i => i._Reel = reel);

        // Counts down so that index 0 of RopeTransmitters is the top slot. RopeLevels pairs the
        // list with a level's slots by index, so reversing the loop would turn every board upside
        // down.
        for (int slot = Slots - 1; slot >= 0; slot--)
        {
            var piece = pieces[0].Instantiate(root.transform);
            piece.transform.localPosition = new Vector3(0f, slot * RopeShape.SlotHeight, 0f);
            piece.SetActive(false);
            // Only the single piece, pieces[0], carries its RopeTransmitter on the root; a merged
            // piece has them on its slot children, and this lookup would find none.
            var seg = piece.GetComponent<RopeTransmitter>()!;
            reel.RopeTransmitters.Add(seg);
        }

        reel.rotateScript = root.AddComponent<Rotate>(r =>
        {
            r.rotationSpeedX = 0f;
            // Only Y turns, which is the spool's own axis, so the reel spins in place without
            // tumbling.
            r.rotationSpeedY = 220f;
            r.rotationSpeedZ = 0f;
        });
        root.AddComponent<ReelPart>(p =>
        {
            p.reel = reel;
            p.ReelParts = pieces;
            p.reelEffect = effect;
        });
        return root;
    }

    private static void BuildSpool(Transform parent)
    {
        var spool = new GameObject("Spool", parent);
        var core = GameObjectFactory.CreateMeshObject("Core", CoreMesh.Value, CoreMaterial, spool.transform);
        // Centred at 1.5 slot heights, the core runs from -0.5 to 3.5 and meets the inner face of
        // each flange.
        core.transform.localPosition = new Vector3(0f, (Slots - 1) * RopeShape.SlotHeight / 2f, 0f);
        var bottom = GameObjectFactory.CreateMeshObject("BottomFlange", FlangeMesh.Value, FlangeMaterial, spool.transform);
        bottom.transform.localPosition = new Vector3(0f, Bottom + FlangeThickness / 2f, 0f);
        var top = GameObjectFactory.CreateMeshObject("TopFlange", FlangeMesh.Value, FlangeMaterial, spool.transform);
        top.transform.localPosition = new Vector3(0f, Top - FlangeThickness / 2f, 0f);
    }

    /// <summary>
    /// The ring's radius is 0.05 larger than the flange's, so the glow shows outside the wooden
    /// edge.
    /// </summary>
    private static readonly Lazy<Mesh> GlowMesh = new(() => Primitives.Torus(FlangeRadius + 0.05f, 0.1f, 24, 5));

    // A warm glowing ring round each flange of the selected reel.
    private static GameObject BuildSelectGlow(Transform parent)
    {
        var glow = new GameObject("SelectGlow", parent);
        // One material serves both rings, so a change to it reaches the top and bottom glow
        // together.
        var material = new Material(Color.FromRgba32(0xFF, 0xD2, 0x3A)) { name = "Select glow" };
        material.EnableKeyword(Material.EmissionKeyword);
        material.SetColor(Material.EmissionColorProperty, Color.FromRgba32(0xFF, 0xB0, 0x10));
        var top = GameObjectFactory.CreateMeshObject("TopGlow", GlowMesh.Value, material, glow.transform);
        top.transform.localPosition = new Vector3(0f, Top - FlangeThickness / 2f, 0f);
        var bottom = GameObjectFactory.CreateMeshObject("BottomGlow", GlowMesh.Value, material, glow.transform);
        bottom.transform.localPosition = new Vector3(0f, Bottom + FlangeThickness / 2f, 0f);
        glow.SetActive(false);
        return glow;
    }

    private static GameObject BuildEffect(Transform parent)
    {
        var effect = new GameObject("CompleteEffect", parent);
        var rimMaterial = new Material(Color.FromRgba32(0xFF, 0xD5, 0x4A)) { name = "Complete rim" };
        rimMaterial.EnableKeyword(Material.EmissionKeyword);
        rimMaterial.SetColor(Material.EmissionColorProperty, Color.FromRgba32(0x99, 0x70, 0x10));
        var rim = GameObjectFactory.CreateMeshObject("Rim", RimMesh.Value, rimMaterial, effect.transform);
        // Raised just above the top face, unlike the select glow, which is centred on the flange's
        // thickness.
        rim.transform.localPosition = new Vector3(0f, Top + 0.02f, 0f);
        var sparkle = new GameObject("Sparkles", effect.transform);
        sparkle.transform.localPosition = new Vector3(0f, Top, 0f);
        sparkle.AddComponent<ParticleBurst>(p =>
        {
            p.shape = ParticleShape.Billboard;
            p.playOnAwake = true;
            p.burstCount = 24;
            p.speedMin = 1.2f;
            p.speedMax = 2.6f;
            p.sizeMin = 0.05f;
            p.sizeMax = 0.1f;
            p.lifetimeMin = 0.6f;
            p.lifetimeMax = 1.1f;
            p.spreadAngle = 60f;
            p.gravity = new Vector3(0f, -3f, 0f);
            p.palette = [Color.FromRgba32(0xFF, 0xF1, 0x9C), Color.FromRgba32(0xFF, 0xD5, 0x4A), Color.white];
        });
        // The sparkles are set to play on awake, so the whole effect stays inactive until the reel
        // part, which holds it as reelEffect, has a use for it.
        effect.SetActive(false);
        return effect;
    }
}
