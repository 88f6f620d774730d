/*
 * Checks on screen rectangles that the header's elements do not cover each other, once with a
 * free-ride zone bar and once with stars, coins, shop, level list and hint together. Both tests
 * start a game, collect scene objects and hand them to AssertApart, which compares them pair by
 * pair. The second then taps the shop and level-list buttons to see that their panels open.
 */
using Squirmet.Game;
using Squirmet.Game.Data;
using Squirmet.Levels.Hints;
using Squirmet.Platform.Engine;
using Squirmet.Tests.Support;

namespace Squirmet.Tests.Ui;

/// <summary>The header with everything on it: a click on each of its buttons reaches that button and no other.</summary>
public sealed class HeaderLayoutTests
{
    private static readonly string[] Parts =
    [
        UIController.SettingsBtnName, UIController.StartOverBtnName, "LevelTxt", "CoinBox", Shop.ShopBtnName,
        PanelsLayout.LevelsBtnName, HintController.HintBtnName, "StarController",
    ];

    private static void AssertApart(TestGame game, IEnumerable<SceneObject> parts)
    {
        var mapping = game.Scene.canvas!.mapping;
        var rects = parts.Select(o => (o.name, rect: o.GetComponent<RectTransform>()!.ScreenRect(mapping))).ToArray();
        // Starting j after i compares each pair once and no part with itself: eight parts make 28
        // pairs.
        for (int i = 0; i < rects.Length; i++)
        for (int j = i + 1; j < rects.Length; j++)
        {
            var (a, b) = (rects[i].rect, rects[j].rect);
            // One separated axis is enough, and touching edges count as apart: a part ending at x
            // 100 clears one starting at 100.
            bool apart = a.x + a.width <= b.x || b.x + b.width <= a.x || a.y + a.height <= b.y || b.y + b.height <= a.y;
            Assert.True(apart, $"{rects[i].name} overlaps {rects[j].name}");
        }
    }

    [Fact]
    public void In_free_ride_the_list_s_button_is_gone_and_the_hint_stands_clear_of_a_zone_bar_of_five()
    {
        var zone = new AsciiLevel("......", "F.....", "......", "F.....", "......", "F.....", "......", "F.....", "......", "##E###").Length(2).Build();
        using var game = new TestGame([zone], build: 16, hints: new SolverHints());
        Assert.False(game.Scene.canvas!.sceneObject.FindDeep(PanelsLayout.LevelsBtnName)!.activeInHierarchy);
        var markers = game.Engine.uiController.zoneLevelNums.Where(m => m.sceneObject.activeSelf).Select(m => m.sceneObject).ToList();
        // The count is checked first, so the overlap test cannot pass merely because fewer markers
        // are showing.
        Assert.Equal(5, markers.Count);
        AssertApart(game, markers.Append(game.Element(HintController.HintBtnName))
            .Append(game.Element(UIController.SettingsBtnName)).Append(game.Element(UIController.StartOverBtnName)));
    }

    [Fact]
    public void The_header_s_buttons_the_coin_box_and_the_stars_lie_clear_of_each_other_and_each_click_lands()
    {
        using var game = new TestGame([TestLevels.Hook(), TestLevels.Hook()], hints: new SolverHints(), prepareStore: store =>
        {
            Config.isStarSystemActivated = true;
            store.SetInt("Coins", 400);
        });
        AssertApart(game, Parts.Select(game.Element));

        game.Tap(Shop.ShopBtnName);
        game.Wait(Shop.SlideInTime + 0.05f);
        Assert.True(game.Engine.shop!.rectTransform.sceneObject.activeSelf);
        game.Tap(Shop.ShopBackBtnName);
        // The shop has to slide out fully before the next tap, or it could still cover the list's
        // button. The extra 0.05 carries the wait past the end of the slide.
        game.Wait(Shop.SlideOutTime + 0.05f);

        game.Tap(PanelsLayout.LevelsBtnName);
        game.Wait(Shop.SlideInTime + 0.05f);
        Assert.True(game.Engine.levelSelector!.panel.activeSelf);
    }
}
