namespace Tintfall.Engine;

/// <summary>One second-order filter section (direct form II transposed), for measuring a sound.</summary>
public struct Biquad(double b0, double b1, double b2, double a1, double a2)
{
    private double _z1, _z2;

    /// <summary>A Butterworth-style high-pass section at <paramref name="hz"/> with quality <paramref name="q"/>.</summary>
    public static Biquad HighPass(double hz, double q, int sampleRate)
    {
        double w = 2 * Math.PI * hz / sampleRate, alpha = Math.Sin(w) / (2 * q), c = Math.Cos(w), a0 = 1 + alpha;
        return new Biquad((1 + c) / 2 / a0, -(1 + c) / a0, (1 + c) / 2 / a0, -2 * c / a0, (1 - alpha) / a0);
    }

    public double Next(double x)
    {
        double y = b0 * x + _z1;
        _z1 = b1 * x - a1 * y + _z2;
        _z2 = b2 * x - a2 * y;
        return y;
    }
}
