using System.Numerics;

namespace ChainFall.Game.Tests.Audio;

/// <summary>Measures a clip's samples as a sound engineer would: steps between samples, loudness, spectrum.</summary>
public static class ClipMeasure
{
    /// <summary>
    /// The largest step between neighbouring samples and the clip's 99th-percentile step; with
    /// <paramref name="bend"/>, the change of step instead (a jump of phase keeps the steps' size but bends the wave).
    /// </summary>
    public static (float largest, float p99) Steps(ReadOnlySpan<float> s, bool bend = false)
    {
        int offset = bend ? 2 : 1;
        var steps = new float[s.Length - offset];
        for (int i = 0; i < steps.Length; i++) steps[i] = MathF.Abs(bend ? s[i + 2] - 2f * s[i + 1] + s[i] : s[i + 1] - s[i]);
        Array.Sort(steps);
        return (steps[^1], steps[(int)(0.99 * (steps.Length - 1))]);
    }

    /// <summary>Loudness in dB of full scale: the RMS of the loudest 50 ms of the clip played at <paramref name="volume"/>.</summary>
    public static double LoudnessDb(ReadOnlySpan<float> s, int rate, float volume = 1f)
    {
        int window = rate / 20;
        double sum = 0, best = 0;
        for (int i = 0; i < s.Length; i++)
        {
            sum += (double)s[i] * s[i];
            if (i >= window) sum -= (double)s[i - window] * s[i - window];
            best = Math.Max(best, sum);
        }
        double rms = Math.Sqrt(best / Math.Min(window, s.Length)) * volume;
        return 20 * Math.Log10(rms);
    }

    /// <summary>The share of the clip's energy between <paramref name="lowHz"/> and <paramref name="highHz"/>.</summary>
    public static double EnergyShare(ReadOnlySpan<float> s, int rate, double lowHz, double highHz)
    {
        var (power, binHz) = PowerSpectrum(s, rate, window: false);
        double inside = 0, all = 0;
        for (int k = 1; k < power.Length; k++)
        {
            all += power[k];
            if (k * binHz >= lowHz && k * binHz <= highHz) inside += power[k];
        }
        return inside / all;
    }

    /// <summary>The power-weighted mean frequency: how bright a sound is.</summary>
    public static double Centroid(ReadOnlySpan<float> s, int rate)
    {
        var (power, binHz) = PowerSpectrum(s, rate, window: false);
        double weighted = 0, all = 0;
        for (int k = 1; k < power.Length; k++) { weighted += k * binHz * power[k]; all += power[k]; }
        return weighted / all;
    }

    /// <summary>Frequencies of the spectral peaks at least <paramref name="share"/> of the strongest, lowest first.</summary>
    public static List<double> Peaks(ReadOnlySpan<float> s, int rate, double share = 0.1)
    {
        var (power, binHz) = PowerSpectrum(s, rate, window: true);
        double strongest = 0;
        for (int k = 1; k < power.Length; k++) strongest = Math.Max(strongest, power[k]);
        var peaks = new List<double>();
        for (int k = 4; k < power.Length - 4; k++)
        {
            if (power[k] < share * share * strongest) continue;
            bool top = true;
            for (int j = -4; j <= 4 && top; j++) if (j != 0 && power[k + j] > power[k]) top = false;
            if (top) peaks.Add(k * binHz);
        }
        return peaks;
    }

    private static (double[] power, double binHz) PowerSpectrum(ReadOnlySpan<float> s, int rate, bool window)
    {
        int n = 1;
        while (n < s.Length) n <<= 1;
        n = Math.Max(n, 1 << 15);
        var x = new Complex[n];
        for (int i = 0; i < s.Length; i++)
        {
            double w = window ? 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (s.Length - 1)) : 1;
            x[i] = s[i] * w;
        }
        Fft(x);
        var power = new double[n / 2];
        for (int k = 0; k < power.Length; k++) power[k] = x[k].Magnitude * x[k].Magnitude;
        return (power, (double)rate / n);
    }

    private static void Fft(Complex[] x)
    {
        int n = x.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) (x[i], x[j]) = (x[j], x[i]);
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            var step = Complex.FromPolarCoordinates(1, -2 * Math.PI / len);
            for (int i = 0; i < n; i += len)
            {
                var w = Complex.One;
                for (int j = 0; j < len / 2; j++)
                {
                    var u = x[i + j];
                    var v = x[i + j + len / 2] * w;
                    x[i + j] = u + v;
                    x[i + j + len / 2] = u - v;
                    w *= step;
                }
            }
        }
    }
}
