using System.Numerics;

namespace Jellmire.Engine.UI;

/// <summary>
/// What both text label kinds share: text, font size, colour, alignment, wrapping and an
/// optional shrink-to-fit. The label draws inside its element's rect.
/// </summary>
public abstract class TextLabelBase : UiGraphic
{
    [SceneField] private string text = "";

    public float FontSize = 32f;
    public TextAlign Align = TextAlign.Left;
    public TextVAlign VAlign = TextVAlign.Middle;
    public bool Wrap = true;
    public bool Bold;
    public bool Italic;

    /// <summary>Shrink the font (down to <see cref="MinFontSize"/>) until the text fits the rect.</summary>
    public bool AutoSize;
    public float MinFontSize = 10f;

    protected TextLabelBase() => RaycastTarget = false;

    public string Text
    {
        get => text;
        set => text = value ?? "";
    }

    /// <summary>Whether inline tags are read as markup.</summary>
    protected abstract bool ParsesTags { get; }

    /// <summary>The text as the player reads it (markup removed).</summary>
    public string VisibleText => ParsesTags ? RichText.Strip(text) : text;

    /// <summary>Caret position (in characters of the shown text) an input field asks to be drawn, or −1.</summary>
    internal int CaretIndex { get; set; } = -1;

    /// <summary>Set by an input field: a single line wider than the rect slides sideways to keep the caret in view.</summary>
    internal bool FollowsCaret { get; set; }

    // How far such a line is slid left, kept between frames so the view only moves when the caret leaves it.
    private float scrollX;

    internal List<StyledSpan> Spans(float size) =>
        ParsesTags ? RichText.Parse(text, size, Color.White, Bold, Italic) : [new StyledSpan(text, size, Color.White, Bold, Italic)];

    /// <summary>The text broken into lines, with what it was broken for; kept until one of those changes.</summary>
    private sealed class LaidOut
    {
        public required string Text;
        public required float FontSize, MinFontSize, Width, Height;
        public required bool AutoSize, Wrap, Bold, Italic, Tags;
        public required ITextMeasurer Measurer;
        public required float Size;
        public required List<TextLayout.Line> Lines;
        public float Total;
        public Vector2 Preferred;
        public int CaretFor = int.MinValue, CaretLine;
        public float CaretBefore;
    }

    private LaidOut? laidOut;

    /// <summary>The kept line layout (tests see whether it was made again).</summary>
    internal object? LaidOutLines => laidOut;

    /// <summary>The lines for the current text, settings and rect: broken again only when one of them changed.</summary>
    private LaidOut Lines()
    {
        var r = Element.LocalRect;
        var m = UiSystem.For(Engine).Measurer;
        if (laidOut is { } l && ReferenceEquals(l.Measurer, m) && l.FontSize == FontSize && l.AutoSize == AutoSize && l.Wrap == Wrap
            && l.Bold == Bold && l.Italic == Italic && l.Tags == ParsesTags && l.Width == r.Width
            && (!AutoSize || (l.Height == r.Height && l.MinFontSize == MinFontSize)) && string.Equals(l.Text, text, StringComparison.Ordinal))
            return l;
        var size = AutoSize ? ShrunkSize(r, m) : FontSize;
        var lines = TextLayout.Break(Spans(size), r.Width, Wrap, m, size);
        TextLayout.MeasurePieces(lines, m);
        var fresh = new LaidOut
        {
            Text = text, FontSize = FontSize, MinFontSize = MinFontSize, Width = r.Width, Height = r.Height,
            AutoSize = AutoSize, Wrap = Wrap, Bold = Bold, Italic = Italic, Tags = ParsesTags, Measurer = m,
            Size = size, Lines = lines,
        };
        fresh.Total = lines.Sum(x => x.Height);
        fresh.Preferred = new Vector2(lines.Max(x => x.Width), fresh.Total);
        return laidOut = fresh;
    }

    private float ShrunkSize(Rect r, ITextMeasurer m)
    {
        for (var size = FontSize; size > MinFontSize; size -= 1f)
        {
            var lines = TextLayout.Break(Spans(size), r.Width, Wrap, m, size);
            if (lines.Sum(l => l.Height) <= r.Height + 0.01f && lines.All(l => l.Width <= r.Width + 0.01f)) return size;
        }
        return MinFontSize;
    }

    /// <summary>The font size used after shrink-to-fit.</summary>
    public float EffectiveFontSize => AutoSize ? Lines().Size : FontSize;

    /// <summary>The size the text needs when laid out in the current width.</summary>
    public Vector2 PreferredSize => Lines().Preferred;

    internal override void Build(UiDrawItem item)
    {
        item.Kind = UiDrawKind.Text;
        var baseColor = DrawColor;
        item.Color = baseColor;
        var r = Element.LocalRect;
        var laid = Lines();
        var size = laid.Size;
        var lines = laid.Lines;
        var total = laid.Total;
        var y = VAlign switch
        {
            TextVAlign.Top => r.YMax,
            TextVAlign.Bottom => r.Y + total,
            _ => r.Y + (r.Height + total) / 2,
        };
        var caretWidth = Math.Max(2f, size * 0.08f);
        var slid = SlideToCaret(laid, r, caretWidth);
        var consumed = 0;
        for (var li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            var x = slid is { } s ? r.X - s : Align switch
            {
                TextAlign.Right => r.XMax - line.Width,
                TextAlign.Center => r.X + (r.Width - line.Width) / 2,
                _ => r.X,
            };
            var startX = x;
            var lineChars = 0;
            for (var pi = 0; pi < line.Pieces.Count; pi++)
            {
                var piece = line.Pieces[pi];
                var c = piece.Color * baseColor;
                var w = line.PieceWidths[pi];
                // Smaller pieces sit on the line's baseline, not its top.
                item.Runs.Add(new TextRun(piece.Text, new Vector2(x, y - line.PieceDrops[pi] * 0.8f), piece.FontSize, c, piece.Bold, piece.Italic, w));
                x += w;
                lineChars += piece.Text.Length;
            }
            if (CaretIndex >= consumed && CaretIndex <= consumed + lineChars && item.Caret is null)
            {
                item.Caret = new Rect(startX + CaretBefore(laid, li, consumed), y - line.Height, caretWidth, line.Height);
            }
            consumed += lineChars;
            y -= line.Height;
        }
    }

    // Width of the line's text before the caret, measured again only when the caret moved.
    private float CaretBefore(LaidOut laid, int li, int consumed)
    {
        if (laid.CaretFor != CaretIndex || laid.CaretLine != li)
        {
            laid.CaretBefore = LineTextBefore(laid.Lines[li], CaretIndex - consumed, laid.Measurer);
            laid.CaretFor = CaretIndex;
            laid.CaretLine = li;
        }
        return laid.CaretBefore;
    }

    /// <summary>
    /// How far an input field's line is slid left so the caret stays inside the rect, or null when
    /// it fits (it is then aligned as usual). Without the caret (no focus) the line shows its start.
    /// </summary>
    private float? SlideToCaret(LaidOut laid, Rect r, float caretWidth)
    {
        if (!FollowsCaret || laid.Lines.Count != 1 || laid.Lines[0].Width <= r.Width)
        {
            scrollX = 0f;
            return null;
        }
        if (CaretIndex < 0) return scrollX = 0f;
        var at = CaretBefore(laid, 0, 0);
        if (at + caretWidth - scrollX > r.Width) scrollX = at + caretWidth - r.Width;
        if (at < scrollX) scrollX = at;
        // Never slide further than the end needs: deleting from the end brings text back in from the left.
        return scrollX = Math.Clamp(scrollX, 0f, Math.Max(laid.Lines[0].Width, at) + caretWidth - r.Width);
    }

    private static float LineTextBefore(TextLayout.Line line, int chars, ITextMeasurer m)
    {
        float w = 0;
        foreach (var p in line.Pieces)
        {
            if (chars <= 0) break;
            var take = Math.Min(chars, p.Text.Length);
            w += m.Width(p.Text[..take], p.FontSize, p.Bold);
            chars -= take;
        }
        return w;
    }
}
