using System.Diagnostics;
using System.Text.Json;
using ChainFall.Engine.Storage;
using ChainFall.Testing;

namespace ChainFall.Tests.Faults;

/// <summary>
/// The game killed outright (SIGKILL: no exit code, no disposing) again and again in the middle of play on
/// one data folder. After every kill the save reopens whole with the values of the last completed level,
/// the counters never go back, and the next start carries on from exactly what was saved.
/// </summary>
public sealed class KilledInPlayTests : IDisposable
{
    private readonly string _data = TempFolder.Make("chainfall-killed-");

    public void Dispose()
    {
        TempFolder.Remove(_data);
    }

    private Process Launch(int frames)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "chainfall.dll"), "--headless", "--bot", "--frames", frames.ToString(),
                     "--ads", "instant", "--data-dir", _data })
            start.ArgumentList.Add(a);
        return Process.Start(start)!;
    }

    private sealed record Saved(int LastLevel, int LevelsPassed, int StepsPassed, int Collected);

    private Saved ReadSave(string when)
    {
        var read = PreferenceFile.Read(Path.Combine(_data, "prefs.json"));
        Assert.True(read.Status is PreferenceReadStatus.Loaded or PreferenceReadStatus.Missing, $"{when}: the save is {read.Status}: {read.Problem}");
        Assert.Empty(Directory.GetFiles(_data, "prefs.json.corrupt-*"));
        int Int(string key) => read.Values.TryGetValue(key, out var v) ? v.IntValue : 0;
        return new Saved(Int("lastLevel"), Int("levelsPassed"), Int("stepsPassed"), Int("collected"));
    }

    private static readonly int LevelCount = System.Text.Json.JsonDocument.Parse(
        File.ReadAllText(Path.Combine(Content.ShippedContent.Folder, "catalogue.json"))).RootElement.GetProperty("levels").GetArrayLength();

    // From the first level on: levels 1, 2, … up to the last, then back to the second (1) after the last.
    private static int LevelAfter(int levelsPassed) =>
        levelsPassed < LevelCount ? levelsPassed : 1 + (levelsPassed - 1) % (LevelCount - 1);

    private string[] AnalyticsLines()
    {
        var path = Path.Combine(_data, "analytics", "service1.jsonl");
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    /// <summary>The coins and level of the first "Open_Game" among <paramref name="lines"/>, if one was written whole.</summary>
    private static (int coins, int level)? OpenGame(IEnumerable<string> lines)
    {
        foreach (var line in lines)
        {
            JsonElement root;
            try { root = JsonDocument.Parse(line).RootElement; }
            catch (JsonException) { continue; } // the line a kill tore off
            if (root.GetProperty("event").GetString() != "Open_Game") continue;
            var p = root.GetProperty("params").EnumerateArray().ToDictionary(e => e.GetProperty("name").GetString()!, e => e.GetProperty("value"));
            return (p["coins"].GetInt32(), p["level"].GetInt32());
        }
        return null;
    }

    [Fact]
    public async Task KilledAgainAndAgainTheSaveAlwaysReopensWithTheLastCompletedValues()
    {
        var random = new Random(20261224);
        var saved = ReadSave("before the first run");
        int progressed = 0;
        for (int kill = 0; kill < 7; kill++)
        {
            int before = AnalyticsLines().Length;
            using (var game = Launch(frames: 1_000_000))
            {
                // Killed at a varied moment once play has begun (its first analytics line is out): the bot wins
                // a level in about a third of a second, so the kills fall before, between and after saves.
                var playing = DateTime.UtcNow.AddSeconds(60);
                while (AnalyticsLines().Length == before && !game.HasExited && DateTime.UtcNow < playing) Thread.Sleep(5);
                Thread.Sleep(100 + random.Next(900));
                if (game.HasExited) Assert.Fail($"run {kill} ended by itself: {game.StandardError.ReadToEnd()}");
                game.Kill();
                game.WaitForExit();
            }

            var now = ReadSave($"after kill {kill}");
            Assert.True(now.LevelsPassed >= saved.LevelsPassed, $"kill {kill}: levelsPassed went back from {saved.LevelsPassed} to {now.LevelsPassed}");
            Assert.True(now.StepsPassed >= saved.StepsPassed, $"kill {kill}: stepsPassed went back from {saved.StepsPassed} to {now.StepsPassed}");
            Assert.True(now.Collected >= saved.Collected, $"kill {kill}: collected went back from {saved.Collected} to {now.Collected}");
            // The three are written in the frame the next level starts, in one save: they always agree.
            Assert.Equal(LevelAfter(now.LevelsPassed), now.LastLevel);
            Assert.True(now.StepsPassed >= 3 * now.LevelsPassed, $"kill {kill}: {now}");

            // The killed run started from what the run before it had saved.
            if (OpenGame(AnalyticsLines().Skip(before)) is { } opened)
                Assert.Equal((saved.Collected, saved.LevelsPassed + 1), opened);
            if (now.LevelsPassed > saved.LevelsPassed) progressed++;
            saved = now;
        }
        Assert.True(progressed >= 3, $"the runs were killed before they won levels ({saved})");

        // A last run, left to finish, plays on from there and ends cleanly.
        int start = AnalyticsLines().Length;
        using var last = Launch(frames: 300);
        var error = last.StandardError.ReadToEndAsync();
        var output = last.StandardOutput.ReadToEnd();
        last.WaitForExit();
        Assert.True(last.ExitCode == 0, await error);
        Assert.Equal((saved.Collected, saved.LevelsPassed + 1), OpenGame(AnalyticsLines().Skip(start)));
        var summary = JsonDocument.Parse(output).RootElement;
        // Five seconds are too short to win a level: it is still the saved one.
        Assert.Equal(saved.LastLevel, summary.GetProperty("level").GetInt32());
        Assert.Equal(saved.LevelsPassed, summary.GetProperty("levels_passed").GetInt32());
    }
}
