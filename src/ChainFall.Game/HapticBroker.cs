namespace ChainFall.Game;

/// <summary>
/// The pulse a UI element may ask for. On this platform buttons give no pulse, so the call does
/// nothing; the ball, bombs and the grid ask the haptics plugin directly.
/// </summary>
public static class HapticBroker
{
    public static void Vibrate(HapticValue value)
    {
    }
}
