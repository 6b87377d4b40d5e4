using System.Numerics;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Game.Grid;

// The stage-file records. Fields are public and written under their own names, in this order; a key
// missing from a file reads as the field's default, a null in its place is refused, and unknown keys
// are ignored.
public sealed partial class GameGrid
{
    /// <summary>The root object of a stage file.</summary>
    public sealed class SerializedGrid
    {
        public List<SerializedCell> cells = new();
        public List<SerializedObstacle> obstacles = new();
        public List<SerializedCrystal> crystals = new();
        public int tryCount;
        /// <summary>Base name of the table template; empty means "TableMain".</summary>
        public string tablePrefab = "";
    }

    /// <summary>One domino: its ground position (x along world x, y along world z), colours and turn.</summary>
    public sealed class SerializedCell
    {
        public Vector2 coords;
        public Color color;
        /// <summary>The flash colour; an alpha of 0 flashes yellow.</summary>
        public Color emission;
        /// <summary>Degrees about the vertical axis, written in 0 up to 360.</summary>
        public float angle;
        /// <summary>Shown white until it has fallen.</summary>
        public bool colorAfterFall;
    }

    /// <summary>One obstacle, bombs included. <c>scale</c> is written as zeros and ignored when read; <c>color</c> is not applied.</summary>
    public sealed class SerializedObstacle
    {
        public Vector3 position;
        public Vector3 scale;
        public Quaternion rotation;
        public Color color;
        /// <summary>Base name of the template, without the scheme's obstacle postfix.</summary>
        public string prefabName = "";
    }

    /// <summary>One crystal; its colour is carried and written back, not drawn.</summary>
    public sealed class SerializedCrystal
    {
        public Vector3 position;
        public Color color;
    }
}
