/*
 * Converts vectors, rotations and colours to and from JSON objects of number keys. Each converter
 * supplies only its key list and a small stack buffer, while FloatObjectReader does the token work
 * both ways and pairs keys with values by index. StageJson registers the four converters in its
 * options, so the serializer calls them wherever a stage record holds one of these types. A
 * JsonException thrown here reaches the caller of StageJson.Parse as a StageFileException.
 */
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;
using ChainFall.Engine.Mathematics;

namespace ChainFall.Game.Grid;

// Vectors, rotations and colours as objects of lower-case number keys. Missing keys read as 0 and
// unknown keys are skipped, the same as for the records themselves.

internal static class FloatObjectReader
{
    /// <summary>Reads one object of number keys into <paramref name="values"/> by the index of each key in <paramref name="keys"/>.</summary>
    public static void Read(ref Utf8JsonReader reader, ReadOnlySpan<string> keys, scoped Span<float> values, string what)
    {
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"expected an object for a {what}, found {reader.TokenType}");
        while (reader.Read())
        {
            // Returning on the closing brace leaves the reader on the last token of the value,
            // where the serializer requires a converter to stop.
            if (reader.TokenType == JsonTokenType.EndObject) return;
            if (reader.TokenType != JsonTokenType.PropertyName) throw new JsonException($"expected a key in a {what}");
            // Stays -1 for an unknown key. Matching is case-sensitive, so "X" is unknown where "x"
            // is expected.
            int index = -1;
            for (int i = 0; i < keys.Length; i++)
                if (reader.ValueTextEquals(keys[i])) { index = i; break; }
            reader.Read();
            // Skip passes over a whole nested object or array: {"x":1,"q":[2,3],"y":4} read as a
            // 2D vector gives (1, 4).
            if (index < 0) { reader.Skip(); continue; }
            if (reader.TokenType != JsonTokenType.Number) throw new JsonException($"'{keys[index]}' of a {what} must be a number, found {reader.TokenType}");
            // A repeated key overwrites the earlier value. A number too large for a float, such as
            // 1e39, arrives as infinity and is left for StageJson.Validate to refuse.
            values[index] = reader.GetSingle();
        }
        throw new JsonException($"the {what} is not closed");
    }

    /// <summary>
    /// Needs at least as many values as keys. WriteNumber throws on NaN or infinity, which JSON
    /// cannot express.
    /// </summary>
    public static void Write(Utf8JsonWriter writer, ReadOnlySpan<string> keys, ReadOnlySpan<float> values)
    {
        writer.WriteStartObject();
        for (int i = 0; i < keys.Length; i++) writer.WriteNumber(keys[i], values[i]);
        writer.WriteEndObject();
    }
}

internal sealed class Vector2JsonConverter : JsonConverter<Vector2>
{
    /// <summary>
    /// The order must match both the constructor arguments in Read and the values listed in Write.
    /// </summary>
    private static readonly string[] Keys = { "x", "y" };

    public override Vector2 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Must start zeroed, since only slots whose keys appear are written.
        Span<float> v = stackalloc float[2];
        FloatObjectReader.Read(ref reader, Keys, v, "2D vector");
        return new Vector2(v[0], v[1]);
    }

    public override void Write(Utf8JsonWriter writer, Vector2 value, JsonSerializerOptions options) =>
        FloatObjectReader.Write(writer, Keys, stackalloc float[] { value.X, value.Y });
}

internal sealed class Vector3JsonConverter : JsonConverter<Vector3>
{
    private static readonly string[] Keys = { "x", "y", "z" };

    public override Vector3 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        Span<float> v = stackalloc float[3];
        FloatObjectReader.Read(ref reader, Keys, v, "3D vector");
        return new Vector3(v[0], v[1], v[2]);
    }

    public override void Write(Utf8JsonWriter writer, Vector3 value, JsonSerializerOptions options) =>
        FloatObjectReader.Write(writer, Keys, stackalloc float[] { value.X, value.Y, value.Z });
}

internal sealed class QuaternionJsonConverter : JsonConverter<Quaternion>
{
    private static readonly string[] Keys = { "x", "y", "z", "w" };

    public override Quaternion Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // A missing w stays 0, so {} gives the all-zero quaternion, not the identity.
        Span<float> v = stackalloc float[4];
        FloatObjectReader.Read(ref reader, Keys, v, "rotation");
        return new Quaternion(v[0], v[1], v[2], v[3]);
    }

    public override void Write(Utf8JsonWriter writer, Quaternion value, JsonSerializerOptions options) =>
        FloatObjectReader.Write(writer, Keys, stackalloc float[] { value.X, value.Y, value.Z, value.W });
}

/// <summary>A colour as an object of the number keys r, g, b and a.</summary>
public sealed class ColorJsonConverter : JsonConverter<Color>
{
    private static readonly string[] Keys = { "r", "g", "b", "a" };

    public override Color Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // Alpha has no special default: {"r":1} gives (1, 0, 0, 0).
        Span<float> v = stackalloc float[4];
        FloatObjectReader.Read(ref reader, Keys, v, "colour");
        return new Color(v[0], v[1], v[2], v[3]);
    }

    public override void Write(Utf8JsonWriter writer, Color value, JsonSerializerOptions options) =>
        FloatObjectReader.Write(writer, Keys, stackalloc float[] { value.R, value.G, value.B, value.A });
}
