/*
 * Generates stage files paired with the verdict the checker must give them, and reads the verdicts
 * it did give back out of its printed text. Cases lists the fixed kinds as factories, drawing on
 * BaseStage, WrongTypes and Huge, thins that list when it is longer than the count, and fills up
 * with Layout and Damaged. One seeded Random is handed from step to step, so adding, removing or
 * reordering a draw changes the files that follow it. Verdicts is the other half: it turns stdout
 * and stderr into one verdict per file, for comparison with Expected.
 */
using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace ChainFall.Testing;

/// <summary>What <c>stage check</c> should say of a file.</summary>
public enum StageVerdict
{
    /// <summary>Not read at all: no summary line, only an error.</summary>
    Refused,
    /// <summary>Read, with at least one problem; the check fails.</summary>
    Problem,
    /// <summary>Read without problems (notes are allowed).</summary>
    Clean,
    /// <summary>Random damage: any verdict, so long as nothing crashes or hangs.</summary>
    Any,
}

/// <summary>One generated stage file and the verdict it must get.</summary>
public sealed record StageFuzzCase(string Name, byte[] Bytes, StageVerdict Expected, string Kind);

/// <summary>
/// Malformed and awkward stage files for <c>stage check</c>: every truncation of two valid stages,
/// every value replaced by one of the wrong type, random layouts with one known placement mistake (or
/// none), huge and deeply nested files, and random byte damage. The same seed gives the same files.
/// </summary>
public static class StageFuzz
{
    /// <summary>
    /// Being an iterator, this does nothing until enumerated, and each enumeration starts again
    /// from the seed. The huge files are kept whatever the count, so a count of 10 still yields all
    /// 19 of them.
    /// </summary>
    public static IEnumerable<StageFuzzCase> Cases(int seed, int count)
    {
        var random = new Random(seed);
        var baseStage = BaseStage();
        var compact = Encoding.UTF8.GetBytes(baseStage.ToJsonString());
        var pretty = Encoding.UTF8.GetBytes(baseStage.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true }));
        // Factories rather than finished cases: a truncation copies its bytes only if it is
        // picked, which spares a copy of every prefix of both texts.
        var all = new List<Func<StageFuzzCase>>();

        foreach (var (name, stage) in Huge()) all.Add(() => new StageFuzzCase(name.kind, stage, name.verdict, "huge"));
        foreach (var bytes in new[] { compact, pretty })
            for (int cut = 0; cut < bytes.Length; cut++)
            {
                // The loop has a single cut variable that every lambda would share and see at its
                // final value, so each factory needs its own copy. As cut stays below the length,
                // even the longest prefix lacks the root's closing brace.
                int at = cut; var source = bytes;
                all.Add(() => new StageFuzzCase($"cut-{at}", source[..at], StageVerdict.Refused, "truncation"));
            }
        foreach (var (path, text) in WrongTypes(baseStage))
            all.Add(() => new StageFuzzCase($"type-{path}", Encoding.UTF8.GetBytes(text), StageVerdict.Refused, "wrong type"));

        // The fixed kinds first in a stable order, then sampled down to the count asked for; the rest of
        // the count is random layouts and random damage.
        var picked = all.Count <= count ? all : Sample(all, count / 2, random);
        // Runs on through both loops, so the number in each file name is unique and follows the
        // order of generation.
        int index = 0;
        foreach (var make in picked)
        {
            var c = make();
            yield return c with { Name = Name(index++, c.Name) };
        }
        while (index < count)
        {
            // One draw in three gives a damaged file, the others a layout.
            var c = random.Next(3) == 0 ? Damaged(compact, random) : Layout(random);
            yield return c with { Name = Name(index++, c.Name) };
        }
    }

    private static string Name(int index, string what)
    {
        // Case names hold JSON paths and values, so anything but ASCII letters, digits and '-'
        // becomes '_': type-.cells[0].angle-"7" turns into type-_cells_0__angle-_7_. Different
        // cases may end up alike here or after the cut to 60 characters; the index keeps them
        // apart.
        var safe = new string(what.Select(ch => char.IsAsciiLetterOrDigit(ch) || ch == '-' ? ch : '_').ToArray());
        if (safe.Length > 60) safe = safe[..60];
        return string.Create(CultureInfo.InvariantCulture, $"{index:D5}-{safe}.json");
    }

    private static List<Func<StageFuzzCase>> Sample(List<Func<StageFuzzCase>> all, int count, Random random)
    {
        // Keep the huge files (first in the list) and every n-th of the others, so each kind is met.
        var result = new List<Func<StageFuzzCase>>();
        // Relies on Cases adding the huge files before anything else; this count marks where the
        // other kinds begin.
        int huge = Huge().Count();
        result.AddRange(all.Take(huge));
        // With 1019 entries, 19 of them huge, and a count of 119, the step is 1000 / 100 = 10. Max
        // avoids a zero or negative divisor when the huge files alone fill the count.
        double step = (all.Count - huge) / (double)Math.Max(1, count - huge);
        // The random start within the first step lets different seeds meet different entries. The
        // step is above 1 whenever this loop runs, so truncating i to an index never picks an
        // entry twice.
        for (double i = huge + random.NextDouble() * step; i < all.Count && result.Count < count; i += step) result.Add(all[(int)i]);
        return result;
    }

    /// <summary>A clean stage: a short row, a bomb and a pillar well away from it, two crystals.</summary>
    public static JsonObject BaseStage()
    {
        var cells = new JsonArray();
        // Six dominoes in a line at x 0, with y running from -2 to 0.6 in steps of 0.52. A
        // domino's y is the same table axis as an obstacle's z.
        for (int i = 0; i < 6; i++) cells.Add(Cell(0, -2 + i * 0.52, 0));
        return new JsonObject
        {
            ["cells"] = cells,
            ["obstacles"] = new JsonArray(Obstacle("Bomb", 4, 8), Obstacle("Pillar", -4, -8)),
            ["crystals"] = new JsonArray(
                new JsonObject { ["position"] = Vec3(1, 0.5, 1), ["color"] = Colour(0.2, 0.8, 1, 1) },
                new JsonObject { ["position"] = Vec3(-1, 0.5, 2), ["color"] = Colour(1, 1, 1, 1) }),
            ["tryCount"] = 3,
            ["tablePrefab"] = "",
        };
    }

    private static JsonObject Cell(double x, double y, double angle) => new()
    {
        ["coords"] = new JsonObject { ["x"] = x, ["y"] = y },
        ["color"] = Colour(0.9, 0.3, 0.2, 1),
        ["emission"] = Colour(0, 0, 0, 0),
        ["angle"] = angle,
        ["colorAfterFall"] = false,
    };

    private static JsonObject Obstacle(string name, double x, double z) => new()
    {
        ["position"] = Vec3(x, 0, z),
        ["scale"] = Vec3(0, 0, 0),
        ["rotation"] = new JsonObject { ["x"] = 0, ["y"] = 0, ["z"] = 0, ["w"] = 1 },
        ["color"] = Colour(1, 1, 1, 1),
        ["prefabName"] = name,
    };

    private static JsonObject Vec3(double x, double y, double z) => new() { ["x"] = x, ["y"] = y, ["z"] = z };
    private static JsonObject Colour(double r, double g, double b, double a) => new() { ["r"] = r, ["g"] = g, ["b"] = b, ["a"] = a };

    // Every value of the base stage, each replaced in turn by values of a type it cannot take.
    private static IEnumerable<(string path, string text)> WrongTypes(JsonObject stage)
    {
        // Slots are gathered once from the untouched stage; each holds the path, the key or index
        // within its parent, and the type name that selects the wrong values.
        var slots = new List<(string path, object key, string type)>();
        Collect(stage, "", slots);
        foreach (var (path, key, type) in slots)
            foreach (var wrong in Wrong(type))
            {
                // A fresh copy for each case, so that a file has exactly one wrong value and
                // earlier replacements do not pile up.
                var copy = JsonNode.Parse(stage.ToJsonString())!;
                var target = Find(copy, path, key);
                // Assigning a C# null keeps the property and writes it as JSON null; it does not
                // remove the key.
                if (key is string k) target.AsObject()[k] = wrong is null ? null : JsonNode.Parse(wrong);
                else target.AsArray()[(int)key] = wrong is null ? null : JsonNode.Parse(wrong);
                yield return ($"{path}-{wrong ?? "null"}", copy.ToJsonString());
            }
    }

    /// <summary>
    /// Walks the tree depth first and records containers as well as the values inside them, with
    /// paths such as .obstacles[1].position.x. Find and Steps parse this format, so the three must
    /// change together.
    /// </summary>
    private static void Collect(JsonNode node, string path, List<(string, object, string)> slots)
    {
        if (node is JsonObject o)
            foreach (var (key, child) in o.ToList())
            {
                var p = path + "." + key;
                slots.Add((p, key, TypeOf(key, child)));
                if (child is JsonObject or JsonArray) Collect(child, p, slots);
            }
        else if (node is JsonArray a)
            for (int i = 0; i < a.Count; i++)
            {
                var p = $"{path}[{i}]";
                slots.Add((p, i, "entry"));
                Collect(a[i]!, p, slots);
            }
    }

    private static JsonNode Find(JsonNode copy, string path, object key)
    {
        // The parent's own path is the slot's path without its last step.
        int cut = key is string k ? path.Length - k.Length - 1 : path.LastIndexOf('[');
        // For .obstacles[1].position the cut is 22 - 8 - 1 = 13, leaving .obstacles[1]; for
        // .cells[3] it falls at the bracket, leaving .cells. A top-level key leaves an empty path,
        // which makes the root the parent.
        var parentPath = path[..cut];
        JsonNode node = copy;
        foreach (var step in Steps(parentPath)) node = step is int i ? node[i]! : node[(string)step]!;
        return node;
    }

    /// <summary>
    /// Splits a path into string keys and int indexes: .cells[3].coords gives "cells", 3, "coords".
    /// A key that contains '.' or '[' would be split wrongly.
    /// </summary>
    private static IEnumerable<object> Steps(string path)
    {
        int at = 0;
        while (at < path.Length)
        {
            if (path[at] == '.')
            {
                int end = path.IndexOfAny(new[] { '.', '[' }, at + 1);
                if (end < 0) end = path.Length;
                yield return path[(at + 1)..end];
                at = end;
            }
            else
            {
                int end = path.IndexOf(']', at);
                yield return int.Parse(path[(at + 1)..end], CultureInfo.InvariantCulture);
                at = end + 1;
            }
        }
    }

    /// <summary>
    /// Goes by the key first, because JSON alone does not tell a whole-number field from any other
    /// number. A new array, string, bool or integer property in BaseStage needs its own case here,
    /// or it is treated as a number and gets unsuitable replacements.
    /// </summary>
    private static string TypeOf(string key, JsonNode? value) => key switch
    {
        "cells" or "obstacles" or "crystals" => "array",
        "tablePrefab" or "prefabName" => "string",
        "colorAfterFall" => "bool",
        "tryCount" => "int",
        _ => value is JsonObject ? "object" : "number",
    };

    /// <summary>
    /// Each entry is JSON text, with C# null standing for JSON null. Some have the right JSON type
    /// but a value to be refused: 1e39 is beyond the float range, 2147483648 is one above the
    /// largest int, and -1 fits an int but is still refused as a try count. An unlisted type name
    /// yields no cases.
    /// </summary>
    private static string?[] Wrong(string type) => type switch
    {
        "number" => new[] { "\"7\"", "true", null, "[]", "{}", "1e39" },
        "int" => new[] { "\"7\"", "true", null, "[]", "{}", "1.5", "2147483648", "-1" },
        "object" => new[] { "\"v\"", "3", "true", null, "[1,2]" },
        "array" => new[] { "\"a\"", "3", "true", null, "{}" },
        "entry" => new[] { "\"e\"", "3", "true", null, "[]" },
        "string" => new[] { "3", "true", null, "[]", "{}" },
        "bool" => new[] { "\"true\"", "1", null, "[]", "{}" },
        _ => Array.Empty<string?>(),
    };

    // Files that are large, deep or extreme in one way, each with its verdict.
    private static IEnumerable<((string kind, StageVerdict verdict), byte[])> Huge()
    {
        static byte[] B(string s) => Encoding.UTF8.GetBytes(s);
        var unknown = new StringBuilder("{\"obstacles\":[");
        for (int i = 0; i < 100_000; i++) unknown.Append(i == 0 ? "" : ",").Append("{\"prefabName\":\"Anvil\"}");
        yield return (("unknown-100000", StageVerdict.Problem), B(unknown.Append("]}").ToString()));
        yield return (("long-name", StageVerdict.Problem), B($"{{\"obstacles\":[{{\"prefabName\":\"{new string('N', 1_000_000)}\"}}]}}"));
        yield return (("long-table", StageVerdict.Problem), B($"{{\"tablePrefab\":\"{new string('T', 1_000_000)}\"}}"));
        // The doubled backslashes put JSON escapes in the file, so the text itself is valid and
        // the escape, NUL and newline characters appear only once the name is decoded. Verdicts
        // splits stderr at newlines, so a message that printed this name raw would be broken up.
        yield return (("control-name", StageVerdict.Problem), B("{\"obstacles\":[{\"prefabName\":\"\\u001b[2J\\u0000\\n\"}]}"));
        var heap = new StringBuilder("{\"cells\":[");
        // All 2000 dominoes share one spot, so each of the 1,999,000 pairs overlaps.
        for (int i = 0; i < 2000; i++) heap.Append(i == 0 ? "" : ",").Append("{\"coords\":{\"x\":1,\"y\":1}}");
        yield return (("heap-2000", StageVerdict.Problem), B(heap.Append("]}").ToString()));
        var bombs = new StringBuilder("{\"cells\":[");
        // 500 dominoes and 500 bombs on one point give 250,000 domino and bomb pairs.
        for (int i = 0; i < 500; i++) bombs.Append(i == 0 ? "" : ",").Append("{\"coords\":{\"x\":-2,\"y\":3}}");
        bombs.Append("],\"obstacles\":[");
        for (int i = 0; i < 500; i++) bombs.Append(i == 0 ? "" : ",").Append("{\"position\":{\"x\":-2,\"y\":0,\"z\":3},\"prefabName\":\"Bomb\"}");
        yield return (("bomb-heap-500", StageVerdict.Problem), B(bombs.Append("]}").ToString()));
        yield return (("deep-100000", StageVerdict.Refused), B("{\"extra\":" + new string('[', 100_000) + new string(']', 100_000) + "}"));
        // The root object and 60 arrays make 61 levels, within the 64 that System.Text.Json allows
        // by default. The Clean verdict also requires that an unknown key is no problem.
        yield return (("deep-60", StageVerdict.Clean), B("{\"extra\":" + new string('[', 60) + new string(']', 60) + "}"));
        yield return (("deep-objects", StageVerdict.Refused), B(string.Concat(Enumerable.Repeat("{\"a\":", 5000)) + "1" + new string('}', 5000)));
        yield return (("spaces", StageVerdict.Clean), B(new string(' ', 8_000_000) + "{}"));
        yield return (("digits", StageVerdict.Refused), B("{\"cells\":[{\"coords\":{\"x\":1" + new string('0', 100_000) + "}}]}"));
        // These coordinates are enormous but still fit a float, whose limit is about 3.4028e38, so
        // the file must be read and then complained of; 1e39 in the next case must be refused
        // outright.
        yield return (("far", StageVerdict.Problem), B("{\"cells\":[{\"coords\":{\"x\":1e30,\"y\":-3.4e38}},{\"coords\":{\"x\":-3.4e38,\"y\":3.4e38}}]}"));
        yield return (("beyond-float", StageVerdict.Refused), B("{\"cells\":[{\"coords\":{\"x\":1e39}}]}"));
        yield return (("trycount-huge", StageVerdict.Refused), B("{\"tryCount\":99999999999}"));
        // Valid JSON is not enough: a root that is null or an array must be refused.
        yield return (("null-root", StageVerdict.Refused), B("null"));
        yield return (("array-root", StageVerdict.Refused), B("[]"));
        yield return (("empty", StageVerdict.Refused), Array.Empty<byte>());
        yield return (("many-keys", StageVerdict.Clean), B("{" + string.Join(",", Enumerable.Range(0, 50_000).Select(i => $"\"k{i}\":{i}")) + "}"));
        yield return (("no-table", StageVerdict.Problem), B("{\"tablePrefab\":\"Round\"}"));
    }

    // A random stage on a lattice 0.6 apart (no two dominoes can touch at any angle), on the table and
    // clear of its rims, with at most one known mistake.
    private static StageFuzzCase Layout(Random random)
    {
        var stage = new JsonObject { ["tryCount"] = random.Next(1, 5) };
        var cells = new JsonArray();
        var used = new HashSet<(int, int)>();
        int n = random.Next(1, 40);
        var spots = new List<(double x, double z)>();
        while (spots.Count < n)
        {
            // Covers x from -5.4 to 5.4 and z from -8.4 to 8.4. That is 19 × 29 = 551 points for
            // at most 39 dominoes, so skipping used points cannot keep the loop from ending.
            var (i, j) = (random.Next(-9, 10), random.Next(-14, 15));
            if (!used.Add((i, j))) continue;
            spots.Add((i * 0.6, j * 0.6));
            cells.Add(Cell(i * 0.6, j * 0.6, Math.Round(random.NextDouble() * 360, 1)));
        }
        stage["cells"] = cells;
        // Both stand at z 10, at least 1.6 beyond the last lattice row, so they add no mistake of
        // their own. The stage refers to these same arrays, so what the switch adds to cells or
        // obstacles shows up when the stage is serialized.
        var obstacles = new JsonArray { Obstacle("Pillar", -6, 10), Obstacle("Bomb", 6, 10) };
        stage["obstacles"] = obstacles;
        int mistake = random.Next(6);
        var (sx, sz) = spots[random.Next(spots.Count)];
        switch (mistake)
        {
            case 0:
                return new StageFuzzCase("layout-clean", Encoding.UTF8.GetBytes(stage.ToJsonString()), StageVerdict.Clean, "layout");
            case 1:
                // At most 0.04 from an existing domino's centre on each axis, so the two overlap
                // whatever their angles.
                cells.Add(Cell(sx + random.NextDouble() * 0.04, sz + random.NextDouble() * 0.04, random.Next(360)));
                return new StageFuzzCase("layout-overlap", Encoding.UTF8.GetBytes(stage.ToJsonString()), StageVerdict.Problem, "layout");
            case 2:
                double far = random.Next(2) == 0 ? 7.3 + random.NextDouble() * 50 : 1e30;
                // Next(2) * 2 - 1 is -1 or 1 and picks the side. The domino goes off either along
                // x, at 7.3 or more, or along y, between 11.3 and 12.3; the far value is drawn
                // even when y is chosen.
                cells.Add(random.Next(2) == 0 ? Cell(far * (random.Next(2) * 2 - 1), 0, 0) : Cell(0, (11.3 + random.NextDouble()) * (random.Next(2) * 2 - 1), 0));
                return new StageFuzzCase("layout-off", Encoding.UTF8.GetBytes(stage.ToJsonString()), StageVerdict.Problem, "layout");
            case 3:
                obstacles.Add(Obstacle(random.Next(2) == 0 ? "Pillar" : "Wall", sx, sz));
                return new StageFuzzCase("layout-inside", Encoding.UTF8.GetBytes(stage.ToJsonString()), StageVerdict.Problem, "layout");
            case 4:
                // Beside the domino rather than on it: a bomb 0.3 away must already count as a
                // problem.
                obstacles.Add(Obstacle("Bomb", sx, sz + 0.3));
                return new StageFuzzCase("layout-bomb", Encoding.UTF8.GetBytes(stage.ToJsonString()), StageVerdict.Problem, "layout");
            default:
                // The unknown name alone earns the verdict, so it does not matter whether a domino
                // also stands at the centre.
                obstacles.Add(Obstacle("Anvil", 0, 0));
                return new StageFuzzCase("layout-unknown", Encoding.UTF8.GetBytes(stage.ToJsonString()), StageVerdict.Problem, "layout");
        }
    }

    private static StageFuzzCase Damaged(byte[] source, Random random)
    {
        var bytes = new List<byte>(source);
        int edits = random.Next(1, 8);
        // Removals can empty a short source, and Next(0) would then give an index that does not
        // exist, hence the count check.
        for (int e = 0; e < edits && bytes.Count > 0; e++)
        {
            int at = random.Next(bytes.Count);
            switch (random.Next(4))
            {
                case 0: bytes[at] = (byte)random.Next(256); break;
                case 1: bytes.RemoveAt(at); break;
                // The 15 characters are JSON punctuation and pieces of numbers, escapes and
                // literals, which get further into a parser than random bytes do. Next(15) must
                // match the string's length.
                case 2: bytes.Insert(at, (byte)"{}[],:\"0-e.\\ntu"[random.Next(15)]); break;
                // Repeats a run of up to 63 bytes in place, shortened at the end of the data.
                // GetRange makes a copy, so the list is not read while it grows.
                default: bytes.InsertRange(at, bytes.GetRange(at, Math.Min(bytes.Count - at, random.Next(1, 64)))); break;
            }
        }
        return new StageFuzzCase("damaged", bytes.ToArray(), StageVerdict.Any, "damage");
    }

    /// <summary>
    /// The verdict <c>stage check</c> gave each file, read from what it printed: a summary line on stdout
    /// for every file it read, and "chainfall: FILE: …" on stderr for each problem ("chainfall: note: …" lines are not problems).
    /// </summary>
    public static Dictionary<string, StageVerdict> Verdicts(IEnumerable<string> files, string output, string error)
    {
        // The file name is the text before the first tab of a summary line. Other stdout lines
        // also land in the set, harmlessly, since only the given files are looked up.
        var read = new HashSet<string>(output.Split('\n').Select(l => l.Split('\t')[0]));
        var complained = new HashSet<string>();
        foreach (var line in error.Split('\n'))
        {
            if (!line.StartsWith("chainfall: ", StringComparison.Ordinal) || line.StartsWith("chainfall: note: ", StringComparison.Ordinal)) continue;
            // In "chainfall: a.json: bad" the search starts after the prefix and stops at the
            // colon behind a.json. A path that itself contains ": " would be cut short, and a line
            // without a second ": " names no file and is skipped.
            int end = line.IndexOf(": ", "chainfall: ".Length, StringComparison.Ordinal);
            if (end > 0) complained.Add(line["chainfall: ".Length..end]);
        }
        // A missing summary line decides first, since a refused file has an error line too. Files
        // must be distinct, or ToDictionary throws, and spelled exactly as the check prints them.
        // Any is never returned.
        return files.ToDictionary(f => f, f => !read.Contains(f) ? StageVerdict.Refused : complained.Contains(f) ? StageVerdict.Problem : StageVerdict.Clean);
    }
}
