using System.Buffers.Binary;
namespace Engine;

/// <summary>
/// Measures of a rendered clip, for the sound render tool and the checks on the game's sounds:
/// levels, the dominant frequency, clipping, and how cleanly a looping clip's end joins its start.
/// Levels are fractions of full scale (1 = 32767); <see cref="Db"/> gives decibels.
/// </summary>
public static class SoundAnalysis
{
    public const float FullScale = 32767f;

    public static float Db(float level) => level <= 0 ? float.NegativeInfinity : 20f * MathF.Log10(level);

    public static float Peak(short[] pcm)
    {
        int m = 0;
        foreach (var s in pcm) m = Math.Max(m, Math.Abs((int)s));
        return m / FullScale;
    }

    public static float Rms(short[] pcm)
    {
        if (pcm.Length == 0) return 0;
        double sum = 0;
        foreach (var s in pcm) sum += (double)s * s;
        return (float)(Math.Sqrt(sum / pcm.Length) / FullScale);
    }

    /// <summary>Samples at (or beyond) full scale: a clip that reaches them has been cut off flat.</summary>
    public static int ClippedSamples(short[] pcm) => pcm.Count(s => s >= short.MaxValue || s <= -short.MaxValue);

    /// <summary>
    /// The strongest frequency in Hz: the magnitude spectra of Hann-windowed blocks of 8192 samples,
    /// summed over the clip, with the peak bin refined by a parabola through its neighbours. 0 for silence.
    /// </summary>
    public static float DominantFrequency(short[] pcm, int rate)
    {
        const int N = 8192;
        if (pcm.Length == 0) return 0;
        var sum = SummedSpectrum(pcm, N, power: false);
        // below 20 Hz is no pitch: a constant offset or a slow swell
        int low = Math.Max(1, (int)Math.Ceiling(20.0 * N / rate));
        int best = low;
        for (int i = low + 1; i < N / 2; i++) if (sum[i] > sum[best]) best = i;
        if (sum[best] <= 0) return 0;
        double shift = 0;
        if (best > low && best + 1 < N / 2)
        {
            double a = sum[best - 1], c = sum[best], d = sum[best + 1], den = a - 2 * c + d;
            if (den != 0) shift = 0.5 * (a - d) / den;
        }
        return (float)((best + shift) * rate / N);
    }

    /// <summary>
    /// How much the step from a looping clip's last sample back to its first stands out: the jump of
    /// that step away from the straight line through the two samples before it (the second difference,
    /// a click's mark), divided by the largest second difference anywhere inside the clip. Up to 1 the
    /// join is as smooth as the clip itself; well above 1 it is a click heard at every turn of the loop.
    /// </summary>
    public static float LoopSeam(short[] pcm)
    {
        int n = pcm.Length;
        if (n < 4) return 0;
        double inside = 0;
        for (int i = 1; i < n - 1; i++) inside = Math.Max(inside, Math.Abs(pcm[i + 1] - 2.0 * pcm[i] + pcm[i - 1]));
        double seam = Math.Max(Math.Abs(pcm[0] - 2.0 * pcm[n - 1] + pcm[n - 2]), Math.Abs(pcm[1] - 2.0 * pcm[0] + pcm[n - 1]));
        return inside <= 0 ? (seam > 0 ? float.PositiveInfinity : 0) : (float)(seam / inside);
    }

    /// <summary>Correlation of two clips over their common length (1: the same shape, 0: unrelated).</summary>
    public static float Similarity(short[] a, short[] b)
    {
        int n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++) { ab += (double)a[i] * b[i]; aa += (double)a[i] * a[i]; bb += (double)b[i] * b[i]; }
        if (aa <= 0 || bb <= 0) return aa == bb ? 1 : 0;
        // over the longer clip's whole energy, so a clip that is the other's opening is not "the same"
        double aAll = a.Sum(x => (double)x * x), bAll = b.Sum(x => (double)x * x);
        return (float)(ab / Math.Sqrt(aAll * bAll));
    }

    /// <summary>
    /// The power spectrum of a clip: Hann-windowed blocks of 4096 samples (half overlapping), their
    /// squared magnitudes summed; bin i is i·rate/4096 Hz.
    /// </summary>
    public static double[] PowerSpectrum(short[] pcm)
    {
        const int N = 4096;
        return SummedSpectrum(pcm, N, power: true);
    }

    /// <summary>
    /// Hann-windowed blocks of <paramref name="N"/> samples, half overlapping, transformed and summed
    /// bin by bin: squared magnitudes (power) or magnitudes. A clip shorter than a block is windowed
    /// over its own length and padded with silence.
    /// </summary>
    static double[] SummedSpectrum(short[] pcm, int N, bool power)
    {
        var sum = new double[N / 2];
        if (pcm.Length == 0) return sum;
        var re = new double[N];
        var im = new double[N];
        int L = Math.Min(N, pcm.Length);
        int blocks = Math.Max(1, (pcm.Length - L) / (L / 2) + 1);
        for (int b = 0; b < blocks; b++)
        {
            int start = b * (L / 2);
            for (int i = 0; i < N; i++)
            {
                int k = start + i;
                double w = L > 1 ? 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (L - 1)) : 1;
                re[i] = i < L && k < pcm.Length ? pcm[k] * w : 0;
                im[i] = 0;
            }
            Fft(re, im);
            for (int i = 0; i < N / 2; i++)
            {
                double p = re[i] * re[i] + im[i] * im[i];
                sum[i] += power ? p : Math.Sqrt(p);
            }
        }
        return sum;
    }

    /// <summary>The A-weighting curve's gain at <paramref name="hz"/> (1 at 1 kHz): how loud a tone of that pitch sounds.</summary>
    public static double AWeight(double hz)
    {
        double f2 = hz * hz;
        double ra = 12194.0 * 12194.0 * f2 * f2 / ((f2 + 20.6 * 20.6) * Math.Sqrt((f2 + 107.7 * 107.7) * (f2 + 737.9 * 737.9)) * (f2 + 12194.0 * 12194.0));
        return ra * 1.2589;   // +2.0 dB: 0 dB at 1 kHz
    }

    /// <summary>
    /// A-weighted RMS level (0..1 of full scale): the RMS with each part of the spectrum weighted by
    /// how loud the ear hears it (the A curve), so a low rumble counts for less than a 1 kHz beep of
    /// the same energy. A 1 kHz tone measures its plain RMS.
    /// </summary>
    public static float AWeightedRms(short[] pcm, int rate) => AWeightedRms(pcm, rate, 0);

    /// <summary>
    /// <see cref="AWeightedRms(short[], int)"/> of what a speaker that plays nothing below
    /// <paramref name="lowestHz"/> gives out (a laptop's or a phone's plays little below 150 Hz).
    /// </summary>
    public static float AWeightedRms(short[] pcm, int rate, double lowestHz)
    {
        var p = PowerSpectrum(pcm);
        double all = 0, weighted = 0;
        for (int i = 1; i < p.Length; i++)
        {
            double hz = i * (double)rate / (2 * p.Length), a = hz < lowestHz ? 0 : AWeight(hz);
            all += p[i]; weighted += p[i] * a * a;
        }
        return all <= 0 ? 0 : (float)(Rms(pcm) * Math.Sqrt(weighted / all));
    }

    /// <summary>The share (0..1) of a clip's energy below <paramref name="hz"/>.</summary>
    public static float EnergyBelow(short[] pcm, int rate, double hz)
    {
        var p = PowerSpectrum(pcm);
        double all = 0, low = 0;
        for (int i = 1; i < p.Length; i++) { all += p[i]; if (i * (double)rate / (2 * p.Length) < hz) low += p[i]; }
        return all <= 0 ? 0 : (float)(low / all);
    }

    /// <summary>
    /// How alike two clips sound in colour: the cosine of their magnitude spectra (each resampled to
    /// 50 Hz bands up to 8 kHz, so clips of other rates compare). 1: the same spectrum.
    /// </summary>
    public static float SpectralSimilarity(short[] a, int rateA, short[] b, int rateB)
    {
        double[] Bands(short[] pcm, int rate)
        {
            var p = PowerSpectrum(pcm);
            var bands = new double[160];
            for (int i = 1; i < p.Length; i++)
            {
                int band = (int)(i * (double)rate / (2 * p.Length) / 50);
                if (band < bands.Length) bands[band] += p[i];
            }
            for (int k = 0; k < bands.Length; k++) bands[k] = Math.Sqrt(bands[k]);
            return bands;
        }
        var x = Bands(a, rateA); var y = Bands(b, rateB);
        double xy = 0, xx = 0, yy = 0;
        for (int k = 0; k < x.Length; k++) { xy += x[k] * y[k]; xx += x[k] * x[k]; yy += y[k] * y[k]; }
        return xx <= 0 || yy <= 0 ? 0 : (float)(xy / Math.Sqrt(xx * yy));
    }

    /// <summary>In-place radix-2 FFT (length a power of two).</summary>
    static void Fft(double[] re, double[] im)
    {
        int n = re.Length;
        for (int i = 1, j = 0; i < n; i++)
        {
            int bit = n >> 1;
            for (; (j & bit) != 0; bit >>= 1) j ^= bit;
            j ^= bit;
            if (i < j) { (re[i], re[j]) = (re[j], re[i]); (im[i], im[j]) = (im[j], im[i]); }
        }
        for (int len = 2; len <= n; len <<= 1)
        {
            double ang = -2 * Math.PI / len;
            double wr = Math.Cos(ang), wi = Math.Sin(ang);
            for (int i = 0; i < n; i += len)
            {
                double cr = 1, ci = 0;
                for (int k = 0; k < len / 2; k++)
                {
                    int p = i + k, q = p + len / 2;
                    double tr = re[q] * cr - im[q] * ci, ti = re[q] * ci + im[q] * cr;
                    re[q] = re[p] - tr; im[q] = im[p] - ti;
                    re[p] += tr; im[p] += ti;
                    double ncr = cr * wr - ci * wi;
                    ci = cr * wi + ci * wr; cr = ncr;
                }
            }
        }
    }

    /// <summary>A RIFF/WAVE file image of 16-bit PCM.</summary>
    public static byte[] Wav(short[] pcm, int channels, int sampleRate)
    {
        int dataLen = pcm.Length * 2;
        var b = new byte[44 + dataLen];
        void S(int p, string s) { for (int i = 0; i < 4; i++) b[p + i] = (byte)s[i]; }
        void I(int p, int v) => BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(p), v);
        void H(int p, short v) => BinaryPrimitives.WriteInt16LittleEndian(b.AsSpan(p), v);
        S(0, "RIFF"); I(4, 36 + dataLen); S(8, "WAVE");
        S(12, "fmt "); I(16, 16); H(20, 1); H(22, (short)channels); I(24, sampleRate);
        I(28, sampleRate * channels * 2); H(32, (short)(channels * 2)); H(34, 16);
        S(36, "data"); I(40, dataLen);
        for (int i = 0; i < pcm.Length; i++) H(44 + 2 * i, pcm[i]); // little-endian, as the format says
        return b;
    }
}
