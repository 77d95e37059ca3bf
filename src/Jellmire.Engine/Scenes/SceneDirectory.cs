namespace Jellmire.Engine.Scenes;

/// <summary>The scenes of the build, in build order, and the active one.</summary>
public sealed class SceneDirectory
{
    private sealed record Entry(string Name, Action<SceneBuilder> Build);

    private readonly List<Entry> entries = [];
    private readonly DebugLog log;

    internal SceneDirectory(DebugLog log) => this.log = log;

    /// <summary>Adds a scene at the end of the build order.</summary>
    public void Register(string name, Action<SceneBuilder> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        if (IndexOf(name) >= 0) throw new ArgumentException($"A scene named '{name}' is already in the build.", nameof(name));
        entries.Add(new Entry(name, build));
    }

    public int Count => entries.Count;
    public IReadOnlyList<string> Names => entries.Select(e => e.Name).ToArray();

    public int IndexOf(string name)
    {
        for (var i = 0; i < entries.Count; i++)
            if (entries[i].Name == name) return i;
        return -1;
    }

    /// <summary>Name of the active scene; empty before the first load.</summary>
    public string ActiveName { get; private set; } = "";

    /// <summary>Build index of the active scene; −1 before the first load.</summary>
    public int ActiveIndex { get; private set; } = -1;

    /// <summary>Scene loads done so far.</summary>
    public int LoadCount { get; private set; }

    internal int? Pending { get; private set; }

    /// <summary>
    /// Asks for a scene by name. It replaces the current scene after this frame's work; an unknown
    /// name is logged as an error and the current scene keeps running. The last request of a frame wins.
    /// </summary>
    public void Load(string name)
    {
        var i = IndexOf(name ?? "");
        if (i < 0)
        {
            log.Error($"Scene '{name}' couldn't be loaded because it is not in the build.");
            return;
        }
        Pending = i;
    }

    /// <summary>Asks for a scene by build index.</summary>
    public void Load(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= entries.Count)
        {
            log.Error($"Scene with build index {buildIndex} couldn't be loaded because the build has {entries.Count} scenes.");
            return;
        }
        Pending = buildIndex;
    }

    internal int TakePending()
    {
        var p = Pending!.Value;
        Pending = null;
        return p;
    }

    internal void Activate(int index)
    {
        ActiveIndex = index;
        ActiveName = entries[index].Name;
        LoadCount++;
    }

    internal void Build(int index, SceneBuilder b) => entries[index].Build(b);
}
