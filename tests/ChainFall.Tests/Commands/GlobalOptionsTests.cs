/*
 * Parses command lines through GlobalOptions and checks the launch settings and run modes that
 * result. Read builds a new root command on each call, so nothing carries over from one parse to
 * the next. The tests look at the settings directly, turn them into a mode with Mode, or attach
 * that mode to a runtime with ApplyTo.
 */
using System.CommandLine;
using ChainFall.Engine.Core;
using ChainFall.Engine.Hosting;
using ChainFall.Launch;
using ChainFall.Commands;

namespace ChainFall.Tests.Commands;

public class GlobalOptionsTests
{
    private static LaunchSettings Read(params string[] args)
    {
        var options = new GlobalOptions();
        var root = new RootCommand();
        options.AddTo(root);
        var parse = root.Parse(args);
        // A parser error fails the test here, so AMalformedValueIsNamed needs values that parse
        // without error and are then refused with a UsageException.
        Assert.Empty(parse.Errors);
        return options.Read(parse);
    }

    [Fact]
    public void TheOutsideServicesGetWhatTheCommandLineAskedFor()
    {
        var settings = Read("--ads", "Instant", "--remote-config", "tuning.json", "--analytics-url", "http://127.0.0.1:9/c", "--content", "levels");

        Assert.Equal("instant", settings.Outside.AdsMode);
        Assert.Equal("tuning.json", settings.Outside.RemoteConfig);
        Assert.Equal("http://127.0.0.1:9/c", settings.Outside.AnalyticsUrl);
        Assert.Equal("levels", settings.ContentDir);
        // With no options given, Outside must equal freshly constructed settings; they are
        // separate instances, so this compares by value.
        Assert.Equal(new ChainFall.Game.Integration.OutsideServicesSettings(), Read().Outside);
    }

    [Fact]
    public void DevMakesADevelopmentRunInAnyBuild()
    {
        Assert.True(Read("--dev").Mode().IsDevelopmentBuild);
        // Without it only a Debug build is one; these tests run a Release build too.
        Assert.Equal(RunMode.CompiledForDebugging, Read().Mode().IsDevelopmentBuild);
        Assert.False(Read("--dev").Mode().IsEditor);
        Assert.True(Read().Mode(editor: true).IsEditor);
    }

    [Fact]
    public void EachRuntimeCarriesItsOwnMode()
    {
        using var plain = new GameRuntime();
        using var tool = new GameRuntime();
        Read("--dev").Mode(editor: true).ApplyTo(tool);

        // Only tool had a mode applied. That plain still yields the very same Default instance
        // shows that ApplyTo affects one runtime, not the whole process.
        Assert.Same(RunMode.Default, RunMode.Of(plain));
        Assert.True(RunMode.Of(tool).IsDevelopmentBuild);
        Assert.True(RunMode.Of(tool).IsEditor);
    }

    [Theory]
    [InlineData("--ads", "sometimes", "--ads must be off, instant or realistic, got 'sometimes'")]
    [InlineData("--frames", "0", "--frames must be at least 1, got 0")]
    [InlineData("--size", "10x10", "--size must be WxH with each side 64 to 16384, got '10x10'")]
    public void AMalformedValueIsNamed(string option, string value, string message)
    {
        var e = Assert.Throws<UsageException>(() => Read(option, value));
        Assert.Equal(message, e.Message);
    }
}
