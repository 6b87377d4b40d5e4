namespace ChainFall.Engine.Tweening;

/// <summary>
/// The standard easing curves. "In" starts slowly, "Out" ends slowly, "InOut" does both; the names
/// read like "OutBounce" or "InOutCubic" and can be looked up by text with <see cref="Easing.Parse"/>.
/// </summary>
public enum Ease
{
    Linear,
    InSine, OutSine, InOutSine,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InQuart, OutQuart, InOutQuart,
    InQuint, OutQuint, InOutQuint,
    InExpo, OutExpo, InOutExpo,
    InCirc, OutCirc, InOutCirc,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>How a tween with several loops plays each loop after the first.</summary>
public enum LoopType
{
    /// <summary>Every loop plays from the start value to the end value again.</summary>
    Restart,
    /// <summary>Loops alternate forward and backward (single tweens only, not sequences).</summary>
    Yoyo,
}

/// <summary>Settings shared by every tween made from now on.</summary>
public static class TweenSettings
{
    /// <summary>The easing of a tween that does not choose one; out-quadratic unless changed.</summary>
    public static Ease DefaultEase { get; set; } = Ease.OutQuad;
}
