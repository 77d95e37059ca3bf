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
