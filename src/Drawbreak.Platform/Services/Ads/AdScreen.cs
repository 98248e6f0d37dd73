using System.Numerics;
using Drawbreak.Platform.Input;

namespace Drawbreak.Platform.Services.Ads;

/// <summary>
/// What the stand-in ad and consent SDKs put over the game: at most one full-screen ad, the
/// banners and medium rectangles, and the consent dialog. While a full-screen ad or the dialog is
/// up it owns the pointer (the game sees it up) and the game has lost focus, as on a phone. The
/// window draws it with the layout given here, so drawing and hit tests agree.
/// </summary>
/// <remarks>Main thread only. <see cref="AutoClose"/> is set for runs without a window and for
/// replays: an ad then closes itself after its length (or at its close button when the settings
/// say it is skipped) and the dialog answers itself, so such runs repeat exactly.</remarks>
public sealed class AdScreen : IPointerOverlay
{
    /// <summary>Width of the reference phone screen, in density-independent pixels.</summary>
    public const float ScreenWidthDp = 360f;

    private readonly List<BannerSlot> banners = [];
    private bool pressedOnTarget;
    private int pressedChoice = -1;
    private bool reserved;
    private bool wasDown;
    private BannerSlot? pressedBanner;

    private readonly Diagnostics.Trace trace;
    private int tracedSecondsLeft = -1;
    private bool tracedCloseButton;

    /// <param name="trace">Gets the countdown of full-screen ads (<c>ad</c> lines with event
    /// <c>countdown</c> and <c>closeButton</c>).</param>
    public AdScreen(Diagnostics.Trace trace) => this.trace = trace;

    /// <summary>Raised when the game loses (false) or regains (true) focus to an overlay.</summary>
    internal event Action<bool>? FocusChanged;

    /// <summary>Raised whenever a full-screen ad or the consent dialog comes or goes (a show
    /// accepted, an ad presented or closed, the dialog shown or answered).</summary>
    internal event Action? CoverChanged;

    public bool AutoClose { get; set; } = true;

    public FullScreenAdView? FullScreen { get; private set; }

    public ConsentPrompt? Consent { get; private set; }

    public IReadOnlyList<BannerSlot> Banners => banners;

    /// <summary>True from an accepted show until the ad has closed: another full-screen ad
    /// cannot show meanwhile.</summary>
    public bool IsShowingFullScreen => reserved || FullScreen is not null;

    /// <summary>True while something takes the pointer from the game.</summary>
    public bool OwnsScreen => FullScreen is not null || Consent is not null;

    // ---- Layout, in screen pixels ----

    public static float DpScale(Vector2 screen) => screen.X / ScreenWidthDp;

    /// <summary>The full-screen ad's close button: x, y, width, height.</summary>
    public static Vector4 CloseButton(Vector2 screen)
    {
        var side = 44f * DpScale(screen);
        return new Vector4(screen.X - side * 1.35f, side * 0.6f, side, side);
    }

    /// <summary>The sample ad card in the middle of a full-screen ad.</summary>
    public static Vector4 AdCard(Vector2 screen)
    {
        var s = DpScale(screen);
        var w = 300f * s;
        var h = 380f * s;
        return new Vector4((screen.X - w) / 2f, (screen.Y - h) / 2f - 20f * s, w, h);
    }

    /// <summary>The consent dialog, and its two choices (0 consent, 1 decline).</summary>
    public static Vector4 ConsentDialog(Vector2 screen)
    {
        var s = DpScale(screen);
        var w = 320f * s;
        var h = 300f * s;
        return new Vector4((screen.X - w) / 2f, (screen.Y - h) / 2f, w, h);
    }

    public static Vector4 ConsentChoice(Vector2 screen, int choice)
    {
        var dialog = ConsentDialog(screen);
        var s = DpScale(screen);
        var w = dialog.Z - 40f * s;
        var h = 44f * s;
        var y = dialog.Y + dialog.W - (choice == 0 ? 116f : 62f) * s;
        return new Vector4(dialog.X + 20f * s, y, w, h);
    }

    /// <summary>Where <paramref name="slot"/> is drawn.</summary>
    public static Vector4 BannerRect(BannerSlot slot, Vector2 screen)
    {
        ArgumentNullException.ThrowIfNull(slot);
        return BannerRect(slot.Format, slot.Position, screen);
    }

    /// <summary>The whole window's size over the screen's (<see cref="Rendering.Screen.View"/> over
    /// its size): (1, 1) when the window has the design frame's shape, more where it leaves margins.</summary>
    public Vector2 ViewShape { get; set; } = Vector2.One;

    /// <summary>Gap kept around a banner moved into a margin, in dp.</summary>
    public const float MarginGapDp = 12f;

    /// <summary>Where <paramref name="slot"/> is drawn and taken taps: as <see cref="BannerRect(BannerSlot, Vector2)"/>,
    /// except that a banner at the bottom centre moves to the foot of the left margin when the
    /// window is wide enough to leave one that holds it: then it covers nothing of the field.</summary>
    public Vector4 PlacedBannerRect(BannerSlot slot, Vector2 screen)
    {
        var rect = BannerRect(slot, screen);
        var view = screen * Vector2.Max(ViewShape, Vector2.One);
        var margin = (view.X - screen.X) / 2f;
        var gap = MarginGapDp * DpScale(screen);
        if (slot.Position != AdPosition.BottomCenter || margin < rect.Z + 2f * gap)
            return rect;
        return rect with { X = -margin / 2f - rect.Z / 2f, Y = screen.Y + (view.Y - screen.Y) / 2f - rect.W - gap };
    }

    /// <summary>Where a slot of <paramref name="format"/> at <paramref name="position"/> is drawn.</summary>
    public static Vector4 BannerRect(AdFormat format, AdPosition position, Vector2 screen)
    {
        var s = DpScale(screen);
        var (wDp, hDp) = BannerSlot.SizeDpOf(format);
        float w = wDp * s, h = hDp * s;
        var column = (int)position % 3;
        var row = (int)position / 3;
        var x = column switch { 0 => 0f, 1 => (screen.X - w) / 2f, _ => screen.X - w };
        var y = row switch { 0 => 0f, 1 => (screen.Y - h) / 2f, _ => screen.Y - h };
        return new Vector4(x, y, w, h);
    }

    // ---- Used by the stand-ins ----

    internal BannerSlot AddBanner(string sdk, string unit, AdFormat format, AdPosition position)
    {
        var slot = new BannerSlot(sdk, unit, format, position);
        banners.Add(slot);
        return slot;
    }

    internal void RemoveBanner(BannerSlot slot)
    {
        slot.Destroyed = true;
        slot.Visible = false;
        banners.Remove(slot);
    }

    /// <summary>Claims the screen for a full-screen ad about to open; false when one is up.</summary>
    internal bool Reserve()
    {
        if (IsShowingFullScreen)
            return false;
        reserved = true;
        CoverChanged?.Invoke();
        return true;
    }

    internal void Present(FullScreenAdView view)
    {
        reserved = false;
        FullScreen = view;
        pressedOnTarget = false;
        tracedSecondsLeft = -1;
        tracedCloseButton = false;
        FocusChanged?.Invoke(false);
        CoverChanged?.Invoke();
    }

    internal void Release()
    {
        reserved = false;
        CoverChanged?.Invoke();
    }

    internal void PresentConsent(ConsentPrompt prompt)
    {
        Consent = prompt;
        pressedChoice = -1;
        CoverChanged?.Invoke();
    }

    /// <summary>Books the impressions of the banners the last frame showed: a slot counts once
    /// it was visible with an ad and not under a full-screen ad when the frame ended, so a banner
    /// loaded and hidden within one frame was never seen and is never paid.</summary>
    internal void CountImpressions()
    {
        if (FullScreen is not null)
            return;
        for (var i = 0; i < banners.Count; i++)
        {
            var slot = banners[i];
            if (!slot.Visible || !slot.Loaded || slot.Paid || slot.Destroyed)
                continue;
            slot.Paid = true;
            slot.Shown?.Invoke();
        }
    }

    /// <summary>Advances the overlays by <paramref name="seconds"/> of unscaled time and closes
    /// what is done.</summary>
    internal void Tick(double seconds)
    {
        if (FullScreen is { } ad)
        {
            ad.Elapsed += seconds;
            TraceCountdown(ad);
            var done = ad.CloseRequested && ad.CloseButtonVisible
                || AutoClose && (ad.Watched ? ad.Elapsed >= ad.Seconds : ad.CloseButtonVisible);
            if (done)
            {
                FullScreen = null;
                FocusChanged?.Invoke(true);
                CoverChanged?.Invoke();
                ad.Close();
            }
        }

        if (Consent is { } prompt)
        {
            prompt.Elapsed += seconds;
            if (prompt.Answer is null && AutoClose && prompt.Elapsed >= prompt.AutoSeconds)
                prompt.Answer = prompt.AutoConsent;
            if (prompt.Answer is { } answer)
            {
                Consent = null;
                CoverChanged?.Invoke();
                prompt.Finish(answer);
            }
        }
    }

    private void TraceCountdown(FullScreenAdView ad)
    {
        if (ad.SecondsLeft != tracedSecondsLeft)
        {
            tracedSecondsLeft = ad.SecondsLeft;
            trace.Write("ad", ("sdk", ad.Sdk), ("unit", ad.Unit), ("event", "countdown"), ("secondsLeft", tracedSecondsLeft));
        }

        if (ad.CloseButtonVisible && !tracedCloseButton)
        {
            tracedCloseButton = true;
            trace.Write("ad", ("sdk", ad.Sdk), ("unit", ad.Unit), ("event", "closeButton"));
        }
    }

    /// <inheritdoc/>
    /// <remarks>A tap on a banner that shows an ad goes to the banner, not to the game.</remarks>
    public bool Capture(PointerSample sample, Vector2 screen)
    {
        var pressed = sample.Down && !wasDown;
        var released = !sample.Down && wasDown;
        wasDown = sample.Down;
        if (FullScreen is { } ad)
        {
            pressedBanner = null;
            var inside = Inside(CloseButton(screen), sample.Position);
            if (pressed)
                pressedOnTarget = inside && ad.CloseButtonVisible;
            else if (released && pressedOnTarget && inside)
                ad.CloseRequested = true;
            return true;
        }

        if (Consent is { } prompt)
        {
            pressedBanner = null;
            var hit = Inside(ConsentChoice(screen, 0), sample.Position) ? 0
                : Inside(ConsentChoice(screen, 1), sample.Position) ? 1 : -1;
            if (pressed)
                pressedChoice = hit;
            else if (released && pressedChoice >= 0 && hit == pressedChoice)
                prompt.Answer = hit == 0;
            return true;
        }

        if (pressed)
            pressedBanner = BannerAt(sample.Position, screen);
        if (pressedBanner is not { } banner)
            return false;
        if (released)
        {
            pressedBanner = null;
            if (banner.Visible && !banner.Destroyed && Inside(PlacedBannerRect(banner, screen), sample.Position))
                banner.Clicked?.Invoke();
        }

        return true;
    }

    private BannerSlot? BannerAt(Vector2 position, Vector2 screen)
    {
        for (var i = banners.Count - 1; i >= 0; i--)
        {
            var slot = banners[i];
            if (slot.Visible && slot.Loaded && Inside(PlacedBannerRect(slot, screen), position))
                return slot;
        }

        return null;
    }

    private static bool Inside(Vector4 rect, Vector2 p) =>
        p.X >= rect.X && p.X <= rect.X + rect.Z && p.Y >= rect.Y && p.Y <= rect.Y + rect.W;
}
