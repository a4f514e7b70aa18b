/*
 * Builds a scene from code that exercises meshes, materials, shadows, particles and weather
 * together. Register hands the Build callback to the world's scene list; Build sets up camera,
 * light and ground, then calls one helper for each group of objects. Most objects stand still once
 * built. Two private behaviours supply the motion that is scripted here: Blink toggles the lamp's
 * material, and Loop replays the burst and the coin flight and answers the N key. Both get their
 * references from the builders when they are added.
 */
using System.Numerics;
using Kordel.Engine;

namespace Kordel.Game.Content.Scenes;

/// <summary>
/// A test scene of what the driving and pair modes build from code: a low-poly car with wheels
/// and a blob shadow, props from every primitive, a wood of merged trees, an unlit sign, a lamp
/// whose glow blinks, a burst, coins flying out along curves, and rain (N switches to snow).
/// Framed for the 540×960 portrait window; not part of the game's flow.
/// </summary>
public static class EffectsShowcaseScene
{
    public const string Name = "EffectsShowcase";
    public const int BuildIndex = 951;

    private static readonly Color Sky = Color.FromRgba32(0x9C, 0xB4, 0xC8);
    private static readonly Color Grass = Color.FromRgba32(0x7F, 0xB0, 0x6A);
    private static readonly Color Road = Color.FromRgba32(0x5A, 0x5D, 0x66);
    /// <summary>
    /// Shared by the car's body and the confetti palette, so a change shows in both.
    /// </summary>
    private static readonly Color Paint = Color.FromRgba32(0xE8, 0x4A, 0x3C);
    private static readonly Color Glass = Color.FromRgba32(0x2E, 0x3A, 0x4C);

    public static void Register(World world) => world.Scenes.Register(Name, BuildIndex, Build);

    private static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = new Vector3(0f, 6.5f, 11f);
        camera.transform.LookAt(new Vector3(0f, 0.6f, 0f));
        // The background is a flat colour, so Sky is what shows wherever no mesh covers the view.
        camera.AddComponent<Camera>(c => { c.fieldOfView = 55f; c.backgroundColor = Sky; });
        var light = new GameObject("Directional Light");
        light.transform.rotation = MathUtil.Euler(-55f, -30f, 0f);
        light.AddComponent<Light>(l => l.intensity = 0.95f);

        var ground = GameObjectFactory.CreateMeshObject("Ground", Primitives.Plane(60f, 60f), new Material(Grass));
        // The plane has no thickness, so the collider is a slab 0.2 high centred at −0.1: its top
        // face lies at y = 0, level with the drawn ground.
        ground.AddComponent<BoxCollider>(c => { c.size = new Vector3(60f, 0.2f, 60f); c.center = new Vector3(0f, -0.1f, 0f); });
        // Raised by 0.01 because the road and the ground would otherwise share the plane y = 0 and
        // flicker against each other.
        GameObjectFactory.CreateMeshObject("Road", Primitives.Plane(4f, 60f), new Material(Road)).transform.position = new Vector3(0f, 0.01f, 0f);

        BuildCar(new Vector3(0f, 0f, 2f));
        BuildProps();
        BuildWood();
        BuildEffects();
    }

    /// <summary>A small car: rounded body and cabin, four wheels, a blob shadow.</summary>
    public static GameObject BuildCar(Vector3 at)
    {
        var car = new GameObject("Car");
        // The root sits 0.42 above the given point and the wheels 0.06 below the root, so wheel
        // centres are at 0.36. That equals the size passed to Primitives.Wheel, which puts the
        // tyres on the ground; change these three numbers together.
        car.transform.position = at + new Vector3(0f, 0.42f, 0f);
        var body = GameObjectFactory.CreateMeshObject("Body", Primitives.RoundedBox(new Vector3(1.6f, 0.5f, 3f), 0.18f), new Material(Paint), car.transform);
        body.transform.localPosition = new Vector3(0f, 0.15f, 0f);
        var cabin = GameObjectFactory.CreateMeshObject("Cabin", Primitives.RoundedBox(new Vector3(1.3f, 0.5f, 1.5f), 0.2f), new Material(Glass), car.transform);
        cabin.transform.localPosition = new Vector3(0f, 0.6f, -0.2f);
        // One mesh and one material serve all four wheels, so recolouring wheelMat recolours the
        // whole set.
        var wheel = Primitives.Wheel(0.36f, 0.28f, 20);
        var wheelMat = new Material(Color.white);
        foreach (var (x, z) in new[] { (-0.78f, 1f), (0.78f, 1f), (-0.78f, -1f), (0.78f, -1f) })
            GameObjectFactory.CreateMeshObject("Wheel", wheel, wheelMat, car.transform).transform.localPosition = new Vector3(x, -0.06f, z);
        car.AddComponent<BlobShadow>(b => { b.radius = 1.9f; b.opacity = 0.5f; });
        return car;
    }

    private static void BuildProps()
    {
        // Traffic cones painted by vertex: orange with a white band.
        var cone = MeshTools.Paint(Primitives.Cone(0.25f, 0.7f, 16), Color.FromRgba32(0xF2, 0x8C, 0x28));
        // The band spans heights 0.32 to 0.44. At 0.32 the cone's radius is 0.25 × (1 − 0.32 /
        // 0.7), about 0.14, so a band radius of 0.17 stands clear of the surface instead of
        // sinking into it.
        var band = MeshTools.Paint(Primitives.Cylinder(0.17f, 0.12f, 16), Color.white);
        // The colours are stored in the vertices, so both parts can share one white material.
        // Merge returns a list, and its first mesh is the one used.
        var coneMesh = MeshTools.Merge([new MeshPart(cone, Matrix4x4.CreateTranslation(0f, 0.35f, 0f)), new MeshPart(band, Matrix4x4.CreateTranslation(0f, 0.38f, 0f))], "TrafficCone")[0];
        var coneMat = new Material(Color.white);
        for (int i = 0; i < 4; i++)
            GameObjectFactory.CreateMeshObject("Cone", coneMesh, coneMat).transform.position = new Vector3(-2.6f, 0f, 3.5f - i * 1.3f);

        var ring = GameObjectFactory.CreateMeshObject("Ring", Primitives.Torus(0.45f, 0.14f, 28, 12), new Material(Color.FromRgba32(0xF5, 0xC8, 0x6A)));
        ring.transform.position = new Vector3(2.8f, 0.6f, 3.6f);
        ring.transform.rotation = MathUtil.Euler(70f, 0f, 0f);
        ring.AddComponent<BlobShadow>(b => b.radius = 0.6f);
        GameObjectFactory.CreateMeshObject("Pill", Primitives.Capsule(0.3f, 1.2f, 16), new Material(Color.FromRgba32(0xB3, 0x9D, 0xDE))).transform.position = new Vector3(2.8f, 0.6f, 2.2f);
        var star = GameObjectFactory.CreateMeshObject("Star", Primitives.Extrude(Star(5, 0.55f, 0.24f), 0.18f), new Material(Color.FromRgba32(0xF5, 0xD0, 0x40)));
        star.transform.position = new Vector3(2.8f, 0.9f, 0.6f);
        star.AddComponent<BlobShadow>(b => b.radius = 0.5f);

        // An unlit arrow sign on a post: the same colour seen from every side.
        var arrow = Primitives.Extrude([new(-0.6f, -0.15f), new(0.1f, -0.15f), new(0.1f, -0.4f), new(0.6f, 0f), new(0.1f, 0.4f), new(0.1f, 0.15f), new(-0.6f, 0.15f)], 0.06f);
        // The outline runs anticlockwise with its tip at +x, the same winding that Star gives its
        // points.
        var sign = GameObjectFactory.CreateMeshObject("Sign", arrow, Material.Unlit(Color.FromRgba32(0x30, 0x9C, 0xF0)));
        sign.transform.position = new Vector3(-2.6f, 1.5f, -2.2f);
        GameObjectFactory.CreateMeshObject("Post", Primitives.Cylinder(0.05f, 1.3f, 8), new Material(Color.gray)).transform.position = new Vector3(-2.6f, 0.65f, -2.25f);

        // A lamp whose glow the emission keyword switches on and off.
        var lampMat = new Material(Color.FromRgba32(0x8A, 0x80, 0x70));
        // This sets the glow's colour alone; Blink turns the emission itself on and off.
        lampMat.SetColor(Material.EmissionColorProperty, Color.FromRgba32(0xFF, 0xC8, 0x50));
        var lamp = GameObjectFactory.CreateMeshObject("Lamp", Primitives.Sphere(0.3f, 16, 12), lampMat);
        lamp.transform.position = new Vector3(-1.2f, 2.2f, -3f);
        GameObjectFactory.CreateMeshObject("LampPost", Primitives.Cylinder(0.06f, 2f, 8), new Material(Color.gray)).transform.position = new Vector3(-1.2f, 1f, -3f);
        // Blink changes the material, not the lamp, so anything else given lampMat would blink
        // too.
        lamp.AddComponent<Blink>(b => b.material = lampMat);
    }

    /// <summary>Sixty trees made of two primitives each, merged into one mesh.</summary>
    private static void BuildWood()
    {
        var wood = new GameObject("Wood");
        // The fixed seed repeats the same wood on each run. Each tree draws two numbers, x and
        // then z, so an extra draw in the loop would move the trees after it.
        var rnd = new Random(7);
        var trunk = Primitives.Cylinder(0.1f, 0.6f, 8);
        var crown = Primitives.Cone(0.55f, 1.4f, 10);
        var bark = new Material(Color.FromRgba32(0x8A, 0x5A, 0x3A));
        var leaves = new[] { new Material(Color.FromRgba32(0x3F, 0x8A, 0x4A)), new Material(Color.FromRgba32(0x2F, 0x70, 0x44)), new Material(Color.FromRgba32(0x5C, 0x9E, 0x4C)) };
        for (int i = 0; i < 60; i++)
        {
            // Trees alternate sides, at 4.5 to 10.5 from the centre line. The road reaches 2 to
            // each side and the props stand within about 3.3, so the trunks keep clear of both.
            float side = i % 2 == 0 ? -1f : 1f;
            var at = new Vector3(side * (4.5f + (float)rnd.NextDouble() * 6f), 0f, 4f - (float)rnd.NextDouble() * 22f);
            GameObjectFactory.CreateMeshObject("Trunk", trunk, bark, wood.transform).transform.localPosition = at + new Vector3(0f, 0.3f, 0f);
            // The crown is 1.4 high and centred at 1.25, so it starts at 0.55, just under the
            // trunk's top at 0.6, and no gap shows. Three leaf colours against two sides put each
            // colour on both sides.
            GameObjectFactory.CreateMeshObject("Crown", crown, leaves[i % 3], wood.transform).transform.localPosition = at + new Vector3(0f, 1.25f, 0f);
        }
        // Combining comes after the loop because it works on the trees already parented under the
        // wood.
        StaticBatcher.Combine(wood);
    }

    private static void BuildEffects()
    {
        var pop = new GameObject("Burst");
        pop.transform.position = new Vector3(0f, 1.6f, 2f);
        // Placed above the car, which stands at z = 2. The component is kept so that Loop can play
        // it.
        var burst = pop.AddComponent<ParticleBurst>(p =>
        {
            p.shape = ParticleShape.Confetti;
            p.burstCount = 50;
            p.palette = [Paint, Color.FromRgba32(0xF5, 0xC8, 0x6A), Color.FromRgba32(0x8F, 0xB6, 0xE8), Color.white];
        });
        var coins = new GameObject("Coins");
        var fly = coins.AddComponent<FlyOut>(f =>
        {
            var coin = Primitives.Cylinder(0.16f, 0.05f, 14);
            var gold = new Material(Color.FromRgba32(0xF5, 0xC0, 0x30));
            gold.SetEmission(true, new Color(0.25f, 0.18f, 0f));
            // The mesh and material are made outside the factory, so the coins it produces share
            // them. The quarter turn about x tips each coin from lying flat to facing along z,
            // towards the camera's side.
            f.itemFactory = parent =>
            {
                var go = GameObjectFactory.CreateMeshObject("Coin", coin, gold, parent);
                go.transform.rotation = MathUtil.Euler(90f, 0f, 0f);
                return go;
            };
            // Matches the 12 that Loop passes to Launch; raise both together.
            f.poolSize = 12;
            f.duration = 1.1f;
            f.stagger = 0.06f;
            f.spread = 0.5f;
        });
        new GameObject("Weather").AddComponent<WeatherEffect>(w => w.count = 700);
        // Loop gets the burst and the flight by reference but looks up the weather by type at run
        // time.
        coins.AddComponent<Loop>(l => { l.burst = burst; l.fly = fly; });
    }

    /// <summary>
    /// Outline of a star with its first tip straight up, as points × 2 corners taken anticlockwise.
    /// </summary>
    private static Vector2[] Star(int points, float outer, float inner)
    {
        var p = new Vector2[points * 2];
        for (int i = 0; i < p.Length; i++)
        {
            // Corners are π / points apart and alternate between the radii. With five points the
            // step is 36 degrees: corner 0 is the tip (0, 0.55), and corner 1 lies at 126 degrees
            // on the inner radius, about (−0.14, 0.19).
            float a = MathF.PI * i / points + MathF.PI / 2f, r = i % 2 == 0 ? outer : inner;
            p[i] = new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
        return p;
    }

    /// <summary>Switches a material's glow every second.</summary>
    private sealed class Blink : Behaviour
    {
        public Material? material;
        private float _t;

        protected override void Update()
        {
            _t += Time.deltaTime;
            // The whole seconds' lowest bit picks the state: 0.4 gives 0 and glows, 1.3 gives 1
            // and is dark, 2.7 gives 2 and glows again. It is set each frame, so the state needs
            // no memory of the last switch.
            material?.SetEmission(((int)_t & 1) == 0);
        }
    }

    /// <summary>A burst and a coin flight every two seconds; N toggles rain and snow.</summary>
    private sealed class Loop : Behaviour
    {
        public ParticleBurst? burst;
        public FlyOut? fly;
        /// <summary>
        /// Seconds until the next show; the first comes after 0.3 instead of the full two seconds.
        /// </summary>
        private float _next = 0.3f;

        protected override void Update()
        {
            _next -= Time.deltaTime;
            if (_next <= 0f)
            {
                // The countdown restarts at 2 and drops any overshoot, so a long frame triggers
                // one show, not several to catch up.
                _next = 2f;
                burst?.Play();
                fly?.Launch(12, new Vector3(0f, 1.2f, 2f), new Vector3(3.5f, 4.5f, 0f));
            }
            // The key is tested first, so the search for the weather object runs just on the frame
            // N goes down.
            if (Input.GetKeyDown(Key.N) && FindObjectOfType<WeatherEffect>() is { } w)
            {
                // The way back to rain sets its values here by hand. The burst named here is the
                // weather's own, not this behaviour's field, and its shape is skipped if there is
                // none.
                if (w.kind == WeatherKind.Rain) w.UseSnow();
                else { w.kind = WeatherKind.Rain; w.fallSpeed = 12f; w.size = 0.025f; w.color = new Color(0.75f, 0.82f, 0.95f, 0.55f); if (w.burst is { } b) b.shape = ParticleShape.Streak; }
            }
        }
    }
}
