using System.Numerics;
using Squirmet.Game.Data;
using Squirmet.Platform.Engine;
using Squirmet.Platform.Publisher;

namespace Squirmet.Game;

/// <summary>The layers that can have the input, from the bottom up.</summary>
public enum InputLayer
{
    /// <summary>The level in play: swipes, pin drags, pad strokes, the snake tappers, the direction keys, H.</summary>
    Board,
    /// <summary>The level's outcome: the won banner or a lost level's RESTART. The board lies still under it.</summary>
    Banner,
    /// <summary>A panel: the shop, the level list, the settings, the developer panels.</summary>
    Panel,
    /// <summary>Touch is locked: the shop's roulette spins, an advertisement is on its way, a level picture is taken.</summary>
    Locked,
    /// <summary>The publisher's full-screen screen: an interstitial, a rewarded video, the consent screen.</summary>
    Publisher,
}

/// <summary>
/// The one owner of the input: it says which layer has the pointer, the keys and the gamepad, top
/// first: the publisher's screens, the touch lock, the panels (the topmost open one), the level's
/// banner, the board. Every handler asks it: the board's swipes, pins, pad strokes and snake choice
/// (<see cref="boardHasPointer"/>), the canvas's button presses (<see cref="UiCanvas.pressGate"/>),
/// the level list's drag (<see cref="HasInput"/>), and every key, which it hands to the top layer
/// itself, one action per key. The layer is read from the state of the things that make it (an open
/// panel, the board's own flag), never kept beside it, so closing a layer gives the input back to the
/// layer under it exactly as that layer was: a won level's banner stays a banner under a panel.
/// <para>
/// It also keeps the keyboard's focus: the button that Enter (the pad's A) presses, drawn with a
/// ring, moved by the arrows (on a panel or the banner; on the board they swipe) and by Tab and
/// Shift+Tab (the pad's shoulders). Each layer keeps its own focus, found again when the layer
/// comes back. F12 belongs to the window, not to a layer: it takes a picture over any of them.
/// </para>
/// </summary>
public sealed class InputOwner : Component
{
    public Engine engine = null!;
    public UIController ui = null!;
    public HintController? hints;
    public FocusRing ring = null!;

    /// <summary>The panels, the topmost first (the order they are drawn in, reversed).</summary>
    public readonly List<InputPanel> panels = new();

    /// <summary>The settings drop-down among <see cref="panels"/>: the pad's Start closes it as it opens it.</summary>
    public InputPanel? settingsPanel;

    private static readonly Key[] Keys = Enum.GetValues<Key>();
    private readonly Dictionary<object, UiButton> _focusByLayer = new();
    private readonly List<UiButton> _candidates = new();
    private readonly object _hudScope = new();
    private object? _scope;
    private UiButton? _focused;
    private int _pressTakenFrame = -1;

    /// <summary>The focus ring is shown: the keyboard or the pad was used since the last press of the pointer.</summary>
    public bool focusShown { get; private set; }

    /// <summary>The button the keyboard would press on the top layer, or null.</summary>
    public UiButton? focused => IsUsable(_focused) ? _focused : null;

    /// <summary>Which layer has the input now.</summary>
    public InputLayer top
    {
        get
        {
            if (Pellora.overlay.isOpen) return InputLayer.Publisher;
            if (Utilities.touchDisabled) return InputLayer.Locked;
            if (topPanel != null) return InputLayer.Panel;
            return Utilities.swipeEnabled ? InputLayer.Board : InputLayer.Banner;
        }
    }

    /// <summary>The topmost open panel, or null.</summary>
    public InputPanel? topPanel
    {
        get
        {
            for (int i = 0; i < panels.Count; i++) if (panels[i].isOpen) return panels[i];
            return null;
        }
    }

    /// <summary>The panel has the input: it is open, on top, and nothing over the panels is.</summary>
    public bool HasInput(InputPanel panel) => top == InputLayer.Panel && topPanel == panel;

    /// <summary>The board reads the pointer this frame: it is the top layer, and this frame's press did not close a panel.</summary>
    public bool boardHasPointer => top == InputLayer.Board && _pressTakenFrame != FrameCount;

    private int FrameCount => scene?.clock.frameCount ?? 0;

    /// <summary>
    /// The canvas asks at every press whether the button under it may take it. Only the top layer's
    /// buttons may: on a panel, the panel's own; a press outside a drop-down closes it and reaches
    /// nothing else. The pointer's press also hides the focus ring (the player went back to the pointer).
    /// </summary>
    public bool GatePress(Vector2 screenPoint, UiButton? button)
    {
        focusShown = false;
        switch (top)
        {
            case InputLayer.Publisher:
            case InputLayer.Locked:
                return false;
            case InputLayer.Panel:
                var panel = topPanel!;
                if (button != null && panel.Holds(button.sceneObject)) return true;
                var canvas = scene?.canvas;
                if (canvas != null && !panel.Covers(canvas.ScreenToCanvas(screenPoint)))
                {
                    panel.Close();
                    _pressTakenFrame = FrameCount;
                }
                return false;
            default:
                return true;
        }
    }

    // Every key of this frame goes to the layer on top when it is handled, so one key does one thing.
    protected override void Update()
    {
        var s = scene;
        if (s == null) return;
        FollowLayer();
        var keyboard = s.keyboard;
        if (!keyboard.anyKeyPressed) return;
        for (int i = 0; i < Keys.Length; i++)
        {
            if (!keyboard.WasPressed(Keys[i])) continue;
            Dispatch(Keys[i]);
            FollowLayer();
        }
    }

    protected override void LateUpdate()
    {
        FollowLayer();
        var layer = top;
        var shown = focusShown && layer is InputLayer.Panel or InputLayer.Board or InputLayer.Banner ? focused : null;
        if (shown?.GetComponent<RectTransform>() is { } rect) ring.Show(rect.canvasRect);
        else ring.Hide();
    }

    /// <summary>What one key does on the layer that has the input.</summary>
    private void Dispatch(Key key)
    {
        switch (top)
        {
            case InputLayer.Publisher:
                PublisherKey(Pellora.overlay, key);
                break;
            case InputLayer.Locked:
                break;
            case InputLayer.Panel:
                PanelKey(topPanel!, key);
                break;
            default:
                HudKey(key, top == InputLayer.Board);
                break;
        }
    }

    /// <summary>
    /// On an advertisement or the consent screen: Enter presses the focused button (at first the close,
    /// which a card offers after its countdown and a video once it played to the end); Esc closes as
    /// the close does, never stopping a video early; the arrows and Tab move between the consent answers.
    /// </summary>
    private static void PublisherKey(AdOverlay overlay, Key key)
    {
        switch (key)
        {
            case Key.Confirm: overlay.PressFocused(); break;
            case Key.Back: overlay.Confirm(); break;
            case Key.Up or Key.Left or Key.Previous: overlay.MoveFocus(-1); break;
            case Key.Down or Key.Right or Key.Next: overlay.MoveFocus(1); break;
        }
    }

    /// <summary>
    /// On a panel: the arrows move the focus to the nearest button that way, Tab and Shift+Tab along
    /// the reading order, Enter presses it, Esc closes the panel (as its back or close button does).
    /// The first key on a panel opened with the pointer only shows where the focus is.
    /// </summary>
    private void PanelKey(InputPanel panel, Key key)
    {
        switch (key)
        {
            case Key.Up or Key.Right or Key.Down or Key.Left: MoveFocus(ToDirection(key)); break;
            case Key.Next: StepFocus(1); break;
            case Key.Previous: StepFocus(-1); break;
            case Key.Confirm:
                if (!PressFocused()) ShowFocus();
                break;
            case Key.Back: panel.Close(); break;
            case Key.Settings:
                if (panel == settingsPanel) panel.Close();
                break;
        }
    }

    /// <summary>
    /// On the board and on the banner: Enter presses the focused button when the ring shows one, else
    /// the button on offer (continue, restart); R starts over; Tab moves the focus over the HUD's
    /// buttons and Esc takes it away; the pad's Start opens the settings. On the board the arrows swipe
    /// and H asks for a hint; on the banner, where nothing moves, the arrows move the focus.
    /// </summary>
    private void HudKey(Key key, bool board)
    {
        switch (key)
        {
            case Key.Up or Key.Right or Key.Down or Key.Left:
                if (board)
                {
                    ClearFocus();
                    engine.MoveByKey(ToDirection(key));
                }
                else MoveFocus(ToDirection(key));
                break;
            case Key.Next: StepFocus(1); break;
            case Key.Previous: StepFocus(-1); break;
            case Key.Confirm:
                if (!PressFocused()) ui.PressOffered();
                break;
            case Key.Restart: ui.PressStartOver(); break;
            case Key.Hint:
                if (board) hints?.RequestHint();
                break;
            case Key.Back: ClearFocus(); break;
            case Key.Settings: ui.PressSettings(); break;
        }
    }

    private static Direction ToDirection(Key key) => key switch
    {
        Key.Up => Direction.Top,
        Key.Right => Direction.Right,
        Key.Down => Direction.Bottom,
        _ => Direction.Left,
    };

    // ---- The keyboard's focus ----

    /// <summary>The focus belongs to a layer: when another layer comes on top, this one's focus is kept for its return.</summary>
    private void FollowLayer()
    {
        object? scope = top switch
        {
            InputLayer.Panel => topPanel,
            InputLayer.Board or InputLayer.Banner => _hudScope,
            _ => null,
        };
        if (ReferenceEquals(scope, _scope)) return;
        if (_scope != null)
        {
            if (_focused != null) _focusByLayer[_scope] = _focused;
            else _focusByLayer.Remove(_scope);
        }
        _scope = scope;
        _focused = scope != null && _focusByLayer.TryGetValue(scope, out var kept) ? kept : null;
        // A panel opened from the keyboard shows its focus at once, on its first button.
        if (!focusShown || focused != null || scope is not InputPanel) return;
        CollectCandidates();
        _focused = FirstFocus();
        Reveal();
    }

    /// <summary>Shows the ring on the focused button, choosing the layer's first one when none is focused.</summary>
    private bool ShowFocus()
    {
        focusShown = true;
        if (focused != null) return true;
        CollectCandidates();
        _focused = FirstFocus();
        Reveal();
        return _focused != null;
    }

    private void MoveFocus(Direction direction)
    {
        if (!focusShown || focused == null)
        {
            ShowFocus();
            return;
        }
        CollectCandidates();
        var next = FocusNavigation.Nearest(_candidates, _focused!, direction);
        if (next != null) _focused = next;
        Reveal();
    }

    private void StepFocus(int step)
    {
        if (!focusShown || focused == null)
        {
            ShowFocus();
            return;
        }
        CollectCandidates();
        FocusNavigation.SortReadingOrder(_candidates);
        int at = _candidates.IndexOf(_focused!);
        if (_candidates.Count > 0) _focused = _candidates[((at + step) % _candidates.Count + _candidates.Count) % _candidates.Count];
        Reveal();
    }

    /// <summary>Presses the focused button when the ring shows it; false when there is nothing shown to press.</summary>
    private bool PressFocused()
    {
        var button = focusShown ? focused : null;
        if (button == null) return false;
        Reveal();
        button.Click();
        return true;
    }

    private void ClearFocus()
    {
        _focused = null;
        focusShown = false;
    }

    private void Reveal()
    {
        if (_focused != null && _scope is InputPanel panel) panel.reveal?.Invoke(_focused);
    }

    private UiButton? FirstFocus()
    {
        if (_scope is InputPanel panel)
        {
            var first = panel.firstFocus?.Invoke();
            if (first != null && _candidates.Contains(first)) return first;
            FocusNavigation.SortReadingOrder(_candidates);
            for (int i = 0; i < _candidates.Count; i++) if (_candidates[i] != panel.closer) return _candidates[i];
            return _candidates.Count > 0 ? _candidates[0] : null;
        }
        // On the HUD the button on offer comes first, else the header's first.
        if (IsUsable(ui.continueBtn.GetComponent<UiButton>())) return ui.continueBtn.GetComponent<UiButton>();
        if (IsUsable(ui.restartBtn.GetComponent<UiButton>())) return ui.restartBtn.GetComponent<UiButton>();
        FocusNavigation.SortReadingOrder(_candidates);
        return _candidates.Count > 0 ? _candidates[0] : null;
    }

    /// <summary>The buttons the focus can reach on the top layer.</summary>
    private void CollectCandidates()
    {
        _candidates.Clear();
        if (_scope is InputPanel panel) panel.CollectButtons(_candidates);
        else if (_scope != null && scene?.canvas is { } canvas) InputPanel.CollectUsable(canvas.sceneObject, _candidates);
    }

    /// <summary>A button the focus can rest on: on screen and pressable (a list tile scrolled out of view counts, the list brings it back).</summary>
    private bool IsUsable(UiButton? button)
    {
        if (button == null || button.isDestroyed || !button.interactable) return false;
        if (button.isActiveAndEnabled) return true;
        return _scope is InputPanel { collectButtons: not null } && button.sceneObject.activeSelf;
    }

    /// <summary>Builds the owner over the finished scene: the panels, top first, the focus ring, the canvas' press gate.</summary>
    public static InputOwner Build(Scene scene, Engine engine, HintController? hints)
    {
        var ui = engine.uiController;
        var canvasRoot = ui.sceneObject;
        var owner = new SceneObject("InputOwner", scene).AddComponent<InputOwner>();
        owner.engine = engine;
        owner.ui = ui;
        owner.hints = hints;
        owner.ring = FocusRing.Build(canvasRoot);
        engine.input = owner;

        if (engine.shop is { } shop && canvasRoot.FindDeep(Shop.ShopBackBtnName)?.GetComponent<UiButton>() is { } shopBack)
            owner.panels.Add(new InputPanel("Shop", shop.rectTransform.sceneObject, shopBack));
        if (engine.levelSelector is { } selector
            && canvasRoot.FindDeep(PanelsLayout.LevelSelectorBackBtnName)?.GetComponent<UiButton>() is { } listBack)
            owner.panels.Add(selector.ForInput(listBack));
        if (canvasRoot.FindDeep("LevelNavigator")?.GetComponent<LevelNavigator>() is { } navigator
            && canvasRoot.FindDeep(LevelNavigator.ShowBtnName)?.GetComponent<UiButton>() is { } navButton)
            owner.panels.Add(new InputPanel("Navigator", navigator.buttonContainer, navButton, navButton));
        if (ui.buildLoader is { } loader && loader.FindDeep(UIController.BuildLoaderCloseBtnName)?.GetComponent<UiButton>() is { } loaderClose)
            owner.panels.Add(new InputPanel("Developer", loader, loaderClose, canvasRoot.FindDeep(UIController.BuildLoaderBtnName)?.GetComponent<UiButton>()));
        if (ui.settingsButtons.Length > 0 && ui.settingsButtons[0].parent is { } settingsList
            && canvasRoot.FindDeep(UIController.SettingsBtnName)?.GetComponent<UiButton>() is { } gear)
        {
            var first = ui.settingsButtons[0];
            owner.settingsPanel = new InputPanel("Settings", settingsList, gear, gear) { open = () => first.activeSelf };
            owner.panels.Add(owner.settingsPanel);
        }

        if (canvasRoot.GetComponent<UiCanvas>() is { } canvas) canvas.pressGate = owner.GatePress;
        return owner;
    }
}
