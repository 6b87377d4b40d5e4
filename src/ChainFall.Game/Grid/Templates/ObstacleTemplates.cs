using System.Numerics;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Physics;

namespace ChainFall.Game.Grid.Templates;

/// <summary>Inert obstacles: a round pillar and a low wall, both solid and standing on the table.</summary>
public static class ObstacleTemplates
{
    public const string Pillar = "Pillar";
    public const string Wall = "Wall";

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
}
