using System.Runtime.InteropServices;

namespace Jellmire.Desktop;

/// <summary>
/// Orders a frame's draws so the GL gets fewer, larger batches, without changing a pixel. The
/// software GL pays for every change of texture or state (a draw call, and a copy of its whole
/// sampler state), and a screen of buttons and labels changes texture at almost every draw. With
/// blending only draws that share pixels depend on their order, so a draw joins the last earlier
/// batch of its texture and state when no draw between them reaches its pixels; otherwise it
/// starts a batch of its own after them.
/// </summary>
internal sealed class DrawBatcher
{
    /// <summary>How many batches back a draw looks for its own: bounds the work on long screens.</summary>
    public const int LookBack = 32;

    private struct Batch
    {
        public uint Texture;
        public int State;
        public PixelBox Reach;
        public int First, Last;
    }

    private readonly List<Batch> batches = [];
    private readonly List<int> next = []; // the draw after each in its batch; -1 ends it
    private readonly List<int> order = [];

    /// <summary>Draws added since the last <see cref="Clear"/>.</summary>
    public int Count => next.Count;

    /// <summary>Batches the draws fall into: texture or state changes, plus one.</summary>
    public int Batches => batches.Count;

    public void Clear()
    {
        batches.Clear();
        next.Clear();
    }

    /// <summary>
    /// Adds the next draw (numbered <see cref="Count"/> before the call) with its texture, its
    /// state (scissor, shader: equal numbers mean equal state) and the pixels it can reach.
    /// </summary>
    public int Add(uint texture, int state, PixelBox reach)
    {
        var id = next.Count;
        next.Add(-1);
        var all = CollectionsMarshal.AsSpan(batches);
        for (var i = all.Length - 1; i >= 0 && i >= all.Length - LookBack; i--)
        {
            ref var b = ref all[i];
            if (b.Texture == texture && b.State == state)
            {
                next[b.Last] = id;
                b.Last = id;
                b.Reach = b.Reach.Union(reach);
                return id;
            }
            if (b.Reach.Overlaps(reach)) break;
        }
        batches.Add(new Batch { Texture = texture, State = state, Reach = reach, First = id, Last = id });
        return id;
    }

    /// <summary>The draws in the order to hand them to the GL: batch by batch, each in the order added.</summary>
    public List<int> Order()
    {
        order.Clear();
        foreach (var b in batches)
            for (var id = b.First; id >= 0; id = next[id])
                order.Add(id);
        return order;
    }
}
