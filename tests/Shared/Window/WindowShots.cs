/*
 * Turns a dump file into boxes keyed by path, and compares colours within a tolerance.
 */
using System.Globalization;

namespace Jellmire.TestSupport.Window;

public static class WindowShots
{
    /// <summary>Reads a dump file: path, x, y, w, h, visible, text (tab-separated).</summary>
    public static Dictionary<string, Box> Dump(string path)
    {
        var map = new Dictionary<string, Box>();
        foreach (var line in File.ReadAllLines(path))
        {
            var f = line.Split('\t');
            float N(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
            // A repeated path keeps its last line; a line without a seventh field gets empty text.
            map[f[0]] = new Box(N(1), N(2), N(3), N(4), f[5] == "1", f.Length > 6 ? f[6] : "");
        }
        return map;
    }

    /// <summary>
    /// Channels are compared one by one, limit included: by default red 200 matches 240 but not
    /// 241.
    /// </summary>
    public static bool Near((int R, int G, int B) c, (int R, int G, int B) want, int tolerance = 40) =>
        Math.Abs(c.R - want.R) <= tolerance && Math.Abs(c.G - want.G) <= tolerance && Math.Abs(c.B - want.B) <= tolerance;
}
