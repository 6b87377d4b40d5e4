using System.Globalization;
using ChainFall.Engine.Storage;
using ChainFall.Game.Integration;

namespace ChainFall.Game.Settings;

/// <summary>The type a remote parameter is read as.</summary>
public enum RemoteValueType
{
    Float,
    Integer,
    Boolean,
}

/// <summary>The preference-store type a remote parameter's copy is kept as; booleans are kept as text.</summary>
public enum RemoteStoreType
{
    Float,
    Integer,
    Text,
}

/// <summary>Extra rules a parameter's served value must pass before it is taken.</summary>
public enum RemoteValueRule
{
    /// <summary>Any value of the right type is taken.</summary>
    Any,

    /// <summary>
    /// A price in crystals: 0 is never a change (a continue is never offered for free), and a negative
    /// price is refused, since paying it would add crystals.
    /// </summary>
    Price,
}

/// <summary>One value of a remote parameter; only the member of the parameter's type is meaningful.</summary>
public readonly record struct RemoteValue(float Float, int Integer, bool Boolean)
{
    public static RemoteValue Of(float value) => new(value, 0, false);
    public static RemoteValue Of(int value) => new(0f, value, false);
    public static RemoteValue Of(bool value) => new(0f, 0, value);
}

/// <summary>
/// One remote-tunable parameter: its key (remote and stored alike), type, default, store type, log line
/// and where the handler keeps its value. Reading the stored copy, fetching, comparing, logging and
/// storing all go through here, so a new parameter is one row of <see cref="RemoteSettingsHandler.Parameters"/>.
/// </summary>
public sealed class RemoteParameter
{
    private const float FloatTolerance = 0.001f;

    internal delegate ref float FloatField(RemoteSettingsHandler handler);
    internal delegate ref int IntegerField(RemoteSettingsHandler handler);
    internal delegate ref bool BooleanField(RemoteSettingsHandler handler);

    private readonly FloatField? _float;
    private readonly IntegerField? _integer;
    private readonly BooleanField? _boolean;

    private RemoteParameter(string key, RemoteValueType type, RemoteValue defaultValue, string logLine, RemoteValueRule rule,
                            FloatField? floatField, IntegerField? integerField, BooleanField? booleanField)
    {
        Key = key;
        Type = type;
        Default = defaultValue;
        LogLine = logLine;
        Rule = rule;
        _float = floatField;
        _integer = integerField;
        _boolean = booleanField;
    }

    internal static RemoteParameter Float(string key, float defaultValue, string logLine, FloatField field) =>
        new(key, RemoteValueType.Float, RemoteValue.Of(defaultValue), logLine, RemoteValueRule.Any, field, null, null);

    internal static RemoteParameter Integer(string key, int defaultValue, string logLine, IntegerField field, RemoteValueRule rule = RemoteValueRule.Any) =>
        new(key, RemoteValueType.Integer, RemoteValue.Of(defaultValue), logLine, rule, null, field, null);

    internal static RemoteParameter Boolean(string key, bool defaultValue, string logLine, BooleanField field) =>
        new(key, RemoteValueType.Boolean, RemoteValue.Of(defaultValue), logLine, RemoteValueRule.Any, null, null, field);

    /// <summary>The remote key, which is also the preference-store key.</summary>
    public string Key { get; }
    public RemoteValueType Type { get; }
    public RemoteValue Default { get; }
    /// <summary>The change's log line; {0} stands for the new value (a line may leave it out).</summary>
    public string LogLine { get; }
    public RemoteValueRule Rule { get; }

    public RemoteStoreType StoreType => Type switch
    {
        RemoteValueType.Float => RemoteStoreType.Float,
        RemoteValueType.Integer => RemoteStoreType.Integer,
        _ => RemoteStoreType.Text,
    };

    /// <summary>The value's ordinary text form: seven significant digits for floats, "True" or "False" for booleans.</summary>
    public string Format(RemoteValue value) => Type switch
    {
        RemoteValueType.Float => value.Float.ToString("G7", CultureInfo.InvariantCulture),
        RemoteValueType.Integer => value.Integer.ToString(CultureInfo.InvariantCulture),
        _ => value.Boolean ? "True" : "False",
    };

    /// <summary>Why the value may not be taken at all, or null when it may.</summary>
    public string? Refusal(RemoteValue value) =>
        Rule == RemoteValueRule.Price && value.Integer < 0 ? "a price cannot be negative" : null;

    internal RemoteValue Current(RemoteSettingsHandler handler) => Type switch
    {
        RemoteValueType.Float => RemoteValue.Of(_float!(handler)),
        RemoteValueType.Integer => RemoteValue.Of(_integer!(handler)),
        _ => RemoteValue.Of(_boolean!(handler)),
    };

    internal void Assign(RemoteSettingsHandler handler, RemoteValue value)
    {
        switch (Type)
        {
            case RemoteValueType.Float: _float!(handler) = value.Float; break;
            case RemoteValueType.Integer: _integer!(handler) = value.Integer; break;
            default: _boolean!(handler) = value.Boolean; break;
        }
    }

    /// <summary>
    /// The stored copy, or the default when there is none. A stored boolean is read as text with the
    /// default's lower-case word and parsed without regard to case; a text that is neither word was
    /// never written by the game, and the default is taken.
    /// </summary>
    internal RemoteValue ReadStored(IPreferenceStore store) => Type switch
    {
        RemoteValueType.Float => RemoteValue.Of(store.GetFloat(Key, Default.Float)),
        RemoteValueType.Integer => RemoteValue.Of(store.GetInt(Key, Default.Integer)),
        _ => RemoteValue.Of(bool.TryParse(store.GetString(Key, Default.Boolean ? "true" : "false"), out var b) ? b : Default.Boolean),
    };

    /// <summary>The served value, or the default when the service holds none for the key.</summary>
    internal RemoteValue Fetch(IRemoteConfigService remote) => Type switch
    {
        RemoteValueType.Float => RemoteValue.Of(remote.GetFloat(Key, Default.Float)),
        RemoteValueType.Integer => RemoteValue.Of(remote.GetInt(Key, Default.Integer)),
        _ => RemoteValue.Of(remote.GetBool(Key, Default.Boolean)),
    };

    internal void Store(IPreferenceStore store, RemoteValue value)
    {
        switch (StoreType)
        {
            case RemoteStoreType.Float: store.SetFloat(Key, value.Float); break;
            case RemoteStoreType.Integer: store.SetInt(Key, value.Integer); break;
            default: store.SetString(Key, Format(value)); break;
        }
    }

    /// <summary>
    /// Floats change when they move by more than a thousandth; integers and booleans when they differ.
    /// A price of 0 is never a change.
    /// </summary>
    internal bool IsChange(RemoteValue current, RemoteValue fetched) => Type switch
    {
        // A stored copy that is NaN (a damaged or hand-edited save) compares false with everything, so the
        // tolerance test alone would keep it for ever; any finite served value replaces it.
        RemoteValueType.Float => MathF.Abs(fetched.Float - current.Float) > FloatTolerance
                                 || (!float.IsFinite(current.Float) && float.IsFinite(fetched.Float)),
        RemoteValueType.Integer => fetched.Integer != current.Integer && !(Rule == RemoteValueRule.Price && fetched.Integer == 0),
        _ => fetched.Boolean != current.Boolean,
    };
}
