/*
 * Holds an event parameter as a name, a type tag and one field per kind of value. The factories
 * fill the field that matches the tag and leave the others at 0 or null, so readers must check
 * Type before taking a value.
 */
using System.Globalization;

namespace ChainFall.Game.Integration.Analytics;

public enum AnalyticsValueType
{
    Int,
    Float,
    Text,
}

/// <summary>One typed parameter of an analytics event: an integer, a float or a text.</summary>
public readonly record struct AnalyticsParameter(string Name, AnalyticsValueType Type, int IntValue, float FloatValue, string? TextValue)
{
    public static AnalyticsParameter Int(string name, int value) => new(name, AnalyticsValueType.Int, value, 0f, null);
    public static AnalyticsParameter Float(string name, float value) => new(name, AnalyticsValueType.Float, 0, value, null);
    public static AnalyticsParameter Text(string name, string value) => new(name, AnalyticsValueType.Text, 0, 0f, value);

    /// <summary>
    /// Invariant formatting keeps the decimal point whatever the machine's locale: speed=1.5, not
    /// speed=1,5.
    /// </summary>
    public override string ToString() => Type switch
    {
        AnalyticsValueType.Int => $"{Name}={IntValue.ToString(CultureInfo.InvariantCulture)}",
        AnalyticsValueType.Float => $"{Name}={FloatValue.ToString(CultureInfo.InvariantCulture)}",
        _ => $"{Name}={TextValue}",
    };
}
