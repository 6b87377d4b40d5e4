/*
 * Turns a finished stage solution into two forms that share the same source values: indented lines
 * to read and a single JSON object to parse. Both only format what they are given and play
 * nothing. The player figures and the naive bot's result are optional and travel together: without
 * the figures, neither form reports the naive result.
 */
using System.Globalization;
using System.Text.Json;

namespace ChainFall.Solving;

/// <summary>A solved stage as text for people and as one JSON object for tools.</summary>
public static class SolveReport
{
    /// <summary>
    /// The worker count is only printed beside the time. Steadiness appears only with a best line,
    /// whereas the JSON carries it either way.
    /// </summary>
    public static string Text(StageSolution s, int workers, PlayerFigures? player = null, bool naiveWins = false)
    {
        // Keeps the decimal point the same under any system locale.
        var c = CultureInfo.InvariantCulture;
        var lines = new List<string>
        {
            string.Create(c, $"{s.Name}: {s.Dominoes} dominoes, {Count(s.CrystalCount, "crystal")}, {s.Tries} {(s.Tries == 1 ? "ball" : "balls")}"),
            string.Create(c, $"  win share: {s.WinShare * 100:0.0}% of {ShotGrid.First.Count} first shots lead to a win within the stage's balls"),
            s.BestLine is { } line
                ? string.Create(c, $"  best line: {string.Join(", then ", line)} ({Takes(s.BestCrystals)}; {s.Steadiness * 100:0}% of its last shot's neighbours win too)")
                : "  best line: none, no shot tried wins this stage",
            string.Create(c, $"  crystals some winning line takes: {s.CrystalsWon.Length} of {s.CrystalCount}{Numbers(s.CrystalsWon)}"),
            string.Create(c, $"  time: {s.Time.TotalSeconds:0.0} s on {workers} threads"),
        };
        // Guards the default naiveWins of false, which would otherwise print as "loses" for a bot
        // that never played.
        if (player is not null)
            lines.Add(string.Create(c, $"  player bot: wins {player.WinRate * 100:0}% of {player.Runs} plays, {player.BallsUsed:0.0} balls and {player.Crystals:0.0} crystals a play; naive bot {(naiveWins ? "wins" : "loses")}"));
        return string.Join(Environment.NewLine, lines);
    }

    /// <summary>
    /// Property names become the JSON keys, so renaming one breaks readers. Shares stay fractions
    /// here: 0.125 is written as is, while the text shows 12.5%. A missing line or player gives
    /// null, not an absent key.
    /// </summary>
    public static string Json(StageSolution s, PlayerFigures? player = null, bool naiveWins = false) => JsonSerializer.Serialize(new
    {
        stage = s.Name,
        dominoes = s.Dominoes,
        crystals = s.CrystalCount,
        tries = s.Tries,
        win_share = Math.Round(s.WinShare, 4),
        best_line = s.BestLine?.Select(shot => new { angle = shot.Angle, strength = shot.Strength }).ToArray(),
        best_line_crystals = s.BestCrystals,
        steadiness = Math.Round(s.Steadiness, 4),
        crystals_won = s.CrystalsWon,
        winning_lines = s.WinningLines,
        seconds = Math.Round(s.Time.TotalSeconds, 2),
        player_win_rate = player is null ? (double?)null : Math.Round(player.WinRate, 4),
        player_balls_used = player?.BallsUsed,
        player_crystals = player?.Crystals,
        naive_wins = player is null ? (bool?)null : naiveWins,
    });

    // Crystals are named by their place in the stage file, counted from 0 as the JSON output does.
    private static string Takes(int[] crystals) => crystals.Length switch
    {
        0 => "takes no crystal",
        1 => $"takes crystal #{crystals[0]}",
        _ => "takes crystals " + string.Join(", ", crystals.Select(i => $"#{i}")),
    };

    /// <summary>
    /// Brings its own leading space because it is appended straight after the total: 0 and 2 give "
    /// (#0, #2)".
    /// </summary>
    private static string Numbers(int[] crystals) => crystals.Length == 0 ? "" : " (" + string.Join(", ", crystals.Select(i => $"#{i}")) + ")";

    private static string Count(int n, string noun) => n == 1 ? $"1 {noun}" : $"{n} {noun}s";
}
