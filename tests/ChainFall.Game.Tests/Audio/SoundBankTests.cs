using ChainFall.Engine.Audio;
using ChainFall.Game.Audio;

namespace ChainFall.Game.Tests.Audio;

/// <summary>What the clips sound like, judged from their samples.</summary>
public sealed class SoundBankTests
{
    private static readonly SoundBank Bank = new();

    public static TheoryData<string> Clips() => new(Bank.All.Select(c => c.Name));

    private static AudioClip Clip(string name) => Bank.All.Single(c => c.Name == name);

    // A click is one step between samples far larger than the sound's own steps (a jump of the envelope),
    // or one sharp bend of the wave (a jump of phase, which a change of note made by swapping the frequency causes).
    [Theory]
    [MemberData(nameof(Clips))]
    public void NoClipClicks(string name)
    {
        var (largest, p99) = ClipMeasure.Steps(Clip(name).Samples);
        Assert.True(largest <= 3f * p99, $"'{name}': a step of {largest:0.0000} against a 99th-percentile step of {p99:0.0000}");
        var (sharpest, bendP99) = ClipMeasure.Steps(Clip(name).Samples, bend: true);
        Assert.True(sharpest <= 3f * bendP99, $"'{name}': a bend of {sharpest:0.0000} against a 99th-percentile bend of {bendP99:0.0000}");
    }

    [Fact]
    public void TheBombCracksInTheMidRangeAsWellAsBooming()
    {
        double mid = ClipMeasure.EnergyShare(Bank.Bomb.Samples, SoundBank.Rate, 500, 4000);
        double low = ClipMeasure.EnergyShare(Bank.Bomb.Samples, SoundBank.Rate, 0, 250);
        Assert.True(mid >= 0.30, $"{mid:P0} of the bomb's energy lies between 0.5 and 4 kHz");
        Assert.True(low >= 0.25, $"{low:P0} of the bomb's energy lies below 250 Hz: it should still boom");
    }

    [Fact]
    public void TheChimeIsAboutAsLoudAsAFirmClack()
    {
        double chime = ClipMeasure.LoudnessDb(Bank.Crystal.Samples, SoundBank.Rate);
        double clack = ClipMeasure.LoudnessDb(Bank.Clack(GameSounds.Strength(GameSounds.FirmKnock)).Samples, SoundBank.Rate, GameSounds.ClackVolume(GameSounds.FirmKnock));
        Assert.True(Math.Abs(chime - clack) <= 3.0, $"chime {chime:0.0} dB, firm clack {clack:0.0} dB");
    }

    // The last chord is minor (a root with its minor third) and holds no interval as narrow as a second,
    // whose notes beat against each other.
    [Fact]
    public void TheLostJingleEndsOnAMinorChordWithoutAGratingSecond()
    {
        var samples = Bank.StageLost.Samples;
        var peaks = ClipMeasure.Peaks(samples[^(int)(0.3f * SoundBank.Rate)..], SoundBank.Rate);
        Assert.True(peaks.Count >= 2, $"peaks: {string.Join(", ", peaks.Select(p => p.ToString("0")))}");
        for (int i = 1; i < peaks.Count; i++)
            Assert.True(peaks[i] / peaks[i - 1] > 1.15, $"{peaks[i - 1]:0} Hz and {peaks[i]:0} Hz beat at {peaks[i] - peaks[i - 1]:0} Hz");
        Assert.Contains(peaks, p => Math.Abs(p / peaks[0] - 1.1892) < 0.01);
    }
}
