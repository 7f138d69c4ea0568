using Xunit;

namespace Tarvex.App.Tests;

/// <summary>A test on a real small file system, run only when TARVEX_SMALL_DISK names an empty folder on one.</summary>
public sealed class RealDiskFactAttribute : FactAttribute
{
    public const string Variable = "TARVEX_SMALL_DISK";

    public RealDiskFactAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable(Variable)))
        {
            Skip = $"Needs a small file system of its own (as root: mount -t tmpfs -o size=64k tmpfs /mnt/small); set {Variable}=/mnt/small to run it.";
        }
    }
}
