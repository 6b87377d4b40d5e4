/*
 * Pairs enter and exit callbacks to track touching dominoes, and routes an entered trigger by its
 * tag.
 */
using ChainFall.Engine.Physics;

namespace ChainFall.Game.Grid;

// Contacts with other dominoes are counted; trigger volumes entered collect crystals or set off obstacles.
public sealed partial class Cell
{
    public void OnCollisionEnter(Collision collision)
    {
        if (!collision.Collider.GameObject.CompareTag(GameGrid.DominoTag)) return;
        _collidingCount++;
        _isCollidingWithOther = true;
    }

    public void OnCollisionExit(Collision collision)
    {
        if (!collision.Collider.GameObject.CompareTag(GameGrid.DominoTag)) return;
        _collidingCount--;
        // After two enters, the first exit leaves 1 and the flag set; the second reaches 0 and
        // clears it.
        if (_collidingCount <= 0) _isCollidingWithOther = false;
    }

    public void OnTriggerEnter(Collider other)
    {
        // The tag alone decides: a crystal-tagged object without a Crystal component is not tried
        // as an obstacle.
        if (other.GameObject.CompareTag(Crystal.CrystalTag))
            other.GameObject.GetComponent<Crystal>()?.Collect();
        else
            ActivateObstacle(other.GameObject);
    }

    public void OnTriggerExit(Collider other) { }
}
