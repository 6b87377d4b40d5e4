/*
 * Checks which sounds the game plays, when, and at what volume and pitch. Most tests call Make,
 * feed knocks to GameSounds and step the headless host; a knock only waits until the frame runs,
 * and that frame plays at most one clack for the hardest one. What is played lands in
 * RecordingAudio, whose list the tests compare. Two tests drive the same recorder through the real
 * game flow and real physics, and two measure the SoundBank clips directly.
 */
using System.Numerics;
using ChainFall.Engine.Core;
using ChainFall.Engine.Audio;
using ChainFall.Engine.Hosting;
using ChainFall.Engine.Input;
using ChainFall.Engine.UI;
using ChainFall.Game.Audio;
using ChainFall.Game.Tests.Flow;
using ChainFall.Game.Tests.Grid;
using ChainFall.Game.Tests.Services.Fakes;

namespace ChainFall.Game.Tests.Audio;

/// <summary>Records what the game asked to hear, with the volume and pitch of each sound.</summary>
public sealed class RecordingAudio : IAudioPlayer
{
    /// <summary>
    /// Kept in call order and never cleared, so a test sees everything since its recorder was made.
    /// </summary>
    public readonly List<(string clip, float volume, float pitch)> Played = new();
    public bool IsAvailable => true;
    public void Play(AudioClip clip, float volume = 1f, float pitch = 1f) => Played.Add((clip.Name, volume, pitch));
    public List<string> Names => Played.Select(p => p.clip).ToList();
}

public class GameSoundsTests
{
    /// <summary>
    /// Passing in the store of an earlier call imitates a second run of the game: host, sounds and
    /// recorder are new, but the remembered preferences carry over.
    /// </summary>
    private static (HeadlessHost host, GameSounds sounds, RecordingAudio audio, InMemoryPreferenceStore prefs) Make(InMemoryPreferenceStore? prefs = null)
    {
        var host = new HeadlessHost();
        var audio = new RecordingAudio();
        host.Runtime.SetService<IAudioPlayer>(audio);
        prefs ??= new InMemoryPreferenceStore();
        return (host, GameSounds.Install(host.Runtime, prefs), audio, prefs);
    }

    /// <summary>
    /// The rows fit a straight line from 0.15 at speed 0.35 to 1 at speed 4, held at 1 beyond.
    /// Speed 2.175 is halfway: 0.15 + 0.85 × 0.5 = 0.575.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f)]      // a domino settling against its neighbour: no clack
    [InlineData(0.35f, 0.15f)]  // the softest knock heard
    [InlineData(2.175f, 0.575f)]
    [InlineData(4f, 1f)]
    [InlineData(12f, 1f)]       // never louder than full
    public void AHarderKnockClacksLouder(float speed, float volume)
    {
        var (host, sounds, audio, _) = Make();
        sounds.Knock(speed);
        host.Step();
        // Volume 0 in a row means no Play call at all, not a call with a silent clip.
        if (volume == 0f) Assert.Empty(audio.Played);
        else Assert.Equal(volume, Assert.Single(audio.Played).volume, 3);
    }

    [Fact]
    public void KnocksInOneFrameMakeOneClackAsLoudAsTheHardestAndLaterFramesStartAfresh()
    {
        var (host, sounds, audio, _) = Make();
        sounds.Knock(1f);
        sounds.Knock(4f);
        sounds.Knock(2f);
        host.Step();
        // This frame without a knock keeps the next one apart: 0.35 is softer than the clack of 4,
        // so one frame after it the knock would be merged and lost.
        host.Step();
        sounds.Knock(0.35f);
        host.Step();
        Assert.Equal(new[] { ("clack 3", 1f), ("clack 0", 0.15f) }, audio.Played.Select(p => (p.clip, MathF.Round(p.volume, 3))));
        Assert.NotEqual(audio.Played[0].pitch, audio.Played[1].pitch);
    }

    // Knock speed; its strength; the pitch before the spread. Harder knocks clack higher and brighter.
    [Theory]
    [InlineData(0.35f, 0f, 0.92f, "clack 0")]
    [InlineData(1.5f, 0.3151f, 0.9641f, "clack 1")]
    [InlineData(2.5f, 0.589f, 1.0025f, "clack 2")]
    [InlineData(4f, 1f, 1.06f, "clack 3")]
    public void AKnocksPitchAndBrightnessFollowItsStrengthWithinASmallSpread(float speed, float strength, float pitch, string shade)
    {
        // Strength is (speed − 0.35) ÷ 3.65, and the rows' pitch is 0.92 + 0.14 × strength. Speed
        // 1.5 gives 0.3151 and so 0.9641. The shade fits strength × 3 rounded to the nearest
        // whole: 0.3151 × 3 = 0.945 gives "clack 1".
        var (host, sounds, audio, _) = Make();
        Assert.Equal(strength, GameSounds.Strength(speed), 3);
        for (int i = 0; i < 20; i++)
        {
            sounds.Knock(speed);
            host.Step(2); // a frame apart, so none merges
        }
        Assert.Equal(20, audio.Played.Count);
        Assert.All(audio.Played, p => Assert.Equal(shade, p.clip));
        Assert.All(audio.Played, p => Assert.InRange(p.pitch, pitch - GameSounds.PitchSpread, pitch + GameSounds.PitchSpread));
        // The spread never falls into a short cycle: no run of four pitches comes back.
        var pitches = audio.Played.Select(p => p.pitch).ToList();
        // A sequence repeating with this period would equal itself shifted by it, so one differing
        // pair is enough to rule that period out.
        for (int period = 1; period <= 8; period++)
            Assert.Contains(Enumerable.Range(period, pitches.Count - period), i => pitches[i] != pitches[i - period]);
        // The allowed band is twice PitchSpread wide, so the 20 pitches must cover more than half
        // of it.
        Assert.True(pitches.Max() - pitches.Min() > GameSounds.PitchSpread, "the spread is used");
    }

    [Fact]
    public void BrighterShadesOfClackHaveMoreOfTheirEnergyHigherUp()
    {
        var bank = new SoundBank();
        var centroids = Enumerable.Range(0, SoundBank.ClackShades)
            .Select(i => ClipMeasure.Centroid(bank.Clack(i / (float)(SoundBank.ClackShades - 1)).Samples, SoundBank.Rate)).ToList();
        for (int i = 1; i < centroids.Count; i++) Assert.True(centroids[i] > centroids[i - 1] + 100, string.Join(", ", centroids.Select(c => c.ToString("0"))));
    }

    [Fact]
    public void ASofterKnockInTheNextFrameMergesIntoTheLoudOneButNotLaterOrLouder()
    {
        var (host, sounds, audio, _) = Make();
        sounds.Knock(4f);
        host.Step();
        sounds.Knock(1f);      // the same knock settling, one frame on
        host.Step();
        // Nothing is knocked in this frame, so the following soft knock no longer counts as the
        // tail of the loud one.
        host.Step();
        sounds.Knock(1f);      // two frames after the last clack: a knock of its own
        host.Step();
        sounds.Knock(3f);      // louder than the last, one frame on: heard
        host.Step();
        // Three clacks from four knocks: the one of speed 1 straight after the loud one is
        // missing. The volumes are 1, about 0.301 and about 0.767.
        Assert.Equal(new[] { 1f, GameSounds.ClackVolume(1f), GameSounds.ClackVolume(3f) }, audio.Played.Select(p => p.volume));
    }

    [Fact]
    public void TheSpreadComesFromTheSoundsOwnGeneratorSoEveryRunHearsTheSame()
    {
        float[] Pitches()
        {
            var (host, sounds, audio, _) = Make();
            // This moves the shared generator on by one draw per run. Pitches drawn from it would
            // differ between the two runs compared below.
            _ = Random.Shared.Next(); // the game's draws do not shift the sounds'
            for (int i = 0; i < 6; i++) { sounds.Knock(2f); host.Step(2); }
            return audio.Played.Select(p => p.pitch).ToArray();
        }
        Assert.Equal(Pitches(), Pitches());
    }

    [Fact]
    public void TheSoundSwitchSilencesEverythingAndIsRememberedAcrossRuns()
    {
        var (host, sounds, audio, prefs) = Make();
        Assert.True(sounds.IsOn);
        var heard = new List<bool>();
        sounds.Switched += heard.Add;
        sounds.Switch(false);
        sounds.Knock(3f);
        sounds.CrystalCollected();
        sounds.BombExploded();
        host.Step();
        Assert.Empty(audio.Played);
        Assert.Equal(new[] { false }, heard);
        Assert.Equal("False", prefs.GetString(GameSounds.SoundOnKey));

        // Only the preference store is shared with the first run, so the switch being off here
        // must have been read back from it.
        var (_, again, _, _) = Make(prefs);
        Assert.False(again.IsOn);
        again.Switch(true);
        Assert.Equal("True", prefs.GetString(GameSounds.SoundOnKey));
    }

    [Fact]
    public void EverySoundIsShortAndNeverReachesFullScale()
    {
        var bank = new SoundBank();
        foreach (var clip in bank.All)
        {
            Assert.InRange(clip.LengthSeconds, 0.04f, 1.2f);
            float peak = 0f;
            foreach (var s in clip.Samples) peak = MathF.Max(peak, MathF.Abs(s));
            // The upper bound leaves headroom below full scale, and the lower one catches a clip
            // that is all but silent.
            Assert.InRange(peak, 0.1f, 0.6f);
        }
    }

    [Fact]
    public void PressingAButtonTapsAndPressingBesideItOrOnADisabledOneDoesNot()
    {
        var (host, _, audio, _) = Make();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var go = new GameObject("Button", canvas.Transform);
        go.AddComponent<Image>().Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(200, 100));
        var button = go.AddComponent<Button>();
        host.Step();
        var pointer = PointerInput.For(host.Runtime);
        var centre = new Vector2(270, 480);

        pointer.PointerDown(centre);
        host.Step();
        pointer.PointerUp(centre);
        // The second press lands well away from the button, and the third is back on it but after
        // it was disabled. Each press gets its own frame, so a wrong tap would add a second entry.
        pointer.PointerDown(new Vector2(20, 20));
        host.Step();
        pointer.PointerUp(new Vector2(20, 20));
        button.Interactable = false;
        pointer.PointerDown(centre);
        host.Step();
        pointer.PointerUp(centre);

        Assert.Equal(new[] { "tap" }, audio.Names);
    }

    [Fact]
    public void WonStagesAWonLevelALostStageAndCrystalsAreHeard()
    {
        using var f = new GameFixture(GameFixture.Levels([GameFixture.ShortRow(), GameFixture.ShortRow()], [GameFixture.ShortRow()]));
        var audio = new RecordingAudio();
        f.Host.Runtime.SetService<IAudioPlayer>(audio);
        GameSounds.Install(f.Host.Runtime, f.Prefs);
        f.Crystals.CollectCrystal();
        f.Flow.StageWin();
        f.Flow.StartNextStage();
        f.StepSeconds(1.5f);
        f.Flow.StageLoose();
        f.Flow.StageWin();   // the last stage
        // StageWin sounds different on a level's last stage. No frame runs after the last two
        // calls, yet both are recorded: these sounds play within the call and don't wait for the
        // next frame as clacks do.
        Assert.Equal(new[] { "crystal", "stage won", "stage lost", "level won" }, audio.Names);
    }

    [Fact]
    public void AToppledRowClacksOnRealPhysicsWithNoMoreThanOneClackAFrame()
    {
        var stage = new StageFixture();
        var audio = new RecordingAudio();
        stage.Host.Runtime.SetService<IAudioPlayer>(audio);
        GameSounds.Install(stage.Host.Runtime, new InMemoryPreferenceStore());
        var grid = stage.Load(StageText.Row(8, 0.52f));
        Assert.Empty(audio.Played);   // standing dominoes are silent
        stage.Shoot(grid, grid.Cells[0]);
        int frames = 180;
        stage.Host.Step(frames);
        // The upper bound is on the total, one clack per frame stepped; the lower one shows that
        // the knocks carried on along the row.
        Assert.InRange(audio.Played.Count, 5, frames);
        Assert.All(audio.Played, p => Assert.StartsWith("clack ", p.clip));
    }
}
