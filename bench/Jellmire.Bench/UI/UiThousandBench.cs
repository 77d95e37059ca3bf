using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Bench.UI;

using Engine = Jellmire.Engine.Engine;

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
