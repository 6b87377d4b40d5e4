using System.Collections;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Game.Grid;

public sealed partial class Cell
{
    /// <summary>
    /// The steps of <see cref="FlashDomino"/> as an object the domino keeps: shown at once in the flash colour with
    /// half of it as emission, then each frame a little closer to the own colour and a black emission, until the
    /// time has passed.
    /// </summary>
    private sealed class DominoFlash(Cell cell) : IEnumerator
    {
        private float _time;
        private float _elapsed;
        private Color _flash, _peak, _own;
        private bool _started;

        /// <summary>Handed out and not yet through its steps.</summary>
        public bool IsRunning { get; private set; }

        public object? Current => null;

        public DominoFlash Begin(float time)
        {
            _time = time;
            _elapsed = 0f;
            _started = false;
            IsRunning = true;
            return this;
        }

        /// <summary>Its routine was stopped part way (a reset): it may be handed out again.</summary>
        public void Abandon() => IsRunning = false;

        public bool MoveNext()
        {
            if (!IsRunning) return false;
            if (!_started)
            {
                _started = true;
                _flash = cell.emissionColor.A != 0f ? cell.emissionColor : Color.Yellow;
                _peak = _flash * 0.5f;
                // Only what is shown changes: the stored colour stays the domino's own, even when a reset stops the flash.
                _own = cell.color;
            }
            if (_elapsed < _time)
            {
                // The first step (t = 0) shows the flash colour and the peak exactly.
                float t = _elapsed / _time;
                cell.Show(Color.Lerp(_flash, _own, t), Color.Lerp(_peak, Color.Black, t));
                _elapsed += cell.Time.DeltaTime;
                return true;
            }
            cell.Show(_own, Color.Black);
            IsRunning = false;
            return false;
        }

        public void Reset() => Begin(_time);
    }
}
