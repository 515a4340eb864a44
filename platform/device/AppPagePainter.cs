/*
 * Paints one frame of another app's screen and keeps no state between calls: progress comes from
 * now and the screen's OpenedAt, the pressed look from the name in pressed. Draw lays the
 * background and the bar, then hands the rest to one page method chosen by Look. The pages stack
 * their parts downward, mostly by carrying on from the y that Paragraphs returns, and leave out
 * what would pass the bottom limit. Control rectangles come from AppPageLayout, so moving a
 * control here alone would part it from its tap area.
 */
using System.Numerics;
using Glimmerkin.Platform.Engine;
using Glimmerkin.Platform.Render;

namespace Glimmerkin.Platform.Device;

/// <summary>
/// Draws another app's full-window screen: its bar, then its page by <see cref="AppScreen.Look"/>.
/// Every text is dark ink on a light page or white on a dark fill, at least 4.5 : 1.
/// </summary>
internal static class AppPagePainter
{
    /// <summary>How long the client's joining bar takes to fill.</summary>
    public const double JoinSeconds = 3.0;

    internal const float BodySize = 48f;
    /// <summary>
    /// This is BodySize times 1.375, the same ratio Paragraphs falls back on when no line height is
    /// given, so the two should change together.
    /// </summary>
    internal const float BodyLine = 66f;
    private const float Margin = 70f;

    // The phone's own pages (and the share sheet): dark ink on a light page.
    internal static readonly Rgba Page = Rgba.FromBytes(250, 250, 252);
    internal static readonly Rgba Ink = Rgba.FromBytes(33, 33, 38);
    private static readonly Rgba Quiet = Rgba.FromBytes(84, 88, 94);
    private static readonly Rgba Card = Rgba.FromBytes(236, 234, 242);
    private static readonly Rgba Rule = Rgba.FromBytes(214, 212, 222);
    internal static readonly Rgba Shade = Rgba.FromBytes(0, 0, 0, 60);
    /// <summary>
    /// Translucent black rather than a fixed colour, so a control on the bar shows as a darker
    /// shade of whatever accent the app has.
    /// </summary>
    private static readonly Rgba BarControl = Rgba.FromBytes(0, 0, 0, 56);
    private static readonly Rgba Bubble = Rgba.FromBytes(226, 234, 252);
    private static readonly Rgba Paper = Rgba.FromBytes(255, 247, 222);
    private static readonly Rgba PaperRule = Rgba.FromBytes(236, 222, 180);

    public static void Draw(IRenderer r, AppScreen screen, Vector2 canvas, float topInset, float bottomInset, double now, string? pressed)
    {
        var bar = topInset + AppPageLayout.BarHeight;
        // The fills go from back to front: the page covers the whole canvas, the bar is laid over
        // it from the very top so that the top inset takes the accent too, and the shade strip
        // falls just below the bar.
        r.FillRect(new RectF(0, 0, canvas.X, canvas.Y), screen.Look == AppLook.Note ? Paper : Page);
        r.FillRect(new RectF(0, 0, canvas.X, bar), screen.Accent);
        r.FillRect(new RectF(0, bar, canvas.X, 10), Shade);
        var back = AppPageLayout.Back(topInset);
        Pill(r, back, "< Back", BarControl, Rgba.White, 46, pressed == "back");
        var titleLeft = back.Right + 40;
        // The 260 kept free on the right clears the Send or Save control, which takes 200 plus a
        // margin of 28 and so leaves a gap of 32.
        TextInBox.Line(r, screen.Title, new Vector2(titleLeft, back.Y), canvas.X - titleLeft - 260, 68, Rgba.White, back.Height);

        // Lowest y the page content may reach, 40 above the bottom inset. Message gets the raw
        // inset instead, because its layout method subtracts both itself.
        var bottom = canvas.Y - bottomInset - 40;
        switch (screen.Look)
        {
            case AppLook.StorePage: StorePage(r, screen, canvas, topInset, bottom, pressed); break;
            case AppLook.StoreMissing: StoreMissing(r, screen, canvas, topInset, bottom); break;
            case AppLook.Joining: Joining(r, screen, canvas, topInset, bottom, now); break;
            case AppLook.Message: Message(r, screen, canvas, topInset, bottomInset, pressed); break;
            case AppLook.Mail: Mail(r, screen, canvas, topInset, bottom, pressed); break;
            case AppLook.Note: Note(r, screen, canvas, topInset, bottom, pressed); break;
            default: Paragraphs(r, screen.Lines, new Vector2(Margin, bar + 70), canvas.X - 2 * Margin, bottom, BodySize, Ink); break;
        }
    }

    // ------------------------------------------------------------ the store

    private static void StorePage(IRenderer r, AppScreen screen, Vector2 canvas, float topInset, float bottom, string? pressed)
    {
        // A screen with the StorePage look must carry a listing; without one the next use of it
        // throws.
        var listing = screen.Listing!;
        var icon = AppPageLayout.StoreIcon(topInset);
        if (listing.Icon is { } picture) r.DrawPicture(picture, icon, Rgba.White, 48);
        else Tile(r, icon, listing.Name, 48);

        var left = icon.Right + 40;
        var width = canvas.X - left - Margin;
        // Name, developer and category beside the icon, each on its line: with large text they
        // grow as far as the icon's height leaves room, so the rating row below stays clear.
        TextInBox.Line(r, listing.Name, new Vector2(left, icon.Y), width, 64, Ink, 84);
        TextInBox.Line(r, listing.Developer, new Vector2(left, icon.Y + 94), width, 44, screen.Accent, 60);
        // The three lines start at 0, 94 and 160 below the icon's top with heights of 84, 60 and
        // 56, so the last ends at 216, inside the icon's 220.
        TextInBox.Line(r, listing.Category, new Vector2(left, icon.Y + 160), width, 40, Quiet, 56);

        // The rating and the state of the app on this phone, in two columns with a rule between.
        var row = icon.Bottom + 70;
        var half = (canvas.X - 2 * Margin) / 2;
        // Without reviews there is no rating to show, so a dash and a short note take the place of
        // both texts.
        var rated = listing.Reviews > 0;
        TextInBox.Centered(r, rated ? listing.RatingText : "\u2013", new RectF(Margin, row, half, 70), 56, Ink, 16);
        TextInBox.Centered(r, rated ? listing.ReviewsText : "No ratings yet", new RectF(Margin, row + 76, half, 50), 38, Quiet, 16);
        r.FillRect(new RectF(Margin + half - 1, row + 10, 2, 110), Rule);
        TextInBox.Centered(r, screen.Installed ? "\u2713 Installed" : "Free", new RectF(Margin + half, row, half, 70), 52, Ink, 16);
        TextInBox.Centered(r, screen.Installed ? "on this phone" : "Not installed", new RectF(Margin + half, row + 76, half, 50), 38, Quiet, 16);

        var button = AppPageLayout.StoreButton(canvas, topInset);
        // Either name gives the pressed look, so it does not depend on which of the two labels the
        // button bears.
        Pill(r, button, screen.Installed ? "Open" : "Install", screen.Accent, Rgba.White, 54, pressed is "open" or "install");

        var about = button.Bottom + 80;
        // On a short canvas the page ends at the button, rather than showing a heading with no
        // room under it.
        if (about + 60 > bottom) return;
        TextInBox.Line(r, "About this app", new Vector2(Margin, about), canvas.X - 2 * Margin, 52, Ink, 64);
        // An empty description moves the package name up to where the description would begin.
        // Otherwise the description is held to eight lines and to a limit 60 higher than the
        // page's, which keeps some space for the package name; that line is still dropped if it
        // does not fit.
        var y2 = listing.About.Length == 0 ? about + 80
            : Paragraphs(r, [listing.About], new Vector2(Margin, about + 80), canvas.X - 2 * Margin, bottom - 60, 44, Ink, lineHeight: 62, maxLines: 8) + 20;
        Paragraphs(r, [listing.Package], new Vector2(Margin, y2), canvas.X - 2 * Margin, bottom, 40, Quiet);
    }

    private static void StoreMissing(IRenderer r, AppScreen screen, Vector2 canvas, float topInset, float bottom)
    {
        var top = AppPageLayout.PageTop(topInset);
        var width = canvas.X - 2 * Margin;
        var y = Paragraphs(r, ["We couldn't find that page"], new Vector2(Margin, top), width, bottom, 60, Ink, lineHeight: 76);
        y = Paragraphs(r, ["The store was asked for:"], new Vector2(Margin, y + 24), width, bottom, 44, Quiet);
        // The link is taken from the last of the screen's lines; with no lines at all it counts as
        // empty and gets the placeholder below.
        var asked = screen.Lines.Count > 0 ? screen.Lines[^1] : "";
        var lines = OverlayText.Wrap(r, asked.Length == 0 ? "(an empty link)" : asked, 44, width - 80);
        // The card is sized from the wrapped lines before they are drawn, because it has to lie
        // under them. At a text scale of 1, three lines make it 3 * 60 + 60 = 240 high. Ten lines
        // count as eight, giving 540, and the limit passed to Paragraphs then lets eight lines
        // through, the last ending in "…".
        var box = new RectF(Margin, y + 20, width, Math.Min(lines.Count, 8) * 60 * TextInBox.ScaleOf(r) + 60);
        r.FillRect(box, Card, 32);
        Paragraphs(r, lines, new Vector2(Margin + 40, box.Y + 30), width - 80, Math.Min(bottom, box.Bottom - 20), 44, Ink, lineHeight: 60);
    }

    // ------------------------------------------------------------ the client

    private static void Joining(IRenderer r, AppScreen screen, Vector2 canvas, float topInset, float bottom, double now)
    {
        var top = AppPageLayout.PageTop(topInset);
        var width = canvas.X - 2 * Margin;
        var place = screen.Place;
        var art = new RectF(Margin, top, width, width * 680f / 920f);
        if (place?.Picture is { } picture)
        {
            // The picture keeps its proportions at full width: 920 by 680 drawn 940 wide becomes
            // about 695 high. The lower bound of 1 avoids a division by zero for a picture without
            // width.
            art = art with { Height = width * picture.Height / Math.Max(1f, picture.Width) };
            r.DrawPicture(picture, art, Rgba.White, 40);
        }
        else
        {
            art = art with { Height = 360 };
            Tile(r, art, place?.Title ?? "Place", 40);
        }

        // An unknown place is still named, by its id, and the creator's line is then left out.
        var title = place?.Title ?? "Place " + screen.PlaceId;
        var y = Paragraphs(r, [title], new Vector2(Margin, art.Bottom + 40), width, bottom, 68, Ink, lineHeight: 84, maxLines: 2);
        if (place is not null) y = Paragraphs(r, ["by " + place.Creator], new Vector2(Margin, y + 4), width, bottom, 44, Quiet, maxLines: 1);

        // A short joining bar, then the place is joined.
        var done = (float)Math.Clamp((now - screen.OpenedAt) / JoinSeconds, 0, 1);
        y += 40;
        // The cast applies before the remainder, so the dots run 1, 2, 3 and start again, changing
        // three times a second. At now = 0.5 the product 1.5 becomes 1, which gives two dots.
        var label = done < 1 ? "Joining" + new string('.', 1 + (int)(now * 3) % 3) : "Joined \u2013 have fun!";
        TextInBox.Line(r, label, new Vector2(Margin, y), width, 46, Ink, 60);
        var track = new RectF(Margin, y + 70, width, 22);
        r.FillRect(track, Card, 11);
        if (done > 0) r.FillRect(track with { Width = track.Width * done }, screen.Accent, 11);

        y = track.Bottom + 60;
        if (y + 60 > bottom) return;
        TextInBox.Line(r, "Installed mods", new Vector2(Margin, y), width, 52, Ink, 64);
        y += 80;
        if (screen.Mods.Count == 0)
        {
            Paragraphs(r, ["No mods installed."], new Vector2(Margin, y), width, bottom, 44, Quiet);
            return;
        }
        foreach (var mod in screen.Mods)
        {
            // Rows that would pass the bottom are left out whole; a row is 100 high and the next
            // starts 116 further down.
            if (y + 110 > bottom) return;
            var row = new RectF(Margin, y, width, 100);
            r.FillRect(row, Card, 28);
            // The size text takes its measured width, but at most a third of the row, so that a
            // long one cannot squeeze out the name. The name gets what is left after 36 of padding
            // on both sides and a gap of 30 between the two.
            var size = Math.Min(r.MeasureText(mod.Size, 40).X, width / 3);
            TextInBox.Line(r, mod.Name, new Vector2(row.X + 36, row.Y + 12), width - 72 - size - 30, 44, Ink, row.Height - 24);
            TextInBox.Line(r, mod.Size, new Vector2(row.Right - 36 - size, row.Y + 12), size, 40, Quiet, row.Height - 24);
            y += 116;
        }
    }

    // ------------------------------------------------------------ shared texts

    private static void Message(IRenderer r, AppScreen screen, Vector2 canvas, float topInset, float bottomInset, string? pressed)
    {
        var top = AppPageLayout.PageTop(topInset);
        var to = Math.Min(r.MeasureText("To:", 46).X, 200);
        TextInBox.Line(r, "To:", new Vector2(Margin, top), to, 46, Ink, 60);
        TextInBox.Line(r, "Choose a contact", new Vector2(Margin + to + 30, top), canvas.X - 2 * Margin - to - 30, 46, Quiet, 60);
        r.FillRect(new RectF(0, top + 80, canvas.X, 2), Rule);

        // The message sits in the box being written, at the bottom beside its send button.
        var send = AppPageLayout.MessageSend(canvas, bottomInset);
        // The box starts at x = 40, so this width ends it 30 short of the send button. With the
        // button at 840 the width is 770 and the right edge 810.
        var width = send.X - 30 - Margin + 30;
        var lines = new List<string>();
        // The subject, if there is one, becomes the first lines of the same message, and counts
        // towards the room like the rest.
        if (!string.IsNullOrEmpty(screen.Subject)) lines.AddRange(OverlayText.Wrap(r, screen.Subject, 44, width - 80));
        lines.AddRange(OverlayText.Wrap(r, screen.Text ?? "", 44, width - 80));
        var step = 58 * TextInBox.ScaleOf(r);
        // Lines that fit between 140 below the page's top and the button's lower edge, after 60 of
        // padding. The next line raises the result to at least one, so some text shows even on a
        // very low canvas.
        var room = (int)((send.Bottom - (top + 140) - 60) / step);
        var shown = Clip(lines, Math.Max(1, room));
        // The box stands on the button's lower edge and grows upward with its text: three lines at
        // scale 1 make it 3 * 58 + 60 = 234 high. The 58 here has to match the line height given
        // to Paragraphs, or the text would not fill the box evenly.
        var box = new RectF(40, send.Bottom - (shown.Count * step + 60), width, shown.Count * step + 60);
        r.FillRect(box, Bubble, 40);
        Paragraphs(r, shown, new Vector2(box.X + 40, box.Y + 30), width - 80, box.Bottom, 44, Ink, lineHeight: 58);
        Pill(r, send, "Send", screen.Accent, Rgba.White, 50, pressed == "send");
    }

    private static void Mail(IRenderer r, AppScreen screen, Vector2 canvas, float topInset, float bottom, string? pressed)
    {
        Pill(r, AppPageLayout.BarAction(canvas, topInset), "Send", BarControl, Rgba.White, 46, pressed == "send");
        var y = AppPageLayout.PageTop(topInset) - 20;
        // The labels' column is as wide as the wider label at the phone's font size.
        var column = Math.Min(Math.Max(r.MeasureText("From", 44).X, r.MeasureText("To", 44).X), 300) + 40;
        // Rows are at least 100 high and grow with the measured text, so large phone fonts do not
        // run into the rule below.
        var rowHeight = Math.Max(100, r.MeasureText("Ag", 44).Y + 40);
        // The last value marks a placeholder, which is drawn in the quieter colour, while a
        // filled-in address is drawn in ink.
        foreach (var (label, value, quiet) in new[] { ("From", "me@phone.example", false), ("To", "Add recipients", true) })
        {
            TextInBox.Line(r, label, new Vector2(Margin, y + 10), column - 40, 44, Quiet, rowHeight - 20);
            TextInBox.Line(r, value, new Vector2(Margin + column, y + 10), canvas.X - 2 * Margin - column, 44, quiet ? Quiet : Ink, rowHeight - 20);
            y += rowHeight;
            r.FillRect(new RectF(0, y, canvas.X, 2), Rule);
        }
        var subject = string.IsNullOrEmpty(screen.Subject) ? "(no subject)" : screen.Subject;
        y = Paragraphs(r, [subject], new Vector2(Margin, y + 30), canvas.X - 2 * Margin, bottom, 52, Ink, lineHeight: 68, maxLines: 2) + 10;
        r.FillRect(new RectF(0, y, canvas.X, 2), Rule);
        Paragraphs(r, [screen.Text ?? ""], new Vector2(Margin, y + 40), canvas.X - 2 * Margin, bottom, 44, Ink, lineHeight: 62);
    }

    private static void Note(IRenderer r, AppScreen screen, Vector2 canvas, float topInset, float bottom, string? pressed)
    {
        // Save answers to the pressed name "send", the same as the mail's and message's buttons;
        // only the label differs.
        Pill(r, AppPageLayout.BarAction(canvas, topInset), "Save", BarControl, Rgba.White, 46, pressed == "send");
        var top = AppPageLayout.PageTop(topInset);
        var width = canvas.X - 2 * Margin;
        var y = Paragraphs(r, [string.IsNullOrEmpty(screen.Subject) ? "Untitled note" : screen.Subject], new Vector2(Margin, top), width, bottom, 60, Ink, lineHeight: 76, maxLines: 2);
        TextInBox.Line(r, "Edited just now", new Vector2(Margin, y + 6), width, 38, Quiet, 56);
        y += 80;
        // Ruled paper under the note's lines.
        var ruled = 64 * TextInBox.ScaleOf(r);
        // Each rule lies 12 above the start of the next text line. At scale 1 the first line
        // starts at y + 8 and its rule is at y + 60, with the next line at y + 72. The spacing
        // must equal the line height used below, or text and rules drift apart down the page. The
        // rules go on to the bottom even when the text is short.
        for (var line = y + 8 + ruled - 12; line < bottom; line += ruled) r.FillRect(new RectF(Margin, line, width, 2), PaperRule);
        Paragraphs(r, [screen.Text ?? ""], new Vector2(Margin, y + 8), width, bottom, 44, Ink, lineHeight: 64);
    }

    // ------------------------------------------------------------ helpers

    /// <summary>Draws wrapped paragraphs from <paramref name="at"/> down to <paramref name="bottom"/>; returns the y below the last line drawn.</summary>
    private static float Paragraphs(IRenderer r, IEnumerable<string> paragraphs, Vector2 at, float width, float bottom, float size, Rgba color,
        float? lineHeight = null, int maxLines = int.MaxValue)
    {
        // Lines part as far as the phone's font size makes them tall.
        var step = (lineHeight ?? size * 1.375f) * TextInBox.ScaleOf(r);
        var y = at.Y;
        var lines = paragraphs.SelectMany(p => OverlayText.Wrap(r, p, size, width)).ToList();
        // What does not fit above the bottom is left out, the last line shown ending in "…".
        var drawn = size * TextInBox.ScaleOf(r);
        // The last line needs only its own height, not a full step, hence the 1 added. With y =
        // 100, bottom = 300, a height of 44 and a step of 62, 156 / 62 rounds down to 2 and three
        // lines fit. Floor matters when nothing fits: -0.5 becomes -1 and gives no lines, where a
        // plain cast would give 0 and let one through.
        var room = (int)Math.Floor((bottom - y - drawn) / step) + 1;
        foreach (var line in Clip(lines, Math.Max(0, Math.Min(maxLines, room))))
        {
            if (y + drawn > bottom) break;
            r.DrawTextLine(line, new Vector2(at.X, y), size, color);
            y += step;
        }
        // With no line drawn this is the starting y, so the caller's next part moves up into the
        // space.
        return y;
    }

    /// <summary>At most <paramref name="max"/> lines, the last one ending in "…" when some were left out.</summary>
    private static List<string> Clip(List<string> lines, int max)
    {
        if (lines.Count <= max) return lines;
        // Has to come before the last line is touched, since an empty list has none.
        if (max <= 0) return [];
        var kept = lines.Take(max).ToList();
        kept[^1] = kept[^1].TrimEnd() + "\u2026";
        return kept;
    }

    private static void Pill(IRenderer r, RectF box, string label, Rgba fill, Rgba ink, float size, bool pressed)
    {
        // Pressed: a darker face, pushed in a little, as the app's own buttons do.
        var face = pressed ? new RectF(box.X + 4, box.Y + 4, box.Width - 8, box.Height - 8) : box;
        // A radius of half the height makes the ends fully round, and it is taken from the
        // shrunken face so that they stay so while pressed.
        r.FillRect(face, fill, face.Height / 2);
        if (pressed) r.FillRect(face, Rgba.FromBytes(0, 0, 0, 70), face.Height / 2);
        TextInBox.Centered(r, label, face, size, ink, 24);
    }

    /// <summary>A lettered tile for an app or place without a picture, in a colour of its name.</summary>
    private static void Tile(IRenderer r, RectF box, string name, float radius)
    {
        r.FillRect(box, TileColor(name), radius);
        // An empty name has no first letter to cut, so it shows a question mark.
        var letter = name.Length > 0 ? name[..1].ToUpperInvariant() : "?";
        TextInBox.Centered(r, letter, box, Math.Min(box.Height, box.Width) * 0.5f, Rgba.White);
    }

    // Dark enough for a white letter.
    private static readonly Rgba[] TileColors =
    [
        Rgba.FromBytes(94, 53, 177), Rgba.FromBytes(0, 105, 92), Rgba.FromBytes(173, 20, 87),
        Rgba.FromBytes(21, 101, 192), Rgba.FromBytes(191, 54, 12), Rgba.FromBytes(46, 125, 50),
    ];

    /// <summary>A dark colour of <paramref name="name"/>'s own, on which a white letter reads.</summary>
    internal static Rgba TileColor(string name)
    {
        var h = 0;
        // The mask clears the sign bit after an overflow, which keeps the index below from going
        // negative. "AB" gives 65 * 31 + 66 = 2081, and 2081 % 6 = 5 picks the last colour. Unlike
        // string.GetHashCode, which varies between processes in .NET, this gives a name the same
        // colour in every run.
        foreach (var c in name) h = (h * 31 + c) & 0x7fffffff;
        return TileColors[h % TileColors.Length];
    }
}
