using System.Globalization;
using System.Numerics;
using System.Text;

namespace Jellmire.Engine.UI;

public enum TextAlign { Left, Center, Right }
public enum TextVAlign { Top, Middle, Bottom }

/// <summary>
/// Measures text for layout. The desktop host installs one backed by its real font; the default
/// is a fixed-width estimate so layout and tests work without a window.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width of a piece of text at a font size, in the same units as the size.</summary>
    float Width(string text, float fontSize, bool bold);

    /// <summary>Height of one line at a font size.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Every character is 0.55 of the font size wide (0.6 when bold); lines are 1.2 sizes high.</summary>
public sealed class SimpleTextMeasurer : ITextMeasurer
{
    public float Width(string text, float fontSize, bool bold) => new StringInfo(text).LengthInTextElements * fontSize * (bold ? 0.6f : 0.55f);
    public float LineHeight(float fontSize) => fontSize * 1.2f;
}

/// <summary>
/// Remembers what a measurer said about each piece of text at each size, so a word is measured
/// once however often labels are laid out again (the window's measurer asks the font library).
/// </summary>
internal sealed class TextMeasureCache(ITextMeasurer inner) : ITextMeasurer
{
    private const int Limit = 8192;
    private readonly Dictionary<(string, float, bool), float> widths = [];

    public ITextMeasurer Inner => inner;

    public float Width(string text, float fontSize, bool bold)
    {
        var key = (text, fontSize, bold);
        if (widths.TryGetValue(key, out var w)) return w;
        w = inner.Width(text, fontSize, bold);
        if (widths.Count >= Limit) widths.Clear(); // changing texts (timers, scores) must not grow it for ever
        widths[key] = w;
        return w;
    }

    public float LineHeight(float fontSize) => inner.LineHeight(fontSize);
}

/// <summary>A piece of text in one style, before it is placed.</summary>
public readonly record struct StyledSpan(string Text, float FontSize, Color Color, bool Bold, bool Italic);

/// <summary>
/// The simple inline markup of rich-text labels: &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB(AA)&gt;
/// and &lt;size=N&gt; with their closing tags. Anything else, including unknown or broken tags,
/// stays as text.
/// </summary>
public static class RichText
{
    public static List<StyledSpan> Parse(string text, float fontSize, Color color, bool bold, bool italic)
    {
        var spans = new List<StyledSpan>();
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        int boldDepth = bold ? 1 : 0, italicDepth = italic ? 1 : 0;
        var sb = new StringBuilder();
        void Flush()
        {
            if (sb.Length == 0) return;
            spans.Add(new StyledSpan(sb.ToString(), sizes.Count > 0 ? sizes.Peek() : fontSize,
                colors.Count > 0 ? colors.Peek() : color, boldDepth > 0, italicDepth > 0));
            sb.Clear();
        }
        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.Substring(i + 1, close - i - 1);
                    if (TryApply(tag))
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(text[i]);
            i++;
        }
        Flush();
        return spans;

        bool TryApply(string tag)
        {
            switch (tag)
            {
                case "b": Flush(); boldDepth++; return true;
                case "/b": Flush(); boldDepth = Math.Max(0, boldDepth - 1); return true;
                case "i": Flush(); italicDepth++; return true;
                case "/i": Flush(); italicDepth = Math.Max(0, italicDepth - 1); return true;
                case "/color": Flush(); if (colors.Count > 0) colors.Pop(); return true;
                case "/size": Flush(); if (sizes.Count > 0) sizes.Pop(); return true;
            }
            if (tag.StartsWith("color=", StringComparison.Ordinal))
            {
                var v = tag[6..].Trim('"');
                try
                {
                    var c = Color.FromHex(v);
                    Flush();
                    colors.Push(c);
                    return true;
                }
                catch (FormatException) { return false; }
            }
            if (tag.StartsWith("size=", StringComparison.Ordinal)
                && float.TryParse(tag[5..], NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0)
            {
                Flush();
                sizes.Push(size);
                return true;
            }
            return false;
        }
    }

    /// <summary>The text without its markup: what the player reads.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder();
        foreach (var s in Parse(text, 1, Color.White, false, false)) sb.Append(s.Text);
        return sb.ToString();
    }
}

/// <summary>Lays styled text out in lines inside a width: wrapping at spaces, then aligning.</summary>
internal static class TextLayout
{
    internal sealed class Line
    {
        public readonly List<StyledSpan> Pieces = [];
        public float Width;
        public float Height;

        /// <summary>Each piece's measured width, and how far it drops below the line's top to sit on its baseline.</summary>
        public readonly List<float> PieceWidths = [];
        public readonly List<float> PieceDrops = [];
    }

    /// <summary>Measures every piece once the lines are final, so drawing does not measure again.</summary>
    public static void MeasurePieces(List<Line> lines, ITextMeasurer m)
    {
        foreach (var line in lines)
            foreach (var piece in line.Pieces)
            {
                line.PieceWidths.Add(m.Width(piece.Text, piece.FontSize, piece.Bold));
                line.PieceDrops.Add(line.Height - m.LineHeight(piece.FontSize));
            }
    }

    public static List<Line> Break(List<StyledSpan> spans, float maxWidth, bool wrap, ITextMeasurer m, float fallbackSize)
    {
        var lines = new List<Line> { new() };
        foreach (var span in spans)
        {
            var parts = span.Text.Replace("\r\n", "\n").Split('\n');
            for (var p = 0; p < parts.Length; p++)
            {
                if (p > 0) lines.Add(new Line());
                AddWords(span with { Text = parts[p] });
            }
        }
        foreach (var l in lines)
        {
            if (l.Height <= 0) l.Height = m.LineHeight(l.Pieces.Count > 0 ? l.Pieces.Max(x => x.FontSize) : fallbackSize);
            // Trailing spaces do not count for alignment and fitting.
            if (l.Pieces.Count > 0 && l.Pieces[^1] is var last && last.Text.EndsWith(' '))
                l.Width -= m.Width(last.Text, last.FontSize, last.Bold) - m.Width(last.Text.TrimEnd(' '), last.FontSize, last.Bold);
        }
        return lines;

        void AddWords(StyledSpan span)
        {
            if (span.Text.Length == 0) return;
            // Words keep their trailing spaces so they join back exactly.
            foreach (var word in SplitKeepingSpaces(span.Text))
            {
                var line = lines[^1];
                var w = m.Width(word, span.FontSize, span.Bold);
                if (wrap && line.Pieces.Count > 0 && line.Width + m.Width(word.TrimEnd(), span.FontSize, span.Bold) > maxWidth + 0.01f)
                {
                    line = new Line();
                    lines.Add(line);
                }
                Append(line, span with { Text = word }, w);
            }
        }

        void Append(Line line, StyledSpan piece, float width)
        {
            if (line.Pieces.Count > 0 && line.Pieces[^1] is var last
                && last.FontSize == piece.FontSize && last.Color == piece.Color && last.Bold == piece.Bold && last.Italic == piece.Italic)
                line.Pieces[^1] = last with { Text = last.Text + piece.Text };
            else line.Pieces.Add(piece);
            line.Width += width;
            line.Height = Math.Max(line.Height, m.LineHeight(piece.FontSize));
        }
    }

    private static IEnumerable<string> SplitKeepingSpaces(string s)
    {
        var start = 0;
        for (var i = 0; i < s.Length; i++)
        {
            if (s[i] != ' ') continue;
            var j = i;
            while (j + 1 < s.Length && s[j + 1] == ' ') j++;
            yield return s.Substring(start, j - start + 1);
            start = j + 1;
            i = j;
        }
        if (start < s.Length) yield return s[start..];
    }
}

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

/// <summary>The plain text label: no markup, the text shows as it is.</summary>
public sealed class TextLabel : TextLabelBase
{
    protected override bool ParsesTags => false;
}

/// <summary>
/// The rich-text label: reads &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB(AA)&gt; and &lt;size=N&gt;;
/// plain text shows unchanged.
/// </summary>
public sealed class RichTextLabel : TextLabelBase
{
    /// <summary>Off shows tags as typed (input fields turn it off for what the player types).</summary>
    public bool ReadTags = true;

    protected override bool ParsesTags => ReadTags;
}
