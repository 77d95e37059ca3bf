using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Bench.UI;

using Engine = Jellmire.Engine.Engine;

/// <summary>
/// Fitting columns nested 16, 32 and 48 deep: the UI's frame after the innermost bar grew (every
/// level refits), and one in which nothing changed. Each frame also builds the draw list.
/// </summary>
[ShortRunJob]
public class UiNestedFitBench
{
    [Params(16, 32, 48)]
    public int Depth;

    private HeadlessHost host = null!;
    private UiElement leaf = null!;
    private bool tall;

    [GlobalSetup]
    public void Setup()
    {
        host = UiScenes.Host();
        leaf = UiScenes.NestedColumns(host.Engine, Depth);
        host.Frames(2);
    }

    [Benchmark]
    public int InnermostChanges()
    {
        tall = !tall;
        leaf.SetHeight(tall ? 20 : 10);
        return UiScenes.UiFrame(host.Engine);
    }

    [Benchmark]
    public int NothingChanges() => UiScenes.UiFrame(host.Engine);
}

/// <summary>
/// 1,000 elements in three shapes (one flat panel, one chain 1,000 deep, a grid of labelled
/// cells): the UI's frame with a click (move, press, release: three hit tests and their delivery)
/// and the draw list; the same after the root panel changed size, so everything is laid out
/// again; and for reference a whole engine frame with the click and the draw list.
/// </summary>
[ShortRunJob]
public class UiThousandBench
{
    [Params("flat", "deep", "grid")]
    public string Shape = "flat";

    private HeadlessHost host = null!;
    private UiElement root = null!;
    private bool wide;
    private int clicks;

    [GlobalSetup]
    public void Setup()
    {
        host = UiScenes.Host();
        root = Shape switch
        {
            "flat" => UiScenes.Flat(host.Engine),
            "deep" => UiScenes.Deep(host.Engine),
            _ => UiScenes.Grid(host.Engine),
        };
        host.Frames(2);
    }

    private void Click()
    {
        clicks++;
        host.Engine.Ui.Driver.ClickAt(new Vector2(300 + clicks % 1300, 200 + clicks % 700));
    }

    [Benchmark]
    public int ClickAndDraw()
    {
        Click();
        return UiScenes.UiFrame(host.Engine);
    }

    [Benchmark]
    public int ResizeClickAndDraw()
    {
        wide = !wide;
        root.SetSize(wide ? 1810 : 1800, 1000);
        Click();
        return UiScenes.UiFrame(host.Engine);
    }

    [Benchmark]
    public int EngineFrameClickAndDraw()
    {
        Click();
        host.Frame();
        return host.Engine.Ui.BuildDrawList().Count;
    }
}

/// <summary>The draw list of a 200-element menu canvas in a steady frame: time and bytes allocated.</summary>
[ShortRunJob]
[MemoryDiagnoser]
public class UiDrawListBench
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = UiScenes.Host();
        UiScenes.Menu200(host.Engine);
        host.Frames(2);
        var n = host.Engine.FindComponents<UiElement>().Count();
        if (n != 200) throw new InvalidOperationException($"The menu has {n} elements, not 200.");
    }

    [Benchmark]
    public int DrawList() => host.Engine.Ui.BuildDrawList().Count;
}
