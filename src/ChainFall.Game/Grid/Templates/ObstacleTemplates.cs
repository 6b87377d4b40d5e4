using System.Numerics;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Physics;

namespace ChainFall.Game.Grid.Templates;

/// <summary>
/// Obstacles standing on the table: a round pillar and a low wall, both solid and inert, and a bumper, a low rail
/// the ball rebounds from.
/// </summary>
public static class ObstacleTemplates
{
    public const string Pillar = "Pillar";
    public const string Wall = "Wall";
    public const string Bumper = "Bumper";
    /// <summary>The bumper's rail, its rubber band included: long enough to bank a shot off, low enough to see past.</summary>
    public static readonly Vector3 BumperSize = new(2.3f, 0.5f, 0.42f);
    /// <summary>
    /// Rubber: slippery, so a glancing shot keeps its pace along the rail, and bouncy for slow contacts (a domino
    /// tipping onto it); the fired ball comes too fast for the physics to bounce it, so the bumper throws it back itself.
    /// </summary>
    public static readonly PhysicsMaterial BumperSurface = new("Bumper", friction: 0.1f, bounciness: 1f);

    /// <summary>
    /// A column painted <paramref name="paint"/> whose base and capital are in <paramref name="trim"/>;
    /// <paramref name="color"/> is the obstacle's recorded colour, the one stage files carry.
    /// </summary>
    public static Template CreatePillar(StageLook look, string postfix, Color color, Color paint, Color trim) => new(Pillar + postfix, go =>
    {
        var material = look.Shared("Pillar" + postfix, paint, 0.6f);
        var trimMaterial = look.Shared("PillarTrim" + postfix, trim, 0.8f);
        var collider = go.AddComponent<CompoundCollider>();
        collider.AddBox(new Vector3(0f, 0.8f, 0f), new Vector3(0.6f, 1.6f, 0.6f));
        StageLook.Part(go, "Column", look.Cylinder, material, new Vector3(0f, 0.8f, 0f), new Vector3(0.6f, 1.6f, 0.6f));
        StageLook.Part(go, "Capital", look.Cylinder, trimMaterial, new Vector3(0f, 1.65f, 0f), new Vector3(0.78f, 0.12f, 0.78f));
        StageLook.Part(go, "Base", look.Cylinder, trimMaterial, new Vector3(0f, 0.06f, 0f), new Vector3(0.8f, 0.12f, 0.8f));
        go.AddComponent<Obstacle>().Color = color;
    });

    /// <summary>A low wall painted <paramref name="paint"/>; <paramref name="color"/> is its recorded colour.</summary>
    public static Template CreateWall(StageLook look, string postfix, Color color, Color paint) => new(Wall + postfix, go =>
    {
        var material = look.Shared("Wall" + postfix, paint, 0.5f);
        var size = new Vector3(3f, 0.8f, 0.35f);
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.Center = new Vector3(0f, size.Y / 2f, 0f);
        StageLook.Part(go, "Blocks", look.RoundedBox(size, 0.08f), material, new Vector3(0f, size.Y / 2f, 0f));
        go.AddComponent<Obstacle>().Color = color;
    });

    /// <summary>
    /// A bumper: a low rail painted <paramref name="paint"/> wrapped in a rubber band of <paramref name="band"/>, with
    /// studs of <paramref name="trim"/> at its ends; <paramref name="color"/> is its recorded colour.
    /// </summary>
    public static Template CreateBumper(StageLook look, string postfix, Color color, Color paint, Color band, Color trim) => new(Bumper + postfix, go =>
    {
        var railMaterial = look.Shared("BumperRail" + postfix, paint, 0.55f);
        // The band glows a little in its own colour, so it reads as the lively part in every light.
        var bandMaterial = look.Shared("BumperBand" + postfix, band, 0.85f, emission: (band * 0.35f).WithAlpha(1f));
        var studMaterial = look.Shared("BumperStud" + postfix, trim, 0.9f);
        var size = BumperSize;
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = size;
        collider.Center = new Vector3(0f, size.Y / 2f, 0f);
        collider.Material = BumperSurface;
        StageLook.Part(go, "Rail", look.RoundedBox(new Vector3(size.X - 0.1f, size.Y, size.Z - 0.12f), 0.07f), railMaterial, new Vector3(0f, size.Y / 2f, 0f));
        var bandPart = StageLook.Part(go, "Band", look.RoundedBox(new Vector3(size.X, 0.2f, size.Z), 0.09f), bandMaterial, new Vector3(0f, 0.27f, 0f));
        for (int end = -1; end <= 1; end += 2)
            StageLook.Part(go, "Stud", look.Cylinder, studMaterial, new Vector3(end * (size.X / 2f - 0.16f), size.Y + 0.03f, 0f), new Vector3(0.2f, 0.06f, 0.2f));
        var bumper = go.AddComponent<Grid.Bumper>();
        bumper.Color = color;
        bumper.SetParts(size, bandPart.Transform);
    });
}
