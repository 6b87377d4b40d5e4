using System.Numerics;
using ChainFall.Engine.Scenes;
using ChainFall.Engine.Physics;
using ChainFall.Engine.Rendering;

namespace ChainFall.Game.Grid.Templates;

/// <summary>
/// The domino: a glossy rounded slab one unit tall with an inked centre line across both faces. Its
/// root carries the body, the collider, the "domino" tag and a renderer that holds its colours until its
/// first frame; from then on the child "Body" shows them.
/// </summary>
public static class DominoTemplate
{
    public const string Name = "Domino";
    // Glossy lacquer slips: at 0.25 a row at the shipped pitch topples at about 1.2 √(g·h), as real dominoes do;
    // at 0.45 the wave dragged along at 0.96.
    public static readonly PhysicsMaterial Surface = new("Domino", friction: 0.25f, bounciness: 0f);

    public static Template<Cell> Create(StageLook look, bool startsActive = true) => new(Name, go =>
    {
        go.Tag = GameGrid.DominoTag;
        var body = go.AddComponent<Rigidbody>();
        body.Mass = GameGrid.StandardMass;
        var collider = go.AddComponent<BoxCollider>();
        collider.Size = StageLook.DominoSize;
        collider.Material = Surface;

        // Drawn only through the child; the root's renderer exists to carry colours set before the first frame.
        var proxy = go.AddComponent<MeshRenderer>();
        proxy.Mesh = look.DominoBody;
        proxy.SharedMaterial = look.DominoGloss;
        proxy.Enabled = false;

        var visible = StageLook.Part(go, "Body", look.DominoBody, look.DominoGloss, Vector3.Zero);
        visible.GameObject.AddComponent<CellMesh>();
        StageLook.Part(visible.GameObject, "Line", look.DominoLine, look.DominoInk, Vector3.Zero, castShadows: false);

        go.AddComponent<Cell>();
        go.AddComponent<Audio.DominoSound>();
    }, startsActive);
}
