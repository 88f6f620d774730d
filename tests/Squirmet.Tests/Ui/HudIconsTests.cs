/*
 * Requests all HUD icons in parallel, reads their pixels in parallel, then checks one by one that
 * a repeated request returns the same instance.
 */
using Squirmet.Game;

namespace Squirmet.Tests.Ui;

public sealed class HudIconsTests
{
    [Fact]
    public void Icons_asked_for_and_shown_from_many_threads_at_once_are_shared_and_painted()
    {
        var icons = Enum.GetValues<HudIcon>();
        var asked = icons.AsParallel().Select(HudIcons.Get).ToArray();
        // Each icon is listed twice, so two threads may read the same one's pixels at once.
        Parallel.ForEach(asked.Concat(asked), icon => _ = icon.pixels);

        for (int i = 0; i < icons.Length; i++)
        {
            Assert.Same(asked[i], HudIcons.Get(icons[i]));
            Assert.Equal(HudIcons.Size, asked[i].width);
            Assert.Contains(icons[i].ToString(), asked[i].name);
            // Something is drawn: not every pixel is see-through.
            Assert.Contains(asked[i].pixels.Where((_, b) => b % 4 == 3), alpha => alpha > 0);
        }
    }
}
