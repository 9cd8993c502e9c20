namespace Halvex.Cobbleway;

/// <summary>
/// The four global coefficients: 0 income, 1 cost, 2 vehicle speed, 3 fame. The random gift
/// overwrites them in memory while a boost runs; they are never saved.
/// </summary>
[DataOptional]
public sealed class CoreCoefficient
{
    [DataMinLength(Configs.CoefficientNum), DataAbove(0)]
    public float[] coefficients = NewCoefficients();

    static float[] NewCoefficients()
    {
        var c = new float[Configs.CoefficientNum];
        Array.Fill(c, Configs.CoefficientDefaultValue);
        return c;
    }
}
