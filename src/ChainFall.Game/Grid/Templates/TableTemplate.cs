using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;

namespace ChainFall.Game.Grid.Templates;

/// <summary>
/// A table: a rounded top whose surface is at y = 0 and carries the style's picture, raised rims on all
/// four sides, a broader frame under the top, short legs, and a ground under it (no renderer) that the
/// ball recognises by its "GroundPlane" surface.
/// </summary>
public static class TableTemplate
{
    public const string BaseName = GameGrid.TableMain;
    public const string TableTag = "table";
    public const float Width = 14f;
    public const float Depth = 22f;
    private const float TopThickness = 0.5f;
    private const float RimHeight = 0.45f;
    private const float RimThickness = 0.35f;
    public static readonly PhysicsMaterial TableSurface = new("Table", friction: 0.6f, bounciness: 0.05f);
    public static readonly PhysicsMaterial Ground = new("GroundPlane", friction: 0.8f, bounciness: 0f);

    public static Template Create(StageLook look, string postfix, TableStyle style) => new(BaseName + postfix, go =>
    {
        var topMaterial = look.Shared("TableTop" + postfix, style.Top, style.TopGloss);
        // The picture is made when the first such table is built, so a scheme nobody plays costs nothing.
        topMaterial.MainTexture ??= style.Surface();
        var rimMaterial = look.Shared("TableRim" + postfix, style.Rim, style.RimGloss);
        var frameMaterial = look.Shared("TableFrame" + postfix, style.Frame, 0.5f);
        var legMaterial = look.Shared("TableLegs" + postfix, style.Legs, 0.4f);
        go.Tag = TableTag;
        go.Layer = GameLayers.Table;

        // The root's renderer is the one the camera frames; its slab is shifted so the surface is at y = 0.
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = look.RoundedBox(new Vector3(Width, TopThickness, Depth), 0.12f, new Vector3(0f, -TopThickness / 2f, 0f));
        renderer.SharedMaterial = topMaterial;

        var solid = go.AddComponent<CompoundCollider>();
        solid.Material = TableSurface;
        solid.AddBox(new Vector3(0f, -TopThickness / 2f, 0f), new Vector3(Width, TopThickness, Depth));
        float rimY = RimHeight / 2f;
        float halfW = Width / 2f - RimThickness / 2f, halfD = Depth / 2f - RimThickness / 2f;
        var sideRim = new Vector3(RimThickness, RimHeight, Depth);
        var endRim = new Vector3(Width, RimHeight, RimThickness);
        solid.AddBox(new Vector3(-halfW, rimY, 0f), sideRim);
        solid.AddBox(new Vector3(halfW, rimY, 0f), sideRim);
        solid.AddBox(new Vector3(0f, rimY, -halfD), endRim);
        solid.AddBox(new Vector3(0f, rimY, halfD), endRim);

        var sideMesh = look.RoundedBox(sideRim, 0.1f);
        var endMesh = look.RoundedBox(endRim, 0.1f);
        StageLook.Part(go, "RimLeft", sideMesh, rimMaterial, new Vector3(-halfW, rimY, 0f));
        StageLook.Part(go, "RimRight", sideMesh, rimMaterial, new Vector3(halfW, rimY, 0f));
        StageLook.Part(go, "RimFar", endMesh, rimMaterial, new Vector3(0f, rimY, -halfD));
        StageLook.Part(go, "RimNear", endMesh, rimMaterial, new Vector3(0f, rimY, halfD));
        StageLook.Part(go, "Frame", look.RoundedBox(new Vector3(Width + 0.5f, 0.4f, Depth + 0.5f), 0.15f), frameMaterial,
            new Vector3(0f, -TopThickness - 0.12f, 0f));
        var legMesh = look.RoundedBox(new Vector3(0.7f, 2.4f, 0.7f), 0.12f);
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1 : 1) * (Width / 2f - 1f), z = (i < 2 ? -1 : 1) * (Depth / 2f - 1.2f);
            StageLook.Part(go, "Leg", legMesh, legMaterial, new Vector3(x, -TopThickness - 1.2f, z));
        }

        var ground = new GameObject("Ground", go.Transform);
        ground.Transform.LocalPosition = new Vector3(0f, -4f, 0f);
        var groundCollider = ground.AddComponent<BoxCollider>();
        groundCollider.Size = new Vector3(Width + 10f, 1f, Depth + 10f);
        groundCollider.Material = Ground;
    });
}
