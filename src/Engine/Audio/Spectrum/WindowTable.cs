namespace BeatRider.Engine;

/// <summary>
/// Coefficients of one window at one length. Windows are periodic (DFT-even): w[n] = f(n / length),
/// the form that analyses a stream rather than designs a filter.
/// </summary>
sealed class WindowTable
{
    public WindowTable(FftWindow window, int length)
    {
        Coefficients = new float[length];
        double sum = 0;
        for (int n = 0; n < length; n++)
        {
            double w = Evaluate(window, (double)n / length);
            Coefficients[n] = (float)w;
            sum += w;
        }
        Sum = sum;
    }

    public float[] Coefficients { get; }

    /// <summary>Sum of the coefficients: the coherent gain times the length, used to scale magnitudes.</summary>
    public double Sum { get; }

    static double Evaluate(FftWindow window, double x)
    {
        double a = 2 * Math.PI * x;
        return window switch
        {
            FftWindow.Rectangular => 1,
            FftWindow.Triangle => 1 - Math.Abs(2 * x - 1),
            FftWindow.Hamming => 0.54 - 0.46 * Math.Cos(a),
            FftWindow.Hann => 0.5 - 0.5 * Math.Cos(a),
            FftWindow.Blackman => 0.42 - 0.5 * Math.Cos(a) + 0.08 * Math.Cos(2 * a),
            FftWindow.BlackmanHarris => 0.35875 - 0.48829 * Math.Cos(a) + 0.14128 * Math.Cos(2 * a) - 0.01168 * Math.Cos(3 * a),
            _ => throw new ArgumentOutOfRangeException(nameof(window), window, "unknown window"),
        };
    }
}
