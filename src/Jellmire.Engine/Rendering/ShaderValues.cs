/*
 * Stores colours and floats in two separate dictionaries, so one name can hold both.
 * RenderMaterial fills one from its shader's defaults, then looks in a renderer's overrides
 * through the Try getters before falling back to its own plain getters.
 */
namespace Jellmire.Engine.Rendering;

/// <summary>Named colour and float values, as a material holds them or a renderer overrides them.</summary>
public sealed class ShaderValues
{
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public void SetColor(string name, Color value) => colors[name] = value;
    public void SetFloat(string name, float value) => floats[name] = value;

    /// <summary>
    /// A missing name reads the same as a stored Color.Clear; only TryGetColor tells them apart.
    /// </summary>
    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.Clear;
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;

    public bool TryGetColor(string name, out Color value) => colors.TryGetValue(name, out value);
    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);

    public bool IsEmpty => colors.Count == 0 && floats.Count == 0;

    /// <summary>
    /// A live view: later sets and clears show through it.
    /// </summary>
    public IReadOnlyDictionary<string, Color> Colors => colors;
    public IReadOnlyDictionary<string, float> Floats => floats;

    public void Clear()
    {
        colors.Clear();
        floats.Clear();
    }

    internal void CopyFrom(ShaderValues other)
    {
        // Clearing first drops names that other lacks, so this replaces rather than merges; other
        // must be a different instance.
        Clear();
        foreach (var (k, v) in other.colors) colors[k] = v;
        foreach (var (k, v) in other.floats) floats[k] = v;
    }
}
