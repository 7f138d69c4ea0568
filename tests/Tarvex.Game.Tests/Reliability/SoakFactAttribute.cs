using Xunit;

namespace Tarvex.Game.Tests.Reliability;

/// <summary>A test of many minutes, run only when TARVEX_SOAK=1 is set.</summary>
public sealed class SoakFactAttribute : FactAttribute
{
    public SoakFactAttribute()
    {
        if (Environment.GetEnvironmentVariable("TARVEX_SOAK") != "1")
        {
            Skip = "The soak plays 2000 levels (many minutes): set TARVEX_SOAK=1 to run it, TARVEX_SOAK_LEVELS to change the count.";
        }
    }
}
