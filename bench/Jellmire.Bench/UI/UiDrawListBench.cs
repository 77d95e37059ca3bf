using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Bench.UI;

using Engine = Jellmire.Engine.Engine;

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
