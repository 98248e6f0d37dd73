/*
 * Paints banners, a full-screen ad and a consent prompt through raylib, reading an AdScreen's
 * current state on every call to Draw. Draw derives one scale from the screen size and passes it
 * down, and the helpers multiply their offsets and text sizes by it. Later shapes cover earlier
 * ones, so the order banners, full-screen ad, consent decides what ends up on top. Window has to
 * be set before Draw if the dimming is to reach beyond the screen area; textures and fonts come
 * from the two caches by pixel size.
 */
using System.Numerics;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.Services.Ads;
using Drawbreak.Platform.UI;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Drawbreak.Desktop.Rendering;

/// <summary>
/// Draws what the stand-in ad and consent SDKs put over the game (<see cref="AdScreen"/>):
/// banners and medium rectangles where they sit, a full-screen ad as a dimmed screen with a
/// sample ad card in the game's own art, its countdown and, once allowed, its close button, and
/// the consent form as a modal dialog. Every piece says it is a sample ad. The layout is the
/// screen's own, so what is drawn is what the pointer hits.
/// </summary>
internal sealed class AdOverlayRenderer(TextureCache textures, FontCache fonts)
{
    private static readonly RColor Ink = new(43, 45, 66, 255);
    private static readonly RColor Paper = new(255, 244, 224, 255);
    private static readonly RColor Accent = new(255, 90, 95, 255);
    private static readonly RColor Tag = new(255, 210, 122, 255);

    /// <summary>The window's edges in the frame's pixels: a full-screen ad and the consent dialog
    /// dim the whole window, margins included.</summary>
    public Rectangle Window { get; set; }

    public void Draw(AdScreen ads, SpriteLibrary? sprites, Vector2 screen)
    {
        var s = AdScreen.DpScale(screen);
        foreach (var slot in ads.Banners)
        {
            // A slot needs both flags: one that is visible but not loaded leaves no empty frame
            // behind.
            if (slot.Visible && slot.Loaded)
                DrawBanner(ads, slot, screen, s, sprites);
        }

        if (ads.FullScreen is { } ad)
            DrawFullScreen(ad, screen, s, sprites);
        if (ads.Consent is { } consent)
            DrawConsent(consent, screen, s);
    }

    private void DrawBanner(AdScreen ads, BannerSlot slot, Vector2 screen, float s, SpriteLibrary? sprites)
    {
        // The rectangle comes as a vector: X and Y are the top-left corner, Z the width and W the
        // height, as for the other AdScreen rectangles here.
        var r = ads.PlacedBannerRect(slot, screen);
        var rect = new Rectangle(r.X, r.Y, r.Z, r.W);
        Raylib.DrawRectangleRec(rect, Paper);
        Raylib.DrawRectangleLinesEx(rect, MathF.Max(1f, 2f * s), Ink);
        DrawTag(new Vector2(r.X + 4f * s, r.Y + 4f * s), s);
        // Every format but Banner gets the centred column; a Banner gets a row, where the icon
        // spans 34 to 68 units from the left and the text starts at 80.
        var big = slot.Format != AdFormat.Banner;
        var icon = big ? 96f * s : 34f * s;
        var iconAt = big ? new Vector2(r.X + (r.Z - icon) / 2f, r.Y + 40f * s) : new Vector2(r.X + 34f * s, r.Y + (r.W - icon) / 2f);
        DrawSprite(sprites, "melon", iconAt, icon);
        var title = big ? "Sample medium rectangle" : "Sample banner ad";
        if (big)
        {
            Centered(title, new Vector2(r.X + r.Z / 2f, r.Y + 160f * s), 20f * s, Ink);
            Centered(slot.Sdk, new Vector2(r.X + r.Z / 2f, r.Y + 190f * s), 14f * s, Ink);
        }
        else
        {
            Text(title, new Vector2(r.X + 80f * s, r.Y + 8f * s), 18f * s, Ink);
            Text(slot.Sdk, new Vector2(r.X + 80f * s, r.Y + 28f * s), 13f * s, Ink);
        }
    }

    /// <summary>
    /// Until Window is given a width, the dimming falls back to the screen's own area, starting at
    /// the origin.
    /// </summary>
    private void DimWindow(Vector2 screen, RColor color) =>
        Raylib.DrawRectangleRec(Window.Width > 0f ? Window : new Rectangle(0, 0, screen.X, screen.Y), color);

    private void DrawFullScreen(FullScreenAdView ad, Vector2 screen, float s, SpriteLibrary? sprites)
    {
        DimWindow(screen, new RColor(27, 30, 51, 235));
        var c = AdScreen.AdCard(screen);
        var card = new Rectangle(c.X, c.Y, c.Z, c.W);
        Raylib.DrawRectangleRounded(card, 0.08f, 8, Paper);
        DrawTag(new Vector2(c.X + 10f * s, c.Y + 10f * s), s);
        var middle = c.X + c.Z / 2f;
        Centered(ad.Title, new Vector2(middle, c.Y + 56f * s), 24f * s, Ink);
        DrawSprite(sprites, ad.IsRewarded ? "melon" : "boulder", new Vector2(middle - 70f * s, c.Y + 90f * s), 140f * s);
        Centered("Drawbreak - " + ad.Sdk, new Vector2(middle, c.Y + 258f * s), 16f * s, Ink);

        // The countdown: a bar that fills over the ad's length, and its text.
        var bar = new Rectangle(c.X + 24f * s, c.Y + 300f * s, c.Z - 48f * s, 14f * s);
        Raylib.DrawRectangleRounded(bar, 1f, 6, new RColor(43, 45, 66, 60));
        // Clamped so that the fill stays within its track once the elapsed time passes the length;
        // 5 s of 20 s gives 0.25, a quarter of the bar.
        var done = (float)Math.Clamp(ad.Elapsed / ad.Seconds, 0, 1);
        if (done > 0f)
            Raylib.DrawRectangleRounded(bar with { Width = bar.Width * done }, 1f, 6, Accent);
        Centered(ad.CountdownText, new Vector2(middle, c.Y + 340f * s), 18f * s, Ink);

        if (ad.CloseButtonVisible)
        {
            var b = AdScreen.CloseButton(screen);
            var centre = new Vector2(b.X + b.Z / 2f, b.Y + b.W / 2f);
            Raylib.DrawCircleV(centre, b.Z / 2f, Paper);
            // The arms reach 0.22 of the button's width along each axis: on a 50 px button that is
            // 11 px, about 15.6 px along the diagonal, inside the 25 px radius.
            var arm = b.Z * 0.22f;
            var thick = MathF.Max(2f, 4f * s);
            Raylib.DrawLineEx(centre - new Vector2(arm, arm), centre + new Vector2(arm, arm), thick, Ink);
            Raylib.DrawLineEx(centre + new Vector2(-arm, arm), centre + new Vector2(arm, -arm), thick, Ink);
        }
    }

    private void DrawConsent(ConsentPrompt prompt, Vector2 screen, float s)
    {
        DimWindow(screen, new RColor(27, 30, 51, 190));
        var d = AdScreen.ConsentDialog(screen);
        Raylib.DrawRectangleRounded(new Rectangle(d.X, d.Y, d.Z, d.W), 0.08f, 8, Paper);
        Centered(prompt.Title, new Vector2(d.X + d.Z / 2f, d.Y + 36f * s), 24f * s, Ink);
        Wrapped(prompt.Text, new Vector2(d.X + 20f * s, d.Y + 66f * s), d.Z - 40f * s, 15f * s);
        // Choice 0 is consent and 1 is decline; the same index picks rectangle, colour and label,
        // so the three must change together.
        for (var choice = 0; choice < 2; choice++)
        {
            var r = AdScreen.ConsentChoice(screen, choice);
            Raylib.DrawRectangleRounded(new Rectangle(r.X, r.Y, r.Z, r.W), 0.4f, 8, choice == 0 ? Accent : Tag);
            Centered(choice == 0 ? prompt.ConsentLabel : prompt.DeclineLabel, new Vector2(r.X + r.Z / 2f, r.Y + r.W / 2f), 18f * s, Ink);
        }
    }

    private void DrawTag(Vector2 at, float s)
    {
        Raylib.DrawRectangleRounded(new Rectangle(at.X, at.Y, 30f * s, 16f * s), 0.3f, 4, Tag);
        Text("AD", at + new Vector2(6f * s, 1f * s), 13f * s, Ink);
    }

    private void DrawSprite(SpriteLibrary? sprites, string name, Vector2 at, float side)
    {
        // A missing library or sprite only leaves the picture out; the rest of the ad is still
        // drawn.
        if (sprites is null || !sprites.TryGet(name, out var sprite) || sprite is null)
            return;
        // The side fixes the width and the height follows the source's proportions: a 200×100
        // sprite at side 96 is drawn 96×48, hanging from the top-left corner.
        var aspect = sprite.SourceSize.Y / sprite.SourceSize.X;
        var texture = textures.Get(sprite, side, side * aspect);
        // The whole texture is the source area, so one cached at another size than asked for is
        // still scaled to fit.
        Raylib.DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height),
            new Rectangle(at.X, at.Y, side, side * aspect), Vector2.Zero, 0f, RColor.White);
    }

    private void Text(string text, Vector2 at, float px, RColor color)
    {
        // The font's base size can be ignored because DrawTextEx scales to px itself: 18 px text
        // is drawn from a font requested at the 32 px step.
        var (font, _) = fonts.Get(FontLibrary.DefaultFontName, px);
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(at.X), MathF.Round(at.Y)), px, 0f, color);
    }

    private void Centered(string text, Vector2 centre, float px, RColor color)
    {
        var (font, _) = fonts.Get(FontLibrary.DefaultFontName, px);
        // Measured with the same font, size and zero spacing as the draw call below; if they
        // differed, the text would sit off centre.
        var size = Raylib.MeasureTextEx(font, text, px, 0f);
        Raylib.DrawTextEx(font, text, new Vector2(MathF.Round(centre.X - size.X / 2f), MathF.Round(centre.Y - size.Y / 2f)), px, 0f, color);
    }

    // Greedy word wrap within width.
    private void Wrapped(string text, Vector2 at, float width, float px)
    {
        var (font, _) = fonts.Get(FontLibrary.DefaultFontName, px);
        var line = "";
        var y = at.Y;
        foreach (var word in text.Split(' '))
        {
            var candidate = line.Length == 0 ? word : line + " " + word;
            // The length check lets a word wider than the whole width stand alone and overflow,
            // instead of drawing an empty line before it. Otherwise the full line is drawn, y
            // moves down 1.3 times the text size (19.5 px at 15 px), and the word opens the next
            // line.
            if (line.Length > 0 && Raylib.MeasureTextEx(font, candidate, px, 0f).X > width)
            {
                Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(at.X), MathF.Round(y)), px, 0f, Ink);
                y += px * 1.3f;
                line = word;
            }
            else
            {
                line = candidate;
            }
        }

        // The loop draws a line only when the next word overflows it, so the last one is still
        // waiting here.
        if (line.Length > 0)
            Raylib.DrawTextEx(font, line, new Vector2(MathF.Round(at.X), MathF.Round(y)), px, 0f, Ink);
    }
}
