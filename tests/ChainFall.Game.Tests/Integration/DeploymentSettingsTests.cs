using ChainFall.Engine.Diagnostics;
using ChainFall.Game.Integration.Deployment;
using ChainFall.Testing;

namespace ChainFall.Game.Tests.Integration;

public class DeploymentSettingsTests : IDisposable
{
    private readonly string _data = TempFolder.Make("chainfall-deploy-");
    private readonly Dictionary<string, string> _env = new();
    private readonly DebugLog _log = new();
    private string FilePath => Path.Combine(_data, DeploymentSettingsLoader.FileName);

    public void Dispose()
    {
        TempFolder.Remove(_data);
    }

    /// <summary>
    /// A variable missing from the dictionary comes back as null, which stands for "not set". The
    /// lookup happens at load time, so a test may change _env between two loads.
    /// </summary>
    private DeploymentSettings Load() => DeploymentSettingsLoader.Load(_data, _log, k => _env.GetValueOrDefault(k));

    [Fact]
    public void AFirstRunGeneratesValuesOfTheRightFormInAnOwnerOnlyFileAndKeepsThem()
    {
        var first = Load();

        Assert.Null(first.FirstMalformed());
        Assert.Matches("^[0-9a-f]{8}$", first.AdMediationAppKey);
        Assert.True(Guid.TryParse(first.AnalyticsAppKey, out _));
        Assert.Matches("^[A-Za-z0-9]{32}$", first.AnalyticsSecret);
        Assert.Matches("^[A-Za-z0-9]{22}$", first.AttributionDevKey);
        Assert.True(first.AttributionDebug);
        // Owner read and write is mode 600; Windows has no such mode to ask for.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(FilePath));
        Assert.DoesNotContain(_log.RecentLines(), l => l.Contains(first.AnalyticsSecret));

        // The second load has to read what the first one saved. Values generated afresh would
        // differ.
        var second = Load();
        Assert.Equal(first.AnalyticsSecret, second.AnalyticsSecret);
        Assert.Equal(first.AdMediationAppKey, second.AdMediationAppKey);
    }

    [Fact]
    public void AFileOthersCanReadIsRefusedWithTheFix()
    {
        if (OperatingSystem.IsWindows()) return; // Unix permissions only
        Load();
        // Turns mode 600 into 644, the number the message must quote. The load before it is needed
        // to create the file.
        File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        var e = Assert.Throws<DeploymentSettingsException>(Load);

        Assert.Contains(FilePath, e.Message);
        Assert.Contains("chmod 600", e.Message);
        Assert.Contains("644", e.Message);
    }

    [Fact]
    public void ASettingsFileThatCannotBeWrittenIsReportedWithItsPath()
    {
        // Something that is not a file stands where the generated settings would go.
        Directory.CreateDirectory(FilePath);

        // The message must also point to environment variables, the way to supply settings without
        // this file.
        var e = Assert.Throws<DeploymentSettingsException>(Load);

        Assert.Contains(FilePath, e.Message);
        Assert.Contains("environment variable", e.Message);
    }

    [Fact]
    public void WhereGeneratedKeysCannotBeSavedTheRunGoesOnWithThemAndSaysSoOnce()
    {
        // A file stands where the data folder would be: nothing can be created under it.
        var blocked = Path.Combine(_data, "in-the-way");
        File.WriteAllText(blocked, "");
        var folder = Path.Combine(blocked, "data");

        // Unlike a folder standing in place of the settings file, which is refused, a data folder
        // that cannot be created is tolerated: the generated keys are used for this run and one
        // warning is logged.
        var s = DeploymentSettingsLoader.Load(folder, _log, k => _env.GetValueOrDefault(k));

        Assert.Null(s.FirstMalformed());
        var warning = Assert.Single(_log.RecentLines());
        Assert.StartsWith($"deployment: warning: cannot save generated keys for a local install to {Path.Combine(folder, DeploymentSettingsLoader.FileName)} (", warning);
        Assert.EndsWith("); this run uses keys that are not kept", warning);
        Assert.DoesNotContain(s.AnalyticsSecret, warning);
    }

    [Theory]
    [InlineData("a repeated key", "setting \"analyticsSecret\" appears twice; keep one")]
    [InlineData("a named pipe", "is a named pipe, not a regular file; remove it to have local keys generated, or give every setting through its environment variable")]
    [InlineData("empty", " is empty; delete it to have local keys generated, or write its settings into it")]
    [InlineData("blank", " is empty; delete it to have local keys generated, or write its settings into it")]
    public void ASettingsFileThatCannotBeUsedIsNamedInTheMessage(string what, string problem)
    {
        string secret = "";
        switch (what)
        {
            // Made the usual way (": > deployment.json"), readable by others: it is still said to be empty.
            case "empty":
                File.WriteAllText(FilePath, "");
                break;
            case "blank":
                File.WriteAllText(FilePath, " \n\t\n");
                break;
            case "a repeated key":
                secret = Load().AnalyticsSecret;
                var text = File.ReadAllText(FilePath).Replace("\"analyticsSecret\"", "\"analyticsSecret\": \"0123456789abcdef0123456789abcdef\", \"analyticsSecret\"", StringComparison.Ordinal);
                File.WriteAllText(FilePath, text);
                break;
            case "a named pipe":
                if (!OperatingSystem.IsLinux()) return;
                ChainFall.Testing.NamedPipe.Create(FilePath);
                break;
        }

        var e = Assert.Throws<DeploymentSettingsException>(Load);

        Assert.StartsWith(FilePath, e.Message);
        Assert.Contains(problem, e.Message);
        if (secret.Length > 0) Assert.DoesNotContain(secret, e.Message);
    }

    [Fact]
    public void EnvironmentVariablesWinOverTheFile()
    {
        // Writes a file with a generated ad key first, so that the variable really has something
        // to override.
        Load();
        _env["CHAINFALL_AD_MEDIATION_APP_KEY"] = "deadbeef";
        _env["CHAINFALL_STORE_ID"] = "com.example.chainfall";

        var s = Load();

        Assert.Equal("deadbeef", s.AdMediationAppKey);
        Assert.Equal("com.example.chainfall", s.StoreIdentifier);
    }

    [Fact]
    public void AllSettingsFromTheEnvironmentNeedNoFile()
    {
        _env["CHAINFALL_AD_MEDIATION_APP_KEY"] = "0123abcd";
        _env["CHAINFALL_ANALYTICS_APP_KEY"] = "0f8fad5b-d9cb-469f-a165-70867728950e";
        _env["CHAINFALL_ANALYTICS_SECRET"] = "abcdefghijklmnopqrstuvwxyz012345";
        _env["CHAINFALL_ATTRIBUTION_DEV_KEY"] = "abcdefghijklmnopqrstuv";
        _env["CHAINFALL_STORE_ID"] = "com.example.chainfall";
        _env["CHAINFALL_ATTRIBUTION_CALLBACK_OBJECT"] = "AttributionCallbacks";
        _env["CHAINFALL_ATTRIBUTION_DEBUG"] = "false";

        var s = Load();

        // With every setting supplied from outside there is nothing to generate, so no file may
        // appear. The debug flag also shows the variable at work: a generated install has it on,
        // here it is off.
        Assert.False(File.Exists(FilePath));
        Assert.False(s.AttributionDebug);
        Assert.Equal("abcdefghijklmnopqrstuvwxyz012345", s.AnalyticsSecret);
    }

    [Theory]
    [InlineData("CHAINFALL_AD_MEDIATION_APP_KEY", "DEADBEEF", "adMediationAppKey")]
    [InlineData("CHAINFALL_ANALYTICS_APP_KEY", "not-a-guid", "analyticsAppKey")]
    [InlineData("CHAINFALL_ANALYTICS_SECRET", "short-secret!", "analyticsSecret")]
    [InlineData("CHAINFALL_ATTRIBUTION_DEV_KEY", "abc", "attributionDevKey")]
    [InlineData("CHAINFALL_STORE_ID", "chainfall", "storeIdentifier")]
    public void AValueOfTheWrongFormIsRefusedByNameWithoutShowingIt(string variable, string value, string setting)
    {
        // Just this one variable is set and the other settings are generated in the right form, so
        // the bad value is the only cause for refusal. DEADBEEF, for instance, has the right
        // length but the wrong case.
        _env[variable] = value;

        var e = Assert.Throws<DeploymentSettingsException>(Load);

        Assert.Contains($"\"{setting}\"", e.Message);
        Assert.Contains(variable, e.Message);
        Assert.DoesNotContain(value, e.Message);
    }

    [Fact]
    public void ABrokenFileIsRefusedWithoutQuotingItsContent()
    {
        Load();
        var secret = Load().AnalyticsSecret;
        // Dropping the commas breaks the JSON but leaves the secret in the text, so an error that
        // quoted its input would expose it.
        var text = File.ReadAllText(FilePath).Replace(",", "", StringComparison.Ordinal);
        File.WriteAllText(FilePath, text);
        // Sets owner-only access again, so that the load fails on the JSON and not on the file's
        // permissions.
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(FilePath, UnixFileMode.UserRead | UnixFileMode.UserWrite);

        var e = Assert.Throws<DeploymentSettingsException>(Load);

        Assert.Contains(FilePath, e.Message);
        Assert.Contains("not valid JSON", e.Message);
        Assert.DoesNotContain(secret, e.Message);
    }
}
