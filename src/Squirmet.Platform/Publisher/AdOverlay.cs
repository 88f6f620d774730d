using System.Numerics;
using Squirmet.Platform.Engine;

namespace Squirmet.Platform.Publisher;

/// <summary>Which of the publisher's full-screen screens is open.</summary>
public enum AdOverlayKind
{
    None,
    Interstitial,
    RewardedVideo,
    Consent,
}

/// <summary>The buttons of the publisher's screens.</summary>
public enum OverlayButton
{
    None,
    Close,
    AllowAds,
    NoAds,
}

/// <summary>
/// The publisher's full-screen screen that is open, if any: an interstitial card that can be closed
/// once its countdown has run out, a rewarded video that earns its reward only when it has played to
/// the end, or the consent screen. It keeps its own time, advanced frame by frame, and takes the
/// pointer while it is open (a press arms a button, a release over the same button presses it), so
/// nothing under it is touched. Hosts only paint it.
/// </summary>
public sealed class AdOverlay
{
    /// <summary>Seconds an interstitial card shows before it can be closed.</summary>
    public const float InterstitialCloseDelay = 5f;

    /// <summary>Seconds a rewarded video plays before its reward is earned.</summary>
    public const float RewardedVideoLength = 10f;

    private OverlayButton _armed;
    private OverlayButton _focused;

    /// <summary>Raised when the open screen closes: its kind and the button that closed it.</summary>
    internal event Action<AdOverlayKind, OverlayButton, bool>? closed;

    public AdOverlayKind kind { get; private set; }
    public bool isOpen => kind != AdOverlayKind.None;

    /// <summary>Seconds since the open screen opened.</summary>
    public float elapsed { get; private set; }

    /// <summary>The button under a held press, drawn pressed; None otherwise.</summary>
    public OverlayButton pressedButton => _armed;

    /// <summary>Seconds until the interstitial can be closed, or until the video ends; 0 otherwise.</summary>
    public float secondsLeft => kind switch
    {
        AdOverlayKind.Interstitial => MathF.Max(0f, InterstitialCloseDelay - elapsed),
        AdOverlayKind.RewardedVideo => MathF.Max(0f, RewardedVideoLength - elapsed),
        _ => 0f,
    };

    /// <summary>The whole seconds shown in the countdown (3, 2, 1 and then 0).</summary>
    public int countdown => (int)MathF.Ceiling(secondsLeft - 1e-4f);

    /// <summary>The close button is there to press: an interstitial after its countdown, a video or the consent screen always.</summary>
    public bool canClose => kind switch
    {
        AdOverlayKind.Interstitial => elapsed >= InterstitialCloseDelay - 1e-4f,
        AdOverlayKind.None => false,
        _ => true,
    };

    /// <summary>The rewarded video has played to the end: closing it now earns the reward.</summary>
    public bool videoFinished => kind == AdOverlayKind.RewardedVideo && elapsed >= RewardedVideoLength - 1e-4f;

    /// <summary>How much of the rewarded video has played, 0 to 1.</summary>
    public float videoProgress => kind == AdOverlayKind.RewardedVideo ? Math.Clamp(elapsed / RewardedVideoLength, 0f, 1f) : 0f;

    internal void Open(AdOverlayKind what)
    {
        kind = what;
        elapsed = 0f;
        _armed = OverlayButton.None;
        _focused = OverlayButton.Close;
    }

    /// <summary>
    /// The button the keyboard or the gamepad presses (drawn with a ring on the consent screen): the
    /// close at first, so that Enter keeps meaning what it meant before any key moved the focus.
    /// </summary>
    public OverlayButton focusedButton => isOpen ? _focused : OverlayButton.None;

    /// <summary>Moves the focus <paramref name="step"/> buttons on (back when negative) through the open screen's buttons, wrapping.</summary>
    public void MoveFocus(int step)
    {
        if (!isOpen) return;
        Span<OverlayButton> present = stackalloc OverlayButton[FocusOrder.Length];
        int count = 0, at = 0;
        foreach (var button in FocusOrder)
        {
            if (AdLayout.RectOf(kind, button) == null) continue;
            if (button == _focused) at = count;
            present[count++] = button;
        }
        if (count == 0) return;
        _focused = present[((at + step) % count + count) % count];
    }

    /// <summary>Presses the focused button: the close as <see cref="Confirm"/> does, a consent answer as its own button does.</summary>
    public bool PressFocused() => _focused == OverlayButton.Close ? Confirm() : Press(_focused);

    /// <summary>Left to right, then the close in the corner.</summary>
    private static readonly OverlayButton[] FocusOrder = [OverlayButton.AllowAds, OverlayButton.NoAds, OverlayButton.Close];

    internal void Step(float seconds)
    {
        if (isOpen && seconds > 0f) elapsed += seconds;
    }

    /// <summary>The button of the open screen at a canvas point that can be pressed now, or None.</summary>
    public OverlayButton ButtonAt(Vector2 canvasPoint)
    {
        if (!isOpen) return OverlayButton.None;
        foreach (var button in Buttons)
        {
            if (button == OverlayButton.Close && !canClose) continue;
            if (AdLayout.RectOf(kind, button) is { } rect && rect.Contains(canvasPoint)) return button;
        }
        return OverlayButton.None;
    }

    private static readonly OverlayButton[] Buttons = [OverlayButton.Close, OverlayButton.AllowAds, OverlayButton.NoAds];

    /// <summary>The button at a screen pixel of a screen of the given size, or None.</summary>
    public OverlayButton ButtonAt(Vector2 screenPx, int screenWidth, int screenHeight) =>
        ButtonAt(CanvasMapping.For(screenWidth, screenHeight).ScreenToCanvas(screenPx));

    /// <summary>Closes the open screen as its close button would, when it can be closed now; returns whether it closed.</summary>
    public bool PressClose() => Press(OverlayButton.Close);

    /// <summary>
    /// What Enter does on the desktop: closes a card after its countdown, collects a video that has
    /// played to the end, closes the consent screen keeping the answer. It never stops a video
    /// early (only its close button does that) and does nothing during a card's countdown.
    /// Returns whether the screen closed.
    /// </summary>
    public bool Confirm() => kind != AdOverlayKind.RewardedVideo || videoFinished ? PressClose() : false;

    /// <summary>Presses a button of the open screen; returns whether the screen closed.</summary>
    public bool Press(OverlayButton button)
    {
        if (!isOpen || button == OverlayButton.None) return false;
        if (button == OverlayButton.Close && !canClose) return false;
        if (AdLayout.RectOf(kind, button) == null) return false;
        var what = kind;
        bool rewarded = videoFinished;
        kind = AdOverlayKind.None;
        _armed = OverlayButton.None;
        closed?.Invoke(what, button, rewarded);
        return true;
    }

    /// <summary>
    /// Reads this frame's pointer edges while a screen is open; returns true when the overlay took
    /// the pointer (the frame's press and release then reach nothing else).
    /// </summary>
    internal bool TakePointer(Pointer pointer, int screenWidth, int screenHeight)
    {
        if (!isOpen) return false;
        if (pointer.pressed)
        {
            _armed = ButtonAt(pointer.position, screenWidth, screenHeight);
        }
        else if (pointer.released)
        {
            var armed = _armed;
            _armed = OverlayButton.None;
            if (armed != OverlayButton.None && ButtonAt(pointer.position, screenWidth, screenHeight) == armed) Press(armed);
        }
        return true;
    }
}
