/*
 * Adds, compares and removes stage content by working directly on the grid's own domino and
 * crystal lists. New objects are instantiated from the templates that Init stores, or taken from
 * the crystal factory, and are parented under the grid before they enter a list. The stage fills
 * call the add methods too, so a change here also affects loading. ReInit later rebuilds the same
 * lists from the objects under the root.
 */
using System.Globalization;
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Mathematics;
using ChainFall.Engine.Physics;

namespace ChainFall.Game.Grid;

// Editing operations of the authoring side; they do not run during play.
public sealed partial class GameGrid
{
    /// <summary>
    /// Compared with squared distances, so 1e-10 means two positions less than 0.00001 units apart.
    /// </summary>
    private const float SamePlaceSquared = 1e-10f;

    /// <summary>A new domino from the domino template standing at (x, 0, y) turned <paramref name="angle"/> degrees.</summary>
    public Cell AddDomino(Vector2 position, float angle)
    {
        var world = new Vector3(position.X, 0f, position.Y);
        // A match is logged once and ends the search; the new domino is still made and added.
        for (int i = 0; i < _cells.Count; i++)
            if (Vector3.DistanceSquared(_cells[i].Transform.Position, world) < SamePlaceSquared)
            {
                Runtime.Log.Write("already exists!!!");
                break;
            }
        var prefab = _cellPrefab ?? throw new InvalidOperationException("the grid has no domino template; call Init first");
        var cell = prefab.Instantiate(Transform);
        // Reset puts the domino back from Coords and Angle, so both must agree with the pose set
        // here.
        cell.Coords = position;
        cell.Transform.SetPositionAndRotation(world, Quaternion.CreateFromAxisAngle(Vector3.UnitY, angle * MathUtil.Deg2Rad));
        cell.Angle = angle;
        cell.GameObject.Name = string.Format(CultureInfo.InvariantCulture, "({0:F1}, {1:F1})", position.X, position.Y);
        _cells.Add(cell);
        return cell;
    }

    /// <summary>
    /// Lists a domino as it is, without parenting or placing it; ReInit drops it unless it stands
    /// under the root.
    /// </summary>
    public Cell AddDomino(Cell domino)
    {
        _cells.Add(domino);
        return domino;
    }

    /// <summary>A new crystal straight from the crystal template, entered in the list once.</summary>
    public Crystal AddCrystal(Vector3 position, Color color)
    {
        // Destroyed crystals must leave the list first, because the loop below reads each
        // Transform.
        _crystals.RemoveAll(c => c.IsDestroyed || c.GameObject.IsDestroyed);
        for (int i = 0; i < _crystals.Count; i++)
            if (Vector3.DistanceSquared(_crystals[i].Transform.Position, position) < SamePlaceSquared)
            {
                Runtime.Log.Write("already exists!!!");
                break;
            }
        var prefab = _crystalPrefab ?? throw new InvalidOperationException("the grid has no crystal template; call Init first");
        var crystal = prefab.Instantiate(Transform);
        crystal.Construct(position, color, Transform, _crystalService);
        _crystals.Add(crystal);
        return crystal;
    }

    /// <summary>A crystal taken from the crystal pool.</summary>
    public Crystal AddCrystalByFactory(Vector3 position, Color color)
    {
        var factory = _crystalFactory ?? throw new InvalidOperationException("the grid has no crystal factory");
        // Skips the search for a crystal on the same spot. The pool it came from takes it back
        // when the stage is cleared.
        var crystal = factory.Create(position, color, Transform);
        _crystals.Add(crystal);
        return crystal;
    }

    /// <summary>True when the bounds of <paramref name="cursorCell"/>'s collider overlap or touch another domino's.</summary>
    public bool IsIntersecting(Cell cursorCell)
    {
        var collider = cursorCell.GetComponent<Collider>();
        if (collider is null) return false;
        var bounds = collider.Bounds;
        for (int i = 0; i < _cells.Count; i++)
        {
            var other = _cells[i];
            if (other == cursorCell || other.GetComponent<Collider>() is not { } otherCollider) continue;
            var b = otherCollider.Bounds;
            // Boxes meet when their ranges overlap on all three axes; a Max.X of 1 against a Min.X
            // of 1 counts as touching.
            if (bounds.Min.X <= b.Max.X && bounds.Max.X >= b.Min.X && bounds.Min.Y <= b.Max.Y && bounds.Max.Y >= b.Min.Y
                && bounds.Min.Z <= b.Max.Z && bounds.Max.Z >= b.Min.Z)
            {
                Runtime.Log.Write("colliding by bounds in grid!!!!!");
                return true;
            }
        }
        return false;
    }

    /// <summary>Removes the domino from the list; its object goes at the end of the frame.</summary>
    public void RemoveCell(Cell cell)
    {
        _cells.Remove(cell);
        GameObject.Destroy(cell.GameObject);
    }

    /// <summary>
    /// Unlike RemoveCell, the object is already gone when this returns.
    /// </summary>
    public void RemoveImmediate(Cell cell)
    {
        _cells.Remove(cell);
        GameObject.DestroyImmediate(cell.GameObject);
    }

    /// <summary>
    /// Gives -1 for a domino not in the list.
    /// </summary>
    public int IndexOf(Cell cell) => _cells.IndexOf(cell);

    public void UpdateColors()
    {
        for (int i = 0; i < _cells.Count; i++) _cells[i].SetColor(_cells[i].Color, false);
    }
}
