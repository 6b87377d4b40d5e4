/*
 * Builds a 3D demo scene entirely in code. Build sets the sky, ambient light, sun and camera, lays
 * the table, then either winds a path of dominoes over it and adds props, or fills it with a grid
 * of them. One mesh and one material serve all the dominoes, and each renderer gets its own colour
 * through a property block. The helpers share a convention: the table's upper face lies at y = 0,
 * so heights are half an object's size. After Build, the ball moves through its component's Update
 * and the crystals through an animator callback.
 */
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Rendering;

namespace ChainFall.Demos;

/// <summary>
/// The rendering showcase: a wooden table floating in a soft sky, lit by a warm sun with real shadows,
/// rows of glossy rounded dominoes in the game's colours (some already toppling), a ball with its trail
/// and aiming line, crystals that shine, a bomb with a burning fuse and a burst of sparks.
/// </summary>
public static class RenderShowcase
{
    /// <summary>Builds the showcase in the runtime's active scene. With <paramref name="dominoes"/> above the path's length the dominoes stand in a grid (the benchmark).</summary>
    public static void Build(GameRuntime runtime, int dominoes = 0)
    {
        var settings = RenderSettings.Of(runtime);
        var sky = new Material(Shader.Sky, "Sky");
        sky.SetTexture("_MainTex", ShowcaseLook.Sky(Color.FromHex("#FCE3D0"), Color.FromHex("#6FA8E8"), 3));
        sky.SetTexture("_SecondTex", ShowcaseLook.Sky(Color.FromHex("#FFD6E7"), Color.FromHex("#8A7CF0"), 11));
        sky.SetFloat("_Fade", 0.25f);
        settings.Skybox = sky;
        settings.AmbientColor = Color.FromHex("#B9CDF2");
        settings.AmbientIntensity = 0.5f;
        settings.EnvironmentColor = Color.FromHex("#DDE8FF");

        var sunObject = new GameObject("Sun");
        sunObject.Transform.Rotation = MathUtil.FromEuler(-40f, 28f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.Color = Color.FromHex("#FFF1DD");
        sun.Intensity = 1.05f;
        sun.ShadowStrength = 0.72f;
        settings.Sun = sun;

        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camera.AddComponent<Camera>();
        cam.FieldOfView = 42f;
        // Any count above zero selects the grid, even one below the path's 64; zero or a negative
        // count gives the path. The flag also picks the table size and a camera placed to suit it.
        bool grid = dominoes > 0;
        float tableDepth = grid ? 30f : 18f;
        float tableWidth = grid ? 18f : 11f;
        camera.Transform.Position = grid ? new Vector3(0, 40, 30) : new Vector3(0, 22f, 18.5f);
        camera.Transform.LookAt(grid ? new Vector3(0, 0, -1f) : new Vector3(0, 0, 0.6f));

        BuildTable(tableWidth, tableDepth);
        // White leaves the tint to each renderer's "_Color". The mesh is 1 high, which is why
        // upright dominoes are centred at y = 0.5.
        var dominoMaterial = ShowcaseLook.Lit("Domino", Color.White, 0.82f);
        var dominoMesh = Primitives.BevelledBox(new Vector3(0.5f, 1f, 0.2f), 0.05f);
        if (grid) PlaceGrid(dominoMaterial, dominoMesh, dominoes, tableWidth, tableDepth);
        else PlacePath(dominoMaterial, dominoMesh);
        // The props stand at fixed coordinates chosen for the 11 by 18 table and its path, so they
        // would land among the dominoes of a grid.
        if (!grid) BuildProps();
    }

    /// <summary>Adds the showcase's HUD widgets (title, stage progress, balls, crystals, a button).</summary>
    public static void BuildHud() => ShowcaseHud.Build();

    private static void BuildTable(float width, float depth)
    {
        var table = new GameObject("Table") { Tag = "table" };
        // The top is 0.7 thick, so a centre at -0.35 puts its upper face at y = 0, the level all
        // the other heights count from. Changing the thickness means changing this too.
        table.Transform.Position = new Vector3(0, -0.35f, 0);
        var top = table.AddComponent<MeshRenderer>();
        top.Mesh = Primitives.RoundedBox(new Vector3(width, 0.7f, depth), 0.3f, 4);
        var wood = ShowcaseLook.Lit("Table", Color.White, 0.25f);
        wood.MainTexture = ShowcaseLook.Wood();
        top.SharedMaterial = wood;

        var rim = new GameObject("Rim", table.Transform);
        // Relative to the table, so the rim's centre is at y = -0.9 and it spans -1.15 to -0.65.
        // It overlaps the top's underside at -0.7 by 0.05, leaving no gap, and sticks out 0.3 on
        // each side.
        rim.Transform.LocalPosition = new Vector3(0, -0.55f, 0);
        var rimRenderer = rim.AddComponent<MeshRenderer>();
        rimRenderer.Mesh = Primitives.RoundedBox(new Vector3(width + 0.6f, 0.5f, depth + 0.6f), 0.25f, 4);
        rimRenderer.SharedMaterial = ShowcaseLook.Lit("Rim", Color.FromHex("#C98B5B"), 0.35f);
    }

    // A winding line of dominoes across the table, the first few already falling.
    private static void PlacePath(Material material, Mesh mesh)
    {
        var block = new MaterialPropertyBlock();
        const int count = 64;
        for (int i = 0; i < count; i++)
        {
            // Dividing by count - 1 makes t reach exactly 1 at the last domino, so z runs from 6.5
            // to -6.5.
            float t = i / (float)(count - 1);
            float z = 6.5f - t * 13f;
            float x = MathF.Sin(t * MathF.PI * 2.2f) * 3.4f;
            // The slope of the curve: the derivative of x by t, divided by the 13 units of z that
            // t covers. At t = 0 it is 3.4 × 2.2π / 13, about 1.81, which gives a heading of about
            // 61°. It must change together with the amplitude, the 2.2 or the length used above.
            float dx = MathF.Cos(t * MathF.PI * 2.2f) * 3.4f * MathF.PI * 2.2f / 13f;
            float heading = MathF.Atan2(dx, 1f) * MathUtil.Rad2Deg;
            var go = new GameObject($"Domino {i}") { Tag = "domino" };
            // The first five lean by 70, 55, 40, 25 and 10 degrees, and the rest stand upright.
            float tilt = i < 5 ? -(70f - i * 15f) : 0f;
            go.Transform.Rotation = MathUtil.FromEuler(tilt, heading, 0f);
            // A leaning domino's centre drops to half its height times the cosine of the tilt: at
            // 70° that is about 0.17 instead of 0.5.
            float lift = i < 5 ? 0.5f * MathF.Cos(-tilt * MathUtil.Deg2Rad) : 0.5f;
            go.Transform.Position = new Vector3(x, lift, z);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
            r.GetPropertyBlock(block);
            // Integer division runs first, so four neighbours share a colour and the six colours
            // repeat after 24 dominoes: i = 25 gives 25 / 4 = 6, then 6 % 6 = 0, the first colour.
            block.SetColor("_Color", ShowcaseLook.DominoColors[i / 4 % ShowcaseLook.DominoColors.Length]);
            r.SetPropertyBlock(block);
        }
        // Two straight rows of six outside the path's ends: the first at z = -7 with x from 0.4 to
        // 3.9, the second at z = 7.3 with x from -4.2 to -0.7.
        for (int i = 0; i < 12; i++)
        {
            var go = new GameObject($"Side domino {i}") { Tag = "domino" };
            float x = -4.2f + (i % 6) * 0.7f;
            float z = i < 6 ? -7f : 7.3f;
            go.Transform.Position = new Vector3(i < 6 ? x + 4.6f : x, 0.5f, z);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
            block.SetColor("_Color", ShowcaseLook.DominoColors[(i + 2) % ShowcaseLook.DominoColors.Length]);
            r.SetPropertyBlock(block);
        }
    }

    /// <summary>
    /// Spreads count dominoes in rows over the table, keeping a margin of 1 unit at each edge.
    /// Build calls it only with a positive count; width and depth must be above 2 to leave room
    /// inside the margins.
    /// </summary>
    private static void PlaceGrid(Material material, Mesh mesh, int count, float width, float depth)
    {
        var block = new MaterialPropertyBlock();
        // Chooses the columns so that the cells come out nearly square. For 700 dominoes on the 18
        // by 30 table: √(700 × 16 / 28) = 20 columns, 35 rows, and a spacing of 0.8 both ways.
        int columns = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count * (width - 2) / (depth - 2))));
        // Division rounded up, so a last row that is only partly filled still gets its space.
        int rows = (count + columns - 1) / columns;
        float dx = (width - 2) / columns, dz = (depth - 2) / rows;
        for (int i = 0; i < count; i++)
        {
            int cx = i % columns, rz = i / columns;
            var go = new GameObject($"Domino {i}") { Tag = "domino" };
            // The added 0.5 puts each domino in the middle of its cell. With a spacing of 0.8, the
            // first stands at x = -9 + 1 + 0.4 = -7.6.
            go.Transform.Position = new Vector3(-width / 2 + 1 + (cx + 0.5f) * dx, 0.5f, -depth / 2 + 1 + (rz + 0.5f) * dz);
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
            // Colours patches 2 columns wide and 3 rows deep, moving on one colour from patch to
            // patch: column 5, row 7 gives 2 + 2 = 4, the fifth colour.
            block.SetColor("_Color", ShowcaseLook.DominoColors[(cx / 2 + rz / 3) % ShowcaseLook.DominoColors.Length]);
            r.SetPropertyBlock(block);
        }
    }

    private static void BuildProps()
    {
        // The ball, its trail and the aiming line.
        var ball = new GameObject("Ball") { Tag = "ball" };
        ball.Transform.Position = new Vector3(1.2f, 0.45f, 7.6f);
        var ballRenderer = ball.AddComponent<MeshRenderer>();
        ballRenderer.Mesh = Primitives.Sphere(0.45f, 24, 32);
        ballRenderer.SharedMaterial = ShowcaseLook.Lit("Ball", Color.FromHex("#F7F7FA"), 0.95f);
        var mover = ball.AddComponent<ShowcaseBallPath>();
        // The path overwrites the ball's position on every update, so the position set above holds
        // only until the first one. The height 0.45 equals the ball's radius and keeps it resting
        // on the table.
        mover.Centre = new Vector3(2.4f, 0.45f, 4.5f);

        var trailObject = new GameObject("Trail", ball.Transform);
        var trail = trailObject.AddComponent<TrailRenderer>();
        trail.Lifetime = 0.7f;
        trail.StartWidth = 0.8f;
        trail.EndWidth = 0.05f;
        trail.StartColor = Color.FromHex("#FFFFFF").WithAlpha(0.75f);
        trail.EndColor = Color.FromHex("#9FD0FF").WithAlpha(0f);
        trail.SharedMaterial = new Material(Shader.Sprite, "Trail");

        var aim = new GameObject("Aim");
        var line = aim.AddComponent<LineRenderer>();
        line.SharedMaterial = new Material(Shader.Sprite, "Aim");
        var points = new Vector3[12];
        for (int i = 0; i < points.Length; i++)
        {
            float t = i / (float)(points.Length - 1);
            // An arc from (-1.5, 0.25, 7.8) to (-3.7, 0.25, 2.3). The half sine is zero at both
            // ends and lifts the middle points to about 1.44.
            points[i] = new Vector3(-1.5f - t * 2.2f, 0.25f + MathF.Sin(t * MathF.PI) * 1.2f, 7.8f - t * 5.5f);
        }
        line.SetPositions(points);
        line.StartWidth = 0.32f;
        line.EndWidth = 0.06f;
        line.StartColor = Color.FromHex("#FFFFFF").WithAlpha(0.95f);
        line.EndColor = Color.FromHex("#FFE37A").WithAlpha(0.1f);

        var crystalMaterial = ShowcaseLook.Lit("Crystal", Color.FromHex("#5CE1FF"), 0.95f);
        var crystalMesh = ShowcaseLook.Gem(0.36f, 0.95f);
        var crystalSpots = new[] { new Vector3(-3.6f, 0.5f, -4.2f), new Vector3(0.2f, 0.5f, -2.1f), new Vector3(3.8f, 0.5f, 0.4f), new Vector3(-2.4f, 0.5f, 3.3f) };
        // Phases of 0, 0.27, 0.54 and 0.81 keep the crystals from glowing and bursting in step.
        for (int i = 0; i < crystalSpots.Length; i++) BuildCrystal(crystalSpots[i], crystalMaterial, crystalMesh, i * 0.27f);

        BuildBomb(new Vector3(3.7f, 0.55f, -4.8f));
    }

    /// <summary>
    /// Mesh and material are shared between crystals, so whatever differs has to go through the
    /// property block. The phase shifts both the animation's start and the moment of the burst.
    /// </summary>
    private static void BuildCrystal(Vector3 at, Material material, Mesh mesh, float phase)
    {
        var crystal = new GameObject("Crystal") { Tag = "crystal" };
        crystal.Transform.Position = at;
                var body = crystal.AddComponent<MeshRenderer>();
        body.Mesh = mesh;
        body.SharedMaterial = material;
        var animator = crystal.AddComponent<Animator>();
        // Captured by the callback below, so each crystal reuses one block of its own instead of
        // allocating one per frame.
        var block = new MaterialPropertyBlock();
        animator.AddState("CrystalShineGlow", 1.6f, loop: true, (a, t) =>
        {
            // Swings between 0.15 and 0.5: t = 0 gives 0.325, t = 0.25 the peak and t = 0.75 the
            // low. The sine and the full turn below both end where they began as t goes from 0 to
            // 1, so the loop shows no jump.
            float glow = 0.15f + 0.35f * (0.5f + 0.5f * MathF.Sin(t * MathF.Tau));
            var renderer = a.GetComponent<MeshRenderer>()!;
            renderer.GetPropertyBlock(block);
            block.SetColor(ShaderProperties.Emission, new Color(0.2f, 0.6f, 0.8f) * glow);
            renderer.SetPropertyBlock(block);
            a.Transform.Rotation = MathUtil.FromEuler(0f, t * 360f, 0f);
        });
        animator.Play("CrystalShineGlow", 0, phase);

        var burst = crystal.AddComponent<ParticleSystem>();
        burst.SetRandomSeed(17);
        burst.Looping = true;
        burst.Duration = 1.3f;
        // No steady stream: the particles come from the burst of 36 added below.
        burst.EmissionRate = 0f;
        // The time must stay inside the 1.3 second cycle. The largest phase used, 0.81, gives
        // 0.86.
        burst.Bursts.Add(new ParticleBurst(0.05f + phase, 36));
        burst.StartSpeedMin = 1.5f; burst.StartSpeedMax = 4f;
        burst.StartLifetimeMin = 0.5f; burst.StartLifetimeMax = 1f;
        burst.StartSizeMin = 0.2f; burst.StartSizeMax = 0.42f;
        burst.StartColor = Color.FromHex("#FFC93C");
        burst.StartColorAlt = Color.FromHex("#38D9FF");
        burst.Material = new Material(Shader.Sprite, "Sparkle");
        burst.EndSizeScale = 0.2f;
        burst.GravityModifier = 0.35f;
        burst.Drag = 0.3f;
    }

    /// <summary>
    /// Sparks hang under the fuse and the fuse under the bomb, so moving the bomb carries both. The
    /// height passed in matches the sphere's radius of 0.55, so the bomb touches the table.
    /// </summary>
    private static void BuildBomb(Vector3 at)
    {
        var bomb = new GameObject("Bomb") { Tag = "bomb" };
        bomb.Transform.Position = at;
        var body = bomb.AddComponent<MeshRenderer>();
        body.Mesh = Primitives.Sphere(0.55f, 20, 28);
        body.SharedMaterial = ShowcaseLook.Lit("Bomb", Color.FromHex("#2B2D42"), 0.9f);
        var fuse = new GameObject("Fuse", bomb.Transform);
        fuse.Transform.LocalPosition = new Vector3(0, 0.62f, 0);
        var fuseRenderer = fuse.AddComponent<MeshRenderer>();
        fuseRenderer.Mesh = Primitives.Cylinder(0.08f, 0.25f, 12);
        fuseRenderer.SharedMaterial = ShowcaseLook.Lit("Fuse", Color.FromHex("#C9A66B"), 0.2f);
        var sparkPoint = new GameObject("Sparks", fuse.Transform);
        sparkPoint.Transform.LocalPosition = new Vector3(0, 0.15f, 0);
        var sparks = sparkPoint.AddComponent<ParticleSystem>();
        sparks.SetRandomSeed(5);
        sparks.Shape = ParticleShape.Cone;
        sparks.ConeAngle = 35f;
        // With lifetimes of 0.25 to 0.5 seconds, this keeps about 34 sparks alive at once while it
        // emits.
        sparks.EmissionRate = 90f;
        sparks.StartSpeedMin = 1f; sparks.StartSpeedMax = 2.5f;
        sparks.StartLifetimeMin = 0.25f; sparks.StartLifetimeMax = 0.5f;
        sparks.StartSizeMin = 0.14f; sparks.StartSizeMax = 0.3f;
        sparks.Material = new Material(Shader.Sprite, "Spark");
        sparks.StartColor = Color.FromHex("#FFD36B");
        sparks.StartColorAlt = Color.FromHex("#FF7B3A");
        sparks.GravityModifier = 0.6f;
    }
}

/// <summary>Moves the showcase ball along a gentle curve so that its trail shows.</summary>
internal sealed class ShowcaseBallPath : Component
{
    /// <summary>
    /// The middle of the ellipse, in world space. Its y is also the ball's height, since Update
    /// adds nothing to y.
    /// </summary>
    public Vector3 Centre { get; set; }

    protected override void Update()
    {
        // The position follows from the clock alone rather than adding up steps, so the frame rate
        // doesn't alter the path. One round takes 2π / 1.4, about 4.5 seconds; the 2.2 sets the
        // starting angle, near (1.1, 6.6) in x and z for the centre used here.
        float t = Time.Time * 1.4f + 2.2f;
        Transform.Position = Centre + new Vector3(MathF.Cos(t) * 2.2f, 0f, MathF.Sin(t) * 2.6f);
    }
}
