namespace Korvantis.Tests.Fuzz;

/// <summary>
/// A test of the long fuzzing run: left out of the ordinary run (reported as skipped) unless
/// KORVANTIS_LONG_RUN=1 is set. Run it with
/// <c>KORVANTIS_LONG_RUN=1 dotnet test tests/Korvantis.Tests --filter Category=LongRun</c>.
/// </summary>
public sealed class LongRunTheoryAttribute : TheoryAttribute
{
    public const string Variable = "KORVANTIS_LONG_RUN";

    public static bool Enabled => Environment.GetEnvironmentVariable(Variable) == "1";

    public LongRunTheoryAttribute()
    {
        if (!Enabled) Skip = "long fuzzing run: set " + Variable + "=1";
    }
}
