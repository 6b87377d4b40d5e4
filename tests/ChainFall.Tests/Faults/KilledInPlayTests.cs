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
        File.ReadAllText(Path.Combine(ShippedContent.Folder, "catalogue.json"))).RootElement.GetProperty("levels").GetArrayLength();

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

    // Where each run is killed, by the game's own progress: once its save shows so many more levels won,
    // and then so many more analytics lines. The runs that wait for a won level have progressed; the others
    // die before their first save or somewhere on the way to the next one.
    private static readonly (int levelsWon, int moreLines)[] KillPoints =
        [(0, 1), (1, 0), (0, 6), (1, 3), (2, 1), (0, 11), (1, 7)];

    private int SavedLevelsPassed() =>
        PreferenceFile.Read(Path.Combine(_data, "prefs.json")) is { Status: PreferenceReadStatus.Loaded } read
        && read.Values.TryGetValue("levelsPassed", out var v) ? v.IntValue : 0;

    /// <summary>Waits until the run's save shows <paramref name="levelsWon"/> more levels passed and <paramref name="more"/> analytics lines have followed.</summary>
    private void WaitForProgress(Process game, int levelsWon, int more, string run)
    {
        // Not a timing: a guard against a run that hangs and never gets there.
        var hung = DateTime.UtcNow.AddMinutes(3);
        int target = SavedLevelsPassed() + levelsWon, linesThen = -1;
        while (true)
        {
            int lines = AnalyticsLines().Length;
            if (linesThen < 0 && SavedLevelsPassed() >= target) linesThen = lines;
            if (linesThen >= 0 && lines - linesThen >= more) return;
            if (game.HasExited) Assert.Fail($"{run} ended by itself: {game.StandardError.ReadToEnd()}");
            if (DateTime.UtcNow > hung) Assert.Fail($"{run} never got {levelsWon} levels and {more} analytics lines further ({lines} lines)");
            Thread.Sleep(2);
        }
    }

    [Fact]
    public async Task KilledAgainAndAgainTheSaveAlwaysReopensWithTheLastCompletedValues()
    {
        var saved = ReadSave("before the first run");
        int progressed = 0;
        for (int kill = 0; kill < KillPoints.Length; kill++)
        {
            int before = AnalyticsLines().Length;
            using (var game = Launch(frames: 1_000_000))
            {
                var (levelsWon, more) = KillPoints[kill];
                WaitForProgress(game, levelsWon, more, $"run {kill}");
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
        Assert.True(progressed >= KillPoints.Count(k => k.levelsWon > 0), $"only {progressed} runs won a level ({saved})");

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
