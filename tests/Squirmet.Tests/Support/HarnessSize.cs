namespace Squirmet.Tests.Support;

/// <summary>
/// The damaged-input corpus and the kill test run at a size that fits CI, and at full size when
/// SQUIRMET_HARNESS=full (bench/harness sets it). Their tests carry the trait Category=Harness.
/// </summary>
public static class HarnessSize
{
    public static bool Full => string.Equals(Environment.GetEnvironmentVariable("SQUIRMET_HARNESS"), "full", StringComparison.OrdinalIgnoreCase);

    public static int Pick(int ci, int full) => Full ? full : ci;
}
