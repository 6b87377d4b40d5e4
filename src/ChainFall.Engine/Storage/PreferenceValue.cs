using System.Globalization;

namespace ChainFall.Engine.Storage;

/// <summary>The kinds of value the preference store holds.</summary>
public enum PreferenceType
{
    Int,
    Float,
    String,
}

/// <summary>One stored value: a 32-bit integer, a float or a text. A plain struct, so storing one never boxes.</summary>
public readonly struct PreferenceValue : IEquatable<PreferenceValue>
{
    private readonly int _int;
    private readonly float _float;
    private readonly string? _string;

    private PreferenceValue(PreferenceType type, int i, float f, string? s)
    {
        Type = type;
        _int = i;
        _float = f;
        _string = s;
    }

    public PreferenceType Type { get; }

    public static PreferenceValue Of(int value) => new(PreferenceType.Int, value, 0f, null);
    public static PreferenceValue Of(float value) => new(PreferenceType.Float, 0, value, null);
    public static PreferenceValue Of(string value) => new(PreferenceType.String, 0, 0f, value ?? throw new ArgumentNullException(nameof(value)));

    public int IntValue => Type == PreferenceType.Int ? _int : throw WrongType(PreferenceType.Int);
    public float FloatValue => Type == PreferenceType.Float ? _float : throw WrongType(PreferenceType.Float);
    public string StringValue => Type == PreferenceType.String ? _string! : throw WrongType(PreferenceType.String);

    /// <summary>"int", "float" or "string": the names the save file and the tools use.</summary>
    public string TypeName => NameOf(Type);

    public static string NameOf(PreferenceType type) => type switch
    {
        PreferenceType.Int => "int",
        PreferenceType.Float => "float",
        _ => "string",
    };

    /// <summary>
    /// The value as invariant text; floats in their shortest round-trip form ("12.5", "-0", "NaN",
    /// "Infinity", "-Infinity"), so parsing the text gives back the same bits (for NaN: a NaN).
    /// </summary>
    public string FormatValue() => Type switch
    {
        PreferenceType.Int => _int.ToString(CultureInfo.InvariantCulture),
        PreferenceType.Float => FormatFloat(_float),
        _ => _string!,
    };

    public static string FormatFloat(float value) => value.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Same type and same content; floats compare by their bits, so −0 differs from 0 and NaN equals NaN.</summary>
    public bool Equals(PreferenceValue other) => Type == other.Type && Type switch
    {
        PreferenceType.Int => _int == other._int,
        PreferenceType.Float => BitConverter.SingleToInt32Bits(_float) == BitConverter.SingleToInt32Bits(other._float),
        _ => string.Equals(_string, other._string, StringComparison.Ordinal),
    };

    public override bool Equals(object? obj) => obj is PreferenceValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Type, _int, BitConverter.SingleToInt32Bits(_float), _string);

    public override string ToString() => $"{TypeName} {FormatValue()}";

    public static bool operator ==(PreferenceValue left, PreferenceValue right) => left.Equals(right);
    public static bool operator !=(PreferenceValue left, PreferenceValue right) => !left.Equals(right);

    private InvalidOperationException WrongType(PreferenceType asked) =>
        new($"the value is a {TypeName}, not a {NameOf(asked)}");
}
