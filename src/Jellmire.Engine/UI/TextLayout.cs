/*
 * Breaks styled spans into lines for a given width and measures their pieces for drawing;
 * horizontal placement is left to the caller. Break splits at newlines, adds words to the last
 * line and then settles heights and trailing spaces. MeasurePieces comes after it, once per list,
 * because it appends to each line's width and drop lists.
 */
namespace Jellmire.Engine.UI;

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
        // Starting with one line keeps the result non-empty even without spans, which the label's
        // Max over line widths needs.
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
            // A line without pieces, as between the breaks in "a\n\nb", still takes up the
            // fallback size's height.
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
                // Trailing spaces may hang over the edge: at width 100, a line of 60 takes a word
                // of 40 plus a space of 5, and Break later trims 105 to 100. A word wider than the
                // limit stays whole, since an empty line never wraps.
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
            // Joining equal styles makes one piece, and so one draw run, of many words.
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
            // Takes in the whole run of spaces, so "a  b" yields "a  " and "b"; leading spaces
            // become a word of their own.
            var j = i;
            while (j + 1 < s.Length && s[j + 1] == ' ') j++;
            yield return s.Substring(start, j - start + 1);
            start = j + 1;
            i = j;
        }
        if (start < s.Length) yield return s[start..];
    }
}
