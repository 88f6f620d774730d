/*
 * Checks that two generators with one seed stay in step and keep to their ranges.
 */
using Squirmet.Platform.Randomness;

namespace Squirmet.Tests.Platform.Randomness;

public class SeededRandomTests
{
    [Fact]
    public void SameSeedGivesSameSequenceAndRangesHold()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        for (int i = 0; i < 1000; i++)
        {
            int r = a.Range(-3, 7);
            Assert.Equal(r, b.Range(-3, 7));
            // The upper bound 7 is excluded.
            Assert.InRange(r, -3, 6);
            Assert.True(a.InsideUnitSphere().LengthSquared() <= 1f);
            // Drawn only to keep b level with a.
            b.InsideUnitSphere();
        }
        Assert.Equal(5, a.Range(5, 5));
    }
}
