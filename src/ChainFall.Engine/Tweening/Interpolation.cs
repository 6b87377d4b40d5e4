using System.Numerics;
using System.Runtime.CompilerServices;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Engine.Tweening;

/// <summary>
/// Unclamped blending of the value types a tween can animate (back and elastic easings overshoot).
/// The type tests fold away because the JIT compiles the method anew for each value type, so nothing is boxed.
/// </summary>
internal static class Interpolation
{
    public static bool Supports<T>() =>
        typeof(T) == typeof(float) || typeof(T) == typeof(Vector2) || typeof(T) == typeof(Vector3)
        || typeof(T) == typeof(Vector4) || typeof(T) == typeof(Color) || typeof(T) == typeof(Quaternion);

    public static T Lerp<T>(T a, T b, float t)
    {
        if (typeof(T) == typeof(float))
        {
            float x = As<T, float>(a), y = As<T, float>(b);
            return As<float, T>(x + (y - x) * t);
        }
        if (typeof(T) == typeof(Vector2))
        {
            Vector2 x = As<T, Vector2>(a), y = As<T, Vector2>(b);
            return As<Vector2, T>(x + (y - x) * t);
        }
        if (typeof(T) == typeof(Vector3))
        {
            Vector3 x = As<T, Vector3>(a), y = As<T, Vector3>(b);
            return As<Vector3, T>(x + (y - x) * t);
        }
        if (typeof(T) == typeof(Vector4))
        {
            Vector4 x = As<T, Vector4>(a), y = As<T, Vector4>(b);
            return As<Vector4, T>(x + (y - x) * t);
        }
        if (typeof(T) == typeof(Color))
        {
            Color x = As<T, Color>(a), y = As<T, Color>(b);
            return As<Color, T>(new Color(x.R + (y.R - x.R) * t, x.G + (y.G - x.G) * t, x.B + (y.B - x.B) * t, x.A + (y.A - x.A) * t));
        }
        if (typeof(T) == typeof(Quaternion))
            return As<Quaternion, T>(Quaternion.Slerp(As<T, Quaternion>(a), As<T, Quaternion>(b), t));
        throw new NotSupportedException($"tweens cannot animate values of type {typeof(T).Name}");
    }

    private static TTo As<TFrom, TTo>(TFrom value) => Unsafe.As<TFrom, TTo>(ref value);
}
