/*
 * Checks the UI layer from layout to input: how the 1080 x 1920 canvas fits a window, how
 * rectangles follow anchors and parents, which element takes a press, and how a filled image is
 * cut. CanvasHost, Element and Button build small trees under one canvas. Input tests drive the
 * host's pointer in screen pixels, while layout and lookup tests use canvas units, with the origin
 * at the bottom left.
 */
using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Tests.Platform.Engine;

public class UiTests
{
    [Theory]
    [InlineData(1080, 1920, 1f, 0f, 0f)]
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    [InlineData(2160, 1920, 1f, 540f, 0f)]      // wide window: bars left and right
    [InlineData(1080, 2400, 1f, 0f, 240f)]      // tall phone: bars top and bottom
    [InlineData(1280, 720, 0.375f, 437.5f, 0f)]
    public void The_canvas_fits_the_screen_letterboxed(int w, int h, float scale, float offX, float offY)
    {
        // The smaller of the two ratios is the scale and the spare room is split evenly. For 1280
        // x 720 that is 720 / 1920 = 0.375, a canvas 405 wide and bars of (1280 - 405) / 2 =
        // 437.5.
        var m = CanvasMapping.For(w, h);
        Assert.Equal(scale, m.scale, 5);
        Assert.Equal(new Vector2(offX, offY), m.offset);
        // Whatever the bars, the middle of the window is the middle of the canvas.
        Assert.Equal(new Vector2(540, 960), m.ScreenToCanvas(new Vector2(w / 2f, h / 2f)));
        var p = new Vector2(123, 456);
        var back = m.ScreenToCanvas(m.CanvasToScreen(p));
        Assert.True(Vector2.Distance(p, back) < 1e-3f);
    }

    private static (HeadlessHost host, UiCanvas canvas) CanvasHost(int w = 1080, int h = 1920)
    {
        var host = new HeadlessHost(w, h);
        var canvas = host.scene.CreateObject("Canvas").AddComponent<UiCanvas>();
        return (host, canvas);
    }

    /// <summary>
    /// Anchors the element to a single point of its parent, so sizeDelta is its full size. Elements
    /// made later under the same parent lie on top of earlier ones.
    /// </summary>
    private static RectTransform Element(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = new SceneObject(name, parent);
        var rt = o.AddComponent<RectTransform>();
        rt.SetAnchor(anchor);
        rt.anchoredPosition = pos;
        rt.sizeDelta = size;
        return rt;
    }

    [Fact]
    public void Rectangles_follow_anchors_pivots_and_parent_scale()
    {
        var (_, canvas) = CanvasHost();
        var topRight = Element(canvas.sceneObject, "Coins", new Vector2(1, 1), new Vector2(-20, -30), new Vector2(200, 100));
        // The anchor also acts as the pivot: the element's top right corner sits at (1080 - 20,
        // 1920 - 30) = (1060, 1890), and its size extends left and down from there.
        Assert.Equal(new Rect(860, 1790, 200, 100), topRight.canvasRect);

        var panel = Element(canvas.sceneObject, "Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 400));
        panel.sceneObject.localScale = new Vector3(0.5f, 0.5f, 1);
        var stretched = new SceneObject("Fill", panel.sceneObject).AddComponent<RectTransform>();
        stretched.Stretch(10, 10, 10, 10);
        Assert.Equal(new Rect(440, 860, 200, 200), panel.canvasRect);
        // The margins are in the panel's own units, so its scale of 0.5 turns 10 into 5 on each
        // side: 440 + 5 = 445 and 200 - 10 = 190.
        Assert.Equal(new Rect(445, 865, 190, 190), stretched.canvasRect);
    }

    /// <summary>
    /// Pass one list to several buttons to record their clicks in order. The click handler receives
    /// the object's name, so the list can be compared with names.
    /// </summary>
    private static (UiButton button, List<string> clicks) Button(UiCanvas canvas, string name, Vector2 pos, List<string>? clicks = null)
    {
        var rt = Element(canvas.sceneObject, name, new Vector2(0.5f, 0.5f), pos, new Vector2(200, 100));
        rt.sceneObject.AddComponent<UiImage>();
        var b = rt.sceneObject.AddComponent<UiButton>();
        clicks ??= new List<string>();
        b.onClick = clicks.Add;
        return (b, clicks);
    }

    [Theory]
    [InlineData(540f, 960f, 540f, 960f, true)]     // press and release on the button
    [InlineData(540f, 960f, 900f, 100f, false)]    // released elsewhere
    [InlineData(900f, 100f, 540f, 960f, false)]    // pressed elsewhere
    public void A_click_is_a_press_and_a_release_over_the_same_button(float px, float py, float rx, float ry, bool clicked)
    {
        var (host, canvas) = CanvasHost();
        var (_, clicks) = Button(canvas, "ContinueBtn", Vector2.Zero);
        var seen = new List<string>();
        canvas.onButtonClick = b => seen.Add(b.sceneObject.name);

        // The screen is as large as the canvas here, so both points are canvas points too; the
        // button covers x 440 to 640 and y 910 to 1010.
        host.PressAt(px, py);
        host.pointer.MoveTo(rx, ry);
        host.Release();

        Assert.Equal(clicked ? new[] { "ContinueBtn" } : Array.Empty<string>(), clicks);
        // The canvas-wide handler must hear of the same clicks as the button's own, and of none
        // that the button did not get.
        Assert.Equal(clicks, seen);
    }

    [Fact]
    public void The_topmost_target_takes_the_press_and_a_blocker_shields_what_lies_under_it()
    {
        var (host, canvas) = CanvasHost(2160, 1920); // letterboxed: the canvas centre is at screen x 1080
        var clicks = new List<string>();
        Button(canvas, "RestartBtn", Vector2.Zero, clicks);
        var (shop, _) = Button(canvas, "ShopBtn", new Vector2(50, 0), clicks); // later sibling: drawn on top

        // On screen the restart button covers x 980 to 1180 and the shop button 1030 to 1230, so
        // 1170 lies in both and 990 only in the first.
        host.Tap(1080 + 90, 960); // inside both; the shop button is on top
        Assert.Equal(new[] { "ShopBtn" }, clicks);

        shop.interactable = false;
        host.Tap(1080 + 90, 960); // the disabled button still covers the other one
        host.Tap(1080 - 90, 960); // only the restart button there
        Assert.Equal(new[] { "ShopBtn", "RestartBtn" }, clicks);

        var locker = new SceneObject("ScreenLocker", canvas.sceneObject).AddComponent<RectTransform>();
        locker.Stretch();
        // A fully transparent image still takes the press, which is what makes an invisible locker
        // work.
        locker.sceneObject.AddComponent<UiImage>().color = Color.clear;
        host.Tap(1080 - 90, 960);
        Assert.Equal(2, clicks.Count);
        locker.sceneObject.SetActive(false);
        host.Tap(1080 - 90, 960);
        // Once the locker is inactive the same tap gets through again, so it was the locker that
        // stopped the one before.
        Assert.Equal(3, clicks.Count);
    }

    [Fact]
    public void A_tagged_element_is_found_under_the_pointer_even_when_covered()
    {
        var (_, canvas) = CanvasHost();
        var tapper = Element(canvas.sceneObject, "Tapper1", new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(120, 120));
        tapper.sceneObject.tag = "SnakeTapper";
        var cover = Element(canvas.sceneObject, "Cover", new Vector2(0.5f, 0), new Vector2(0, 100), new Vector2(500, 500));
        cover.sceneObject.AddComponent<UiImage>();

        // The tapper covers x 480 to 600 and y 100 to 220. The search by tag looks past the larger
        // cover, while RaycastTop stops at it.
        Assert.Same(tapper.sceneObject, canvas.FindTaggedAt(new Vector2(540, 140), "SnakeTapper"));
        // This point is inside the cover but outside the tapper, and the cover has no tag.
        Assert.Null(canvas.FindTaggedAt(new Vector2(700, 140), "SnakeTapper"));
        Assert.Same(cover.sceneObject, canvas.RaycastTop(new Vector2(540, 140)));
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.LeftOrBottom, 0f, 0f, 25f, 50f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.RightOrTop, 75f, 0f, 25f, 50f)]
    [InlineData(FillMethod.Vertical, FillOrigin.LeftOrBottom, 0f, 0f, 100f, 12.5f)]
    [InlineData(FillMethod.None, FillOrigin.LeftOrBottom, 0f, 0f, 100f, 50f)]
    public void A_fill_shows_its_share_from_its_origin(FillMethod method, FillOrigin origin, float x, float y, float w, float h)
    {
        // No canvas is needed, since FilledRect works only on the rectangle it is given.
        var img = new SceneObject().AddComponent<UiImage>();
        img.fillMethod = method;
        img.fillOrigin = origin;
        img.fillAmount = 0.25f;
        // A quarter of the 100 x 50 rectangle is 25 wide or 12.5 high; from the right the strip
        // starts at 100 - 25 = 75. With no fill method the amount is ignored.
        Assert.Equal(new Rect(x, y, w, h), img.FilledRect(new Rect(0, 0, 100, 50)));
    }
}
