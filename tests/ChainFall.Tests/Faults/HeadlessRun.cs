using System.Text.Json;
using ChainFall.Commands;

namespace ChainFall.Tests.Faults;

/// <summary>`chainfall --headless` run in this process, with what it printed, its summary and its log file.</summary>
internal sealed record HeadlessRun(int Code, string Output, string Error, string DataFolder)
{
    public static HeadlessRun Start(string dataFolder, params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ChainFallCommandLine.Run([.. args, "--data-dir", dataFolder], output, error);
        return new HeadlessRun(code, output.ToString(), error.ToString(), dataFolder);
    }

    public JsonElement Summary => JsonDocument.Parse(Output).RootElement;

    public int Count(string key) => Summary.GetProperty(key).GetInt32();

    public string[] LogLines
    {
        get
        {
            var path = Path.Combine(DataFolder, "logs", "chainfall.log");
            return File.Exists(path) ? File.ReadAllLines(path) : [];
        }
    }

    /// <summary>Lines of the log that say a frame's hook threw, for an assertion message.</summary>
    public string[] Failures => LogLines.Where(l => l.Contains(" threw ", StringComparison.Ordinal)).ToArray();
}
