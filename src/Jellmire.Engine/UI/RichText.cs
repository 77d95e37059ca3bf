/*
 * Turns marked-up text into styled spans in one left-to-right pass. Parse buffers characters and,
 * at a '<', hands the text up to the next '>' to TryApply, which either changes the current style
 * or refuses, leaving the tag as text. Flush closes the buffered run under the style in force, so
 * it must run before a style change. Strip reuses the same pass and keeps only the text.
 */
using System.Globalization;
using System.Text;

namespace Jellmire.Engine.UI;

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
        // An empty stack means the caller's base value, so closing a nested size or colour returns
        // to the enclosing one.
        var sizes = new Stack<float>();
        var colors = new Stack<Color>();
        // A base style counts as depth 1, so an unmatched closing tag switches it off.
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
            // Only this character is kept and scanning resumes right after it: in "<<b>x" the
            // first '<' stays as text and the x still turns bold.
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
                    // Read before the flush, so a FormatException leaves style and buffer
                    // untouched.
                    var c = Color.FromHex(v);
                    Flush();
                    colors.Push(c);
                    return true;
                }
                catch (FormatException) { return false; }
            }
            // The invariant culture reads 1.5 the same in every locale; zero and negative sizes
            // stay as text.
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
