namespace ChainFall.Engine.Tweening;

/// <summary>A tween of one value from where it is (or a given start) to an end value.</summary>
internal abstract class ValueTween<TValue> : TweenState where TValue : struct
{
    internal TValue From;
    internal TValue To;
    internal bool HasFrom;

    internal override void Clear()
    {
        base.Clear();
        HasFrom = false;
    }

    protected abstract TValue Read();

    protected abstract void Write(TValue value);

    protected override void CaptureStart()
    {
        if (!HasFrom) From = Read();
    }

    protected override void Evaluate(double loopTime, bool backward)
    {
        float progress = (float)(loopTime / Duration);
        if (backward) progress = 1f - progress;
        Write(Interpolation.Lerp(From, To, Easing.Evaluate(Ease, progress)));
    }

    protected override void EndLoop(bool backward) => Write(backward ? From : To);
}

/// <summary>
/// A value reached through accessors that take the target, so static lambdas serve every tween
/// (<c>static t => t.Position</c>) and making a tween allocates no closure.
/// </summary>
internal sealed class PropertyTween<TTarget, TValue> : ValueTween<TValue> where TTarget : class where TValue : struct
{
    internal TTarget Subject = null!;
    internal Func<TTarget, TValue> Getter = null!;
    internal Action<TTarget, TValue> Setter = null!;

    internal override void Clear()
    {
        base.Clear();
        Subject = null!;
        Getter = null!;
        Setter = null!;
    }

    protected override TValue Read() => Getter(Subject);

    protected override void Write(TValue value) => Setter(Subject, value);
}

/// <summary>A value reached through plain delegates; without a getter the tween starts from <see cref="ValueTween{TValue}.From"/>.</summary>
internal sealed class DelegateTween<TValue> : ValueTween<TValue> where TValue : struct
{
    internal Func<TValue>? Getter;
    internal Action<TValue> Setter = null!;

    internal override void Clear()
    {
        base.Clear();
        Getter = null;
        Setter = null!;
    }

    protected override TValue Read() => Getter is null ? From : Getter();

    protected override void Write(TValue value) => Setter(value);
}
