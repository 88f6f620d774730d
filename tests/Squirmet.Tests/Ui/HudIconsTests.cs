using Squirmet.Game;

namespace Squirmet.Tests.Ui;

public sealed class HudIconsTests
{
    [Fact]
    public async Task Icons_painted_all_at_once_while_the_hud_asks_for_them_are_painted_once_and_shared()
    {
        var icons = Enum.GetValues<HudIcon>();
        var painting = Task.Run(HudIcons.PaintAll);
        var asked = icons.AsParallel().Select(HudIcons.Get).ToArray();
        await painting;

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
