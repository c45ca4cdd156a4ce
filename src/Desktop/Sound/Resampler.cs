namespace Pairline.Desktop.Sound;

/// <summary>
/// Converts the bank's samples to the device's rate once, at load: a Kaiser-windowed sinc that passes
/// what the sounds hold and keeps the images of a rate change out of the top of the spectrum (where a
/// click would show).
/// </summary>
public static class Resampler
{
    private const int HalfTaps = 32;
    private const int Steps = 512;
    private const double Beta = 9.0;

    /// <summary>
    /// <paramref name="samples"/> at <paramref name="from"/> Hz as <paramref name="to"/> Hz. A loop is
    /// treated as circular, so it still joins without a seam.
    /// </summary>
    public static float[] Convert(float[] samples, int from, int to, bool loop = false)
    {
        if (from == to || samples.Length == 0)
        {
            return (float[])samples.Clone();
        }
        var ratio = (double)to / from;
        // Cut-off as a share of the input rate: under both Nyquist limits, with room for the filter's slope.
        var cutoff = 0.475 * Math.Min(1.0, ratio);
        var table = Table(cutoff);
        var n = loop ? (int)Math.Round(samples.Length * ratio) : (int)Math.Ceiling(samples.Length * ratio);
        var step = loop ? (double)samples.Length / n : 1.0 / ratio;
        var o = new float[n];
        var len = samples.Length;
        for (var j = 0; j < n; j++)
        {
            var x = j * step;
            var center = (int)Math.Floor(x);
            var frac = x - center;
            double acc = 0;
            for (var k = -HalfTaps + 1; k <= HalfTaps; k++)
            {
                var idx = center + k;
                float s;
                if (loop)
                {
                    s = samples[((idx % len) + len) % len];
                }
                else if (idx < 0 || idx >= len)
                {
                    continue;
                }
                else
                {
                    s = samples[idx];
                }
                // Distance from this input sample to the output point, in input samples, in table steps.
                var t = (k - frac + HalfTaps) * Steps;
                var i0 = (int)t;
                var w = t - i0;
                acc += s * (table[i0] + (table[i0 + 1] - table[i0]) * w);
            }
            o[j] = (float)acc;
        }
        return o;
    }

    /// <summary>The filter from -HalfTaps to +HalfTaps input samples, at <see cref="Steps"/> points per sample.</summary>
    private static float[] Table(double cutoff)
    {
        var size = 2 * HalfTaps * Steps + 2;
        var t = new float[size];
        var norm = Bessel0(Beta);
        for (var i = 0; i < size; i++)
        {
            var x = (double)i / Steps - HalfTaps;
            var r = x / HalfTaps;
            var window = Math.Abs(r) >= 1 ? 0 : Bessel0(Beta * Math.Sqrt(1 - r * r)) / norm;
            var sinc = x == 0 ? 1 : Math.Sin(Math.PI * 2 * cutoff * x) / (Math.PI * 2 * cutoff * x);
            t[i] = (float)(2 * cutoff * sinc * window);
        }
        return t;
    }

    private static double Bessel0(double x)
    {
        double sum = 1, term = 1;
        for (var k = 1; k < 40; k++)
        {
            term *= x / (2 * k) * (x / (2 * k));
            sum += term;
        }
        return sum;
    }
}
