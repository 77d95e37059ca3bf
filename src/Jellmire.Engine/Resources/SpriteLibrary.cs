using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;

namespace Jellmire.Engine.Resources;

/// <summary>
/// Sprites found by resource name. Each is made once, on first use. Loading is safe from any
/// thread, so art can be made ahead of need: a load of a sprite still being made waits for it.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Func<Sprite>> factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Lazy<Sprite?>> cache = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private readonly DebugLog? log;
    private readonly ConcurrentQueue<Sprite> ahead = new();

    public SpriteLibrary(DebugLog? log = null) => this.log = log;

    /// <summary>
    /// Says a sprite made ahead of need will be drawn soon (from any thread), so a host can get
    /// it ready (a texture) in a quiet frame instead of in the frame that first shows it.
    /// </summary>
    public void OfferAhead(Sprite sprite) => ahead.Enqueue(sprite ?? throw new ArgumentNullException(nameof(sprite)));

    /// <summary>The oldest sprite offered ahead and not taken yet.</summary>
    public bool TryTakeAhead([MaybeNullWhen(false)] out Sprite sprite) => ahead.TryDequeue(out sprite);

    private int makingAhead;

    /// <summary>
    /// Says work ahead of need has begun (painting, a rehearsal of a scene) that leaves garbage
    /// behind; each call is matched by one <see cref="EndAhead"/>. A host gives memory back once
    /// all of it is over, instead of again and again while it runs.
    /// </summary>
    public void BeginAhead() => Interlocked.Increment(ref makingAhead);

    /// <summary>Ends what one <see cref="BeginAhead"/> began.</summary>
    public void EndAhead()
    {
        if (Interlocked.Decrement(ref makingAhead) < 0) throw new InvalidOperationException("EndAhead without a BeginAhead.");
    }

    /// <summary>True while work ahead of need runs, or sprites it offered still wait to be taken.</summary>
    public bool IsMakingAhead => Volatile.Read(ref makingAhead) > 0 || !ahead.IsEmpty;

    public void Register(string name, Func<Sprite> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        lock (gate)
        {
            factories[name] = factory;
            cache.Remove(name);
        }
    }

    public void Register(Sprite sprite) => Register(sprite.Name, () => sprite);

    public IReadOnlyCollection<string> Names
    {
        get { lock (gate) return factories.Keys.ToArray(); }
    }

    /// <summary>The sprite with this resource name, or null when there is none or it cannot be made.</summary>
    public Sprite? Load(string name)
    {
        if (name is null) return null;
        Lazy<Sprite?>? made;
        lock (gate)
        {
            if (!cache.TryGetValue(name, out made))
            {
                if (!factories.TryGetValue(name, out var f)) return null;
                made = new Lazy<Sprite?>(() => Make(name, f), LazyThreadSafetyMode.ExecutionAndPublication);
                cache[name] = made;
            }
        }
        return made.Value;
    }

    private Sprite? Make(string name, Func<Sprite> factory)
    {
        try { return factory(); }
        catch (Exception ex)
        {
            log?.Exception(ex, $"making sprite '{name}'");
            return null;
        }
    }
}
