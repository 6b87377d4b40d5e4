using System.Collections;
using System.Globalization;
using ChainFall.Engine.Core;
using ChainFall.Engine.Routines;

namespace ChainFall.Game.Utils;

/// <summary>Reusable timed routines; the caller starts them on a host component.</summary>
public static class TimedRoutines
{
    /// <summary>Waits <paramref name="delay"/> seconds, then runs <paramref name="onComplete"/> if given.</summary>
    public static IEnumerator DelayRoutine(float delay, Action? onComplete = null)
    {
        yield return new WaitSeconds(delay);
        onComplete?.Invoke();
    }

    /// <summary>
    /// Counts a displayed number from <paramref name="start"/> to <paramref name="end"/> over
    /// <paramref name="duration"/> seconds after waiting <paramref name="delay"/> seconds. The setter
    /// always shows the value computed one frame earlier; its last call shows exactly <paramref name="end"/>.
    /// </summary>
    public static IEnumerator NumberIncrementRoutine(Action<string>? setter, int start, int end, float duration, float delay)
    {
        yield return new WaitSeconds(delay);
        float elapsed = 0f;
        string text = start.ToString(CultureInfo.InvariantCulture);
        while (elapsed < duration)
        {
            setter?.Invoke(text);
            float t = Math.Clamp(elapsed / duration, 0f, 1f);
            int value = (int)(start + (end - start) * t);
            text = value.ToString(CultureInfo.InvariantCulture);
            yield return null;
            elapsed += GameRuntime.Current?.Time.DeltaTime ?? 0f;
        }
        setter?.Invoke(end.ToString(CultureInfo.InvariantCulture));
    }
}
