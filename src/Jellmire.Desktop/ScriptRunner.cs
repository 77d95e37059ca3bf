using System.Globalization;
using System.Numerics;
using System.Text;
using Jellmire.Engine;
using Jellmire.Engine.UI;
using Raylib_cs;

namespace Jellmire.Desktop;

using Engine = Jellmire.Engine.Engine;

/// <summary>
/// Runs a step file for end-to-end tests: every frame lasts exactly 1/60 s, so a run does the
/// same on any machine. One step per line; '#' starts a comment. Elements are named by path
/// from a top-level object ("Canvas/Login/SignIn") or by a single name found anywhere. Points
/// are window pixels with the origin at the top-left, as in the screenshots.
///
/// A step may start with a time: "@2.5s" or "@150f" waits until that script time or frame;
/// "+0.5s" or "+30f" waits that long after the previous step. Without one, a step runs in the
/// frame after the previous step: one step per frame, so a check sees what the input before it did.
///
/// <code>
/// click PATH                  press and release on the element's centre
/// click-at X Y                press and release at a point
/// press PATH | press-at X Y   press (held until a release)
/// release-at X Y              release the held press there
/// drag PATH DX DY [FRAMES]    press on the element, move by (DX, DY) pixels over FRAMES frames (10), release
/// drag-at X1 Y1 X2 Y2 [FRAMES]
/// type TEXT...                type the rest of the line into the focused field
/// key NAME                    press and release a key (Enter, Tab, Space, Backspace, A, Left, ...)
/// hold NAME | let-go NAME     hold a key down / release it
/// wait SECONDS
/// wait-visible PATH [SECONDS] wait until the element is visible (5 s by default), else fail
/// expect-text PATH TEXT...    fail unless the element shows exactly this text
/// expect-visible PATH | expect-hidden PATH
/// screenshot FILE.png         save what this frame drew (relative paths are from the script's folder)
/// dump FILE                   write every element's window rect, visibility and text (tab-separated)
/// quit [CODE]                 end the run (the end of the file quits with 0 too)
/// </code>
/// A failing step (an unknown element, a timeout, a wrong text) ends the run with exit code 2
/// and a line naming the script line.
/// </summary>
public sealed class ScriptRunner
{
    public const float FrameTime = 1f / 60f;

    private sealed record Step(int Line, string Verb, string[] Args, string Rest, Timing? When);

    private readonly record struct Timing(bool Relative, bool Frames, double Amount);

    private readonly List<Step> steps;
    private readonly Engine engine;
    private int index;
    private long frame; // frames begun so far
    private long lastStepFrame;
    private IEnumerator<bool>? running; // a step that spans frames (drag, waits)
    private Step? afterDraw;

    private ScriptRunner(List<Step> steps, Engine engine)
    {
        this.steps = steps;
        this.engine = engine;
    }

    public bool Finished { get; private set; }
    public int ExitCode { get; private set; }
    public string? Failure { get; private set; }

    private UiDriver Driver => engine.Ui.Driver;
    private double ScriptTime => frame * (double)FrameTime;

    public static ScriptRunner Load(string path, Engine engine)
    {
        if (!File.Exists(path)) throw new ScriptException($"the script '{path}' does not exist");
        var runner = Parse(File.ReadAllLines(path), engine);
        runner.BaseFolder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        return runner;
    }

    /// <summary>Relative screenshot and dump paths are taken from here (the script's folder).</summary>
    public string BaseFolder { get; set; } = Directory.GetCurrentDirectory();

    public static ScriptRunner Parse(IReadOnlyList<string> lines, Engine engine)
    {
        var steps = new List<Step>();
        for (var i = 0; i < lines.Count; i++)
        {
            var text = lines[i].Trim();
            if (text.Length == 0 || text.StartsWith('#')) continue;
            var line = i + 1;
            Timing? when = null;
            if (text[0] is '@' or '+')
            {
                var sp = text.IndexOf(' ');
                var token = sp < 0 ? text : text[..sp];
                when = ParseTiming(token, line);
                text = sp < 0 ? "" : text[(sp + 1)..].TrimStart();
                if (text.Length == 0) throw new ScriptException($"line {line}: a time needs a step after it");
            }
            var firstSpace = text.IndexOf(' ');
            var verb = (firstSpace < 0 ? text : text[..firstSpace]).ToLowerInvariant();
            var rest = firstSpace < 0 ? "" : text[(firstSpace + 1)..];
            var args = rest.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            var step = new Step(line, verb, args, rest, when);
            Validate(step);
            steps.Add(step);
        }
        return new ScriptRunner(steps, engine);
    }

    private static Timing ParseTiming(string token, int line)
    {
        var relative = token[0] == '+';
        var body = token[1..];
        var frames = body.EndsWith('f');
        if (!frames && !body.EndsWith('s')) throw new ScriptException($"line {line}: '{token}' must end in s (seconds) or f (frames)");
        if (!double.TryParse(body[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var amount) || amount < 0)
            throw new ScriptException($"line {line}: '{token}' is not a time");
        return new Timing(relative, frames, amount);
    }

    private static void Validate(Step s)
    {
        int Need(int min, int max)
        {
            if (s.Args.Length < min || s.Args.Length > max)
                throw new ScriptException($"line {s.Line}: '{s.Verb}' takes {(min == max ? min.ToString(CultureInfo.InvariantCulture) : $"{min} to {max}")} arguments");
            return s.Args.Length;
        }
        switch (s.Verb)
        {
            case "click" or "press" or "expect-visible" or "expect-hidden": Need(1, 1); break;
            case "click-at" or "press-at" or "release-at": Need(2, 2); Numbers(s, 0, 2); break;
            case "drag": Need(3, 4); Numbers(s, 1, s.Args.Length); break;
            case "drag-at": Need(4, 5); Numbers(s, 0, s.Args.Length); break;
            case "type": if (s.Rest.Length == 0) throw new ScriptException($"line {s.Line}: 'type' needs text"); break;
            case "key" or "hold" or "let-go": Need(1, 1); KeyNamed(s, s.Args[0]); break;
            case "wait": Need(1, 1); Numbers(s, 0, 1); break;
            case "wait-visible": Need(1, 2); Numbers(s, 1, s.Args.Length); break;
            case "expect-text": if (s.Args.Length < 1) throw new ScriptException($"line {s.Line}: 'expect-text' needs a path"); break;
            case "screenshot" or "dump": Need(1, 1); break;
            case "quit": Need(0, 1); Numbers(s, 0, s.Args.Length); break;
            default: throw new ScriptException($"line {s.Line}: unknown step '{s.Verb}'");
        }
    }

    private static void Numbers(Step s, int from, int to)
    {
        for (var i = from; i < to; i++)
            if (!float.TryParse(s.Args[i], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
                throw new ScriptException($"line {s.Line}: '{s.Args[i]}' is not a number");
    }

    private static float Num(string v) => float.Parse(v, NumberStyles.Float, CultureInfo.InvariantCulture);

    private static Key KeyNamed(Step s, string name)
    {
        if (name.Length == 1 && char.IsAsciiDigit(name[0])) return Key.D0 + (name[0] - '0');
        if (Enum.TryParse<Key>(name, ignoreCase: true, out var k) && k != Key.None) return k;
        throw new ScriptException($"line {s.Line}: unknown key '{name}'");
    }

    /// <summary>Window point (top-left origin) to a screen point (bottom-left origin).</summary>
    private Vector2 Screen(float x, float y) => new(x, engine.Screen.Height - y);

    private SceneObject Element(Step s, string path) =>
        Driver.Find(path) ?? throw new ScriptException($"line {s.Line}: no element '{path}' in the scene");

    // ---- running ----

    /// <summary>Queues this frame's input; called before the engine steps.</summary>
    public void BeforeFrame()
    {
        if (Finished) return;
        frame++;
        try
        {
            if (running is not null)
            {
                if (running.MoveNext() && running.Current) return; // still busy
                running = null;
                Done();
            }
            // One step per frame, so a check sees what the input before it did.
            if (!Finished && afterDraw is null && index < steps.Count && frame > lastStepFrame)
            {
                var s = steps[index];
                if (!IsDue(s)) return;
                index++;
                if (s.Verb is "screenshot" or "dump")
                {
                    afterDraw = s;
                    return;
                }
                var work = Run(s);
                if (work is not null && work.MoveNext() && work.Current)
                {
                    running = work;
                    return;
                }
                Done();
            }
            if (index >= steps.Count && running is null && afterDraw is null) Finish(0);
        }
        catch (ScriptException ex) { Fail(ex.Message); }
    }

    /// <summary>Saves screenshots and dumps of what was just drawn; called before the frame is shown.</summary>
    public void AfterDraw()
    {
        if (afterDraw is not { } s || Finished) return;
        afterDraw = null;
        try
        {
            var file = Path.GetFullPath(Path.Combine(BaseFolder, s.Args[0]));
            Directory.CreateDirectory(Path.GetDirectoryName(file)!);
            if (s.Verb == "screenshot")
            {
                Rlgl.DrawRenderBatchActive(); // what is still batched is not on screen yet
                var img = Raylib.LoadImageFromScreen();
                var ok = Raylib.ExportImage(img, file);
                Raylib.UnloadImage(img);
                if (!ok) throw new ScriptException($"line {s.Line}: could not save the screenshot '{file}'");
            }
            else File.WriteAllText(file, Dump());
            Done();
            if (index >= steps.Count) Finish(0);
        }
        catch (ScriptException ex) { Fail(ex.Message); }
        catch (IOException ex) { Fail($"line {s.Line}: {ex.Message}"); }
    }

    private void Done() => lastStepFrame = frame;

    private bool IsDue(Step s)
    {
        if (s.When is not { } t) return true;
        if (t.Frames)
            return t.Relative ? frame - lastStepFrame >= (long)t.Amount : frame >= (long)t.Amount;
        var now = t.Relative ? (frame - lastStepFrame) * (double)FrameTime : ScriptTime;
        return now + 1e-9 >= t.Amount;
    }

    private void Finish(int code)
    {
        Finished = true;
        ExitCode = code;
    }

    private void Fail(string message)
    {
        Failure = message;
        Finish(2);
    }

    /// <summary>Carries out a step; steps that span frames return an enumerator that yields true while busy.</summary>
    private IEnumerator<bool>? Run(Step s)
    {
        var a = s.Args;
        switch (s.Verb)
        {
            case "click": Driver.Click(Element(s, a[0])); return null;
            case "click-at": Driver.ClickAt(Screen(Num(a[0]), Num(a[1]))); return null;
            case "press": Driver.Press(Element(s, a[0])); return null;
            case "press-at": Driver.PressAt(Screen(Num(a[0]), Num(a[1]))); return null;
            case "release-at": Driver.ReleaseAt(Screen(Num(a[0]), Num(a[1]))); return null;
            case "drag":
            {
                var from = Driver.CenterOf(Element(s, a[0]));
                var to = from + new Vector2(Num(a[1]), -Num(a[2]));
                return DragOver(from, to, a.Length > 3 ? (int)Num(a[3]) : 10);
            }
            case "drag-at":
                return DragOver(Screen(Num(a[0]), Num(a[1])), Screen(Num(a[2]), Num(a[3])), a.Length > 4 ? (int)Num(a[4]) : 10);
            case "type": Driver.Type(s.Rest); return null;
            case "key": Driver.PressKey(KeyNamed(s, a[0])); return null;
            case "hold": Driver.HoldKey(KeyNamed(s, a[0])); return null;
            case "let-go": Driver.ReleaseKey(KeyNamed(s, a[0])); return null;
            case "wait": return WaitFrames((int)Math.Round(Num(a[0]) / FrameTime));
            case "wait-visible": return WaitVisible(s, a[0], a.Length > 1 ? Num(a[1]) : 5f);
            case "expect-text":
            {
                var expected = s.Rest.Length > a[0].Length ? s.Rest[(a[0].Length + 1)..] : "";
                var shown = Driver.TextOf(Element(s, a[0]));
                if (shown != expected) throw new ScriptException($"line {s.Line}: '{a[0]}' shows \"{shown}\", not \"{expected}\"");
                return null;
            }
            case "expect-visible":
                if (!Driver.IsVisible(Element(s, a[0]))) throw new ScriptException($"line {s.Line}: '{a[0]}' is not visible");
                return null;
            case "expect-hidden":
                if (Driver.Find(a[0]) is { } o && Driver.IsVisible(o)) throw new ScriptException($"line {s.Line}: '{a[0]}' is visible");
                return null;
            case "quit": Finish(a.Length > 0 ? (int)Num(a[0]) : 0); return null;
            default: throw new ScriptException($"line {s.Line}: unknown step '{s.Verb}'");
        }
    }

    private IEnumerator<bool> DragOver(Vector2 from, Vector2 to, int frames)
    {
        frames = Math.Max(1, frames);
        Driver.PressAt(from);
        for (var i = 1; i <= frames; i++)
        {
            yield return true;
            Driver.MoveTo(Vector2.Lerp(from, to, i / (float)frames));
        }
        yield return true; // a frame at the end point before letting go
        Driver.ReleaseAt(to);
        yield return false;
    }

    private static IEnumerator<bool> WaitFrames(int frames)
    {
        for (var i = 0; i < frames; i++) yield return true;
        yield return false;
    }

    private IEnumerator<bool> WaitVisible(Step s, string path, float timeout)
    {
        var limit = (int)Math.Ceiling(timeout / FrameTime);
        for (var i = 0; ; i++)
        {
            if (Driver.Find(path) is { } o && Driver.IsVisible(o)) yield break;
            if (i >= limit) throw new ScriptException($"line {s.Line}: '{path}' did not become visible within {timeout.ToString(CultureInfo.InvariantCulture)} s");
            yield return true;
        }
    }

    /// <summary>Every live UI element and world sprite: path, window rect (x, y, w, h; top-left origin), visible, text.</summary>
    private string Dump()
    {
        var sb = new StringBuilder();
        var h = engine.Screen.Height;
        foreach (var root in engine.Roots)
            foreach (var o in root.SelfAndDescendants())
            {
                if (!o.ActiveInHierarchy) continue;
                Rect? r = null;
                if (o.Get<UiElement>() is { } el) r = el.ScreenBounds();
                else if (o.Get<SpriteView>() is { Sprite: not null } v && WorldCamera.Main(engine) is { } cam && v.WorldCorners() is { } wc)
                {
                    var pts = wc.Select(c => cam.WorldToScreen(c)).ToArray();
                    r = Rect.FromMinMax(new Vector2(pts.Min(p => p.X), pts.Min(p => p.Y)), new Vector2(pts.Max(p => p.X), pts.Max(p => p.Y)));
                }
                if (r is not { } b) continue;
                var visible = o.Get<UiElement>() is null || Driver.IsVisible(o);
                var text = Driver.TextOf(o).Replace("\t", " ").Replace("\n", " ");
                sb.Append(PathOf(o)).Append('\t')
                  .Append(F(b.X)).Append('\t').Append(F(h - b.YMax)).Append('\t').Append(F(b.Width)).Append('\t').Append(F(b.Height)).Append('\t')
                  .Append(visible ? '1' : '0').Append('\t').Append(text).Append('\n');
            }
        return sb.ToString();

        static string F(float v) => v.ToString("0.#", CultureInfo.InvariantCulture);
    }

    private static string PathOf(SceneObject o)
    {
        var parts = new List<string>();
        for (var x = o; x is not null; x = x.Parent) parts.Add(x.Name);
        parts.Reverse();
        return string.Join('/', parts);
    }
}
