using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Tweening;

namespace Squirmet.Game;

/// <summary>
/// The level list: a full-screen panel that slides in from the right with one tile per level, four
/// per row. A tile shows the level number, its stars and a lock until the level is reached; tapping
/// a reached level plays it. The list scrolls by dragging it.
/// </summary>
public class LevelSelector : Component
{
    public const int TilesPerRow = TileGrid.TilesPerRow;
    public const float TilePitchY = TileGrid.PitchY, TileMargin = TileGrid.Margin, TileHeight = TileGrid.TileHeight;
    /// <summary>A press that travels this far (canvas units) scrolls the list rather than tapping a tile.</summary>
    public const float DragThreshold = 24f;

    public UIController uiController = null!;
    public LevelThumb levelThumbTemplate = null!;
    public SceneObject levelThumbContainer = null!;
    public RectTransform? scrollerRt;
    public RectTransform? rectTransform;
    public readonly List<LevelThumb> thumbs = new();
    /// <summary>The panel that slides; this component's own object stays active so the list can be opened.</summary>
    public SceneObject panel = null!;
    private bool _sized;
    private float _scroll;
    private bool _pressInside;
    private float _pressY;
    private float _pressScroll;

    /// <summary>The press in progress has scrolled the list, so its release taps no tile.</summary>
    public bool isDragging { get; private set; }

    public bool isShown { get; private set; }

    /// <summary>How far the list is scrolled down from its top, in canvas units.</summary>
    public float scroll => _scroll;

    /// <summary>The header button that opens the list.</summary>
    public SceneObject? openButton;
    /// <summary>The hint's button, which takes the list's place where there is no list.</summary>
    public RectTransform? hintButton;

    protected override void Start()
    {
        panel.SetActive(false);
        // Free ride goes on from zone to zone and is never picked from a list: the list's button goes,
        // and the hint's button moves into its place at the right edge, clear of the zone bar.
        if (!Config.isFreeRide || openButton == null) return;
        openButton.SetActive(false);
        var place = openButton.GetComponent<RectTransform>();
        if (hintButton == null || place == null) return;
        float rightEdge = place.anchoredPosition.X + place.sizeDelta.X * 0.5f;
        hintButton.anchoredPosition = new Vector2(rightEdge - hintButton.sizeDelta.X * 0.5f, place.anchoredPosition.Y);
    }

    /// <summary>Tiles are made on the first opening, so a scene starts without several hundred of them.</summary>
    private void CreateThumbs()
    {
        int total = Config.totalLevelCount;
        for (int i = thumbs.Count; i < total; i++)
        {
            var thumb = Instantiate(levelThumbTemplate, levelThumbContainer);
            thumb.sceneObject.name = "LevelThumb" + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            thumb.levelSelector = this;
            thumb.BindButton();
            thumb.index = i;
            thumb.transform.localPosition = TileGrid.Position(i, thumb.transform.localPosition.Z);
            thumbs.Add(thumb);
        }
        var content = levelThumbContainer.GetComponent<RectTransform>();
        if (content != null) content.sizeDelta = new Vector2(content.sizeDelta.X, (total - 1) / TilesPerRow * 340f + 30f);
    }

    public void Show()
    {
        isShown = true;
        if (!_sized)
        {
            _sized = true;
            rectTransform ??= panel.GetComponent<RectTransform>();
            if (rectTransform != null) PanelHeight.Set(rectTransform, CanvasMapping.ReferenceHeight);
            if (scrollerRt != null) PanelHeight.Set(scrollerRt, CanvasMapping.ReferenceHeight - TileGrid.HeaderHeight);
        }
        CreateThumbs();
        Tween.Stop(panel);
        panel.localPosition = new Vector3(CanvasMapping.ReferenceWidth, panel.localPosition.Y, panel.localPosition.Z);
        for (int i = 0; i < thumbs.Count; i++) thumbs[i].Refresh();
        panel.SetActive(true);
        // The furthest level's row near the middle, with a whole row at the top of the view rather than a cut one.
        float centred = RowTop(Config.maxLevelIndex) - ViewHeight * 0.5f + TileHeight * 0.5f;
        ScrollTo(MathF.Floor(MathF.Max(0f, centred) / TilePitchY) * TilePitchY);
        Tween.MoveLocal(panel, new Vector3(0f, panel.localPosition.Y, panel.localPosition.Z), Shop.SlideInTime).Ease(Ease.Linear);
    }

    public void Hide()
    {
        isShown = false;
        _pressInside = false;
        Tween.Stop(panel);
        Tween.MoveLocal(panel, new Vector3(CanvasMapping.ReferenceWidth, panel.localPosition.Y, panel.localPosition.Z), Shop.SlideOutTime)
            .Ease(Ease.Linear)
            .OnComplete(DidHide);
    }

    // The input goes back to what lies under the list as it was: a won level's banner stays a banner.
    private void DidHide() => panel.SetActive(false);

    private InputPanel? _inputPanel;

    /// <summary>
    /// The list as the input owner sees it: Esc presses <paramref name="back"/>; the focus reaches every
    /// reached level's tile, scrolled out of view or not, starts on the furthest level's, and scrolls
    /// the list to the tile it moves to.
    /// </summary>
    public InputPanel ForInput(UiButton back) => _inputPanel = new InputPanel("Levels", panel, back)
    {
        collectButtons = CollectFocusable,
        firstFocus = () => Config.maxLevelIndex < thumbs.Count ? thumbs[Config.maxLevelIndex].button : null,
        reveal = Reveal,
    };

    private void CollectFocusable(List<UiButton> results)
    {
        if (_inputPanel?.closer is { } back && back.isActiveAndEnabled) results.Add(back);
        for (int i = 0; i < thumbs.Count; i++)
            if (thumbs[i].button is { } b && b.sceneObject.activeSelf && b.interactable) results.Add(b);
    }

    /// <summary>Scrolls just enough to show the tile of <paramref name="button"/> whole, below the header.</summary>
    private void Reveal(UiButton button)
    {
        int index = -1;
        for (int i = 0; i < thumbs.Count; i++) if (thumbs[i].button == button) index = i;
        if (index < 0) return;
        float top = RowTop(index);
        if (top < _scroll) ScrollTo(top - TileMargin);
        else if (top + TileHeight > _scroll + ViewHeight) ScrollTo(top + TileHeight + TileMargin - ViewHeight);
    }

    /// <summary>Stores a level's stars and shows them on its tile (tiles only ever gain stars).</summary>
    public void UpdateStarCount(int index, int count)
    {
        Config.UpdateStarCountForLevel(index, count);
        if (index >= 0 && index < thumbs.Count) thumbs[index].UpdateStarCount(count);
    }

    // Dragging inside the scroller moves the list; tiles outside the view are switched off.
    protected override void Update()
    {
        if (!isShown || scrollerRt == null) return;
        var s = scene;
        if (s == null) return;
        // Only while the list has the input: a drag in the shop over it, or on an advertisement, scrolls nothing.
        if (_inputPanel != null && !uiController.engine.input.HasInput(_inputPanel))
        {
            _pressInside = false;
            return;
        }
        var pointer = s.pointer;
        var canvas = s.canvas;
        if (canvas == null) return;
        var at = canvas.ScreenToCanvas(pointer.position);
        if (pointer.pressed)
        {
            _pressInside = scrollerRt.canvasRect.Contains(at);
            _pressY = at.Y;
            _pressScroll = _scroll;
            isDragging = false;
        }
        else if (pointer.held && _pressInside)
        {
            float moved = at.Y - _pressY;
            if (MathF.Abs(moved) >= DragThreshold) isDragging = true;
            if (isDragging) ScrollTo(_pressScroll + moved);
        }
        if (pointer.released) _pressInside = false;
    }

    /// <summary>Scrolls so that the content's top lies <paramref name="value"/> units above the view's top (clamped to the content).</summary>
    public void ScrollTo(float value)
    {
        var content = levelThumbContainer.GetComponent<RectTransform>();
        float contentHeight = thumbs.Count == 0 ? 0f : (thumbs.Count - 1) / TilesPerRow * TilePitchY + TileHeight + 2f * TileMargin;
        // The last row can be scrolled clear of the ad banner along the bottom edge.
        contentHeight += Squirmet.Platform.Publisher.AdLayout.BannerHeight;
        _scroll = Math.Clamp(value, 0f, MathF.Max(0f, contentHeight - ViewHeight));
        if (content != null) content.anchoredPosition = new Vector2(content.anchoredPosition.X, _scroll);
        // Only the rows in view are drawn and hit-tested.
        for (int i = 0; i < thumbs.Count; i++)
        {
            float top = RowTop(i) - _scroll;
            bool visible = top + TileHeight > -TilePitchY && top < ViewHeight + TilePitchY;
            if (thumbs[i].sceneObject.activeSelf != visible) thumbs[i].sceneObject.SetActive(visible);
        }
    }

    private float ViewHeight => scrollerRt?.sizeDelta.Y ?? CanvasMapping.ReferenceHeight - TileGrid.HeaderHeight;

    private static float RowTop(int index) => index / TilesPerRow * TilePitchY + TileMargin;
}
