using System.Text;
using ChainFall.Engine.Diagnostics;
using ChainFall.Engine.Storage;
using ChainFall.Testing;

namespace ChainFall.Engine.Tests.Storage.Preferences;

/// <summary>
/// A real save of a player's progress, cut short at every byte and damaged in many ways (bytes overwritten,
/// a file of zeros as a power cut leaves it, random bytes, bytes that are not UTF-8, a doubled tail). Opening
/// it never throws: the store either reads it or sets the damaged bytes aside unchanged, tells the player once
/// naming both files, and saves again from there.
/// </summary>
public class DamagedSaveTests
{
    private static readonly DateTime Stamp = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);

    private static byte[] PlayersSave()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("lastLevel", 3);
        store.SetInt("collected", 240);
        store.SetInt("levelsPassed", 17);
        store.SetInt("stepsPassed", 52);
        store.SetFloat("ballSpeed", 12.5f);
        store.SetFloat("ad_InterTimeout", float.PositiveInfinity);
        store.SetString("payCrystalsOnLoose", "True");
        store.SetString("note", "héllo \"wörld\" \u2603");
        var values = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        foreach (var key in new[] { "lastLevel", "collected", "levelsPassed", "stepsPassed", "ballSpeed", "ad_InterTimeout", "payCrystalsOnLoose", "note" })
        {
            Assert.True(store.TryGetValue(key, out var v));
            values[key] = v;
        }
        return PreferenceFile.Serialize(values);
    }

    public static IEnumerable<object[]> Damage()
    {
        var save = PlayersSave();
        for (int cut = 0; cut < save.Length; cut++) yield return ["cut at " + cut, save[..cut]];
        var random = new Random(1224);
        for (int i = 0; i < 60; i++)
        {
            var bytes = (byte[])save.Clone();
            for (int n = random.Next(1, 6); n > 0; n--) bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            yield return ["overwritten " + i, bytes];
        }
        yield return ["zeros", new byte[save.Length]];
        yield return ["zeros after half", (byte[])[.. save[..(save.Length / 2)], .. new byte[save.Length / 2]]];
        var noise = new byte[4096];
        random.NextBytes(noise);
        yield return ["random bytes", noise];
        yield return ["not UTF-8 in a text", Encoding.UTF8.GetBytes(Encoding.UTF8.GetString(save).Replace("héllo", "h\uFFFDllo")).Select(b => b == 0xEF ? (byte)0xC3 : b).ToArray()];
        yield return ["doubled tail", (byte[])[.. save, .. save[(save.Length / 2)..]]];
        yield return ["byte-order mark and a NUL", (byte[])[0xEF, 0xBB, 0xBF, .. save[..^2], 0, (byte)'\n']];
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void ADamagedSaveIsReadOrSetAsideUnchangedAndSavingGoesOn(string damage, byte[] bytes)
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        File.WriteAllBytes(path, bytes);
        var log = new DebugLog();

        var store = PreferenceStore.Open(path, log, static (f, b) => AtomicFile.WriteAllBytes(f, b), () => Stamp);

        var aside = path + ".corrupt-20261224-120000";
        if (File.Exists(aside))
        {
            Assert.Equal(0, store.Count);
            Assert.Equal(bytes, File.ReadAllBytes(aside));
            var warning = Assert.Single(log.RecentLines());
            Assert.Contains($"'{path}' is corrupt (", warning);
            Assert.Contains($"moved it to '{aside}'", warning);
            // The player hears of it (stderr, the window) even with the log switched off.
            Assert.Equal(warning, Assert.Single(log.Notices()));
        }
        else
        {
            // Only damage that leaves a whole save may be read, and then nothing is said about it.
            Assert.True(store.Count > 0, $"{damage}: read as an empty save and not set aside");
            Assert.Empty(log.RecentLines());
        }
        Assert.True(store.WritesToDisk, damage);

        store.SetInt("collected", 241);
        store.Save();
        var reopened = PreferenceStore.Open(path, log);
        Assert.Equal(241, reopened.GetInt("collected"));
    }

    [Fact]
    public void EveryCutThatKeepsTheClosingBraceReadsEveryValueBack()
    {
        using var temp = new TempFolder();
        var path = temp.File("prefs.json");
        var save = PlayersSave();
        int closing = Array.LastIndexOf(save, (byte)'}');
        for (int cut = closing + 1; cut <= save.Length; cut++)
        {
            File.WriteAllBytes(path, save[..cut]);
            var store = PreferenceStore.Open(path);
            Assert.Equal((3, 240, 17), (store.GetInt("lastLevel"), store.GetInt("collected"), store.GetInt("levelsPassed")));
            Assert.Equal(float.PositiveInfinity, store.GetFloat("ad_InterTimeout"));
        }
    }
}
