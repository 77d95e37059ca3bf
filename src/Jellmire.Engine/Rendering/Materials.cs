namespace Jellmire.Engine;

/// <summary>A shader known by name, with the default values of its properties.</summary>
public sealed class ShaderProgram
{
    public ShaderProgram(string name) => Name = name;

    public string Name { get; }
    public Dictionary<string, Color> DefaultColors { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, float> DefaultFloats { get; } = new(StringComparer.Ordinal);

    public override string ToString() => $"Shader '{Name}'";
}

/// <summary>Shaders by name. The engine registers its built-in ones; the host provides their code.</summary>
public sealed class ShaderLibrary
{
    /// <summary>Draws a coloured outline around a sprite's opaque pixels ("_OutlineColor", "_OutlineThickness" in texels).</summary>
    public const string SpriteOutline = "Custom/SpriteOutlineShader";

    private readonly Dictionary<string, ShaderProgram> shaders = new(StringComparer.Ordinal);

    public ShaderLibrary()
    {
        var outline = new ShaderProgram(SpriteOutline);
        outline.DefaultColors["_OutlineColor"] = Color.White;
        outline.DefaultFloats["_OutlineThickness"] = 1f;
        Register(outline);
    }

    public void Register(ShaderProgram shader) => shaders[shader.Name] = shader;

    /// <summary>The shader with this name, or null when there is none.</summary>
    public ShaderProgram? Lookup(string name) => name is not null && shaders.TryGetValue(name, out var s) ? s : null;

    public IReadOnlyCollection<string> Names => shaders.Keys;
}

/// <summary>Named colour and float values, as a material holds them or a renderer overrides them.</summary>
public sealed class ShaderValues
{
    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);

    public void SetColor(string name, Color value) => colors[name] = value;
    public void SetFloat(string name, float value) => floats[name] = value;

    public Color GetColor(string name) => colors.TryGetValue(name, out var c) ? c : Color.Clear;
    public float GetFloat(string name) => floats.TryGetValue(name, out var f) ? f : 0f;

    public bool TryGetColor(string name, out Color value) => colors.TryGetValue(name, out value);
    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);

    public bool IsEmpty => colors.Count == 0 && floats.Count == 0;

    public IReadOnlyDictionary<string, Color> Colors => colors;
    public IReadOnlyDictionary<string, float> Floats => floats;

    public void Clear()
    {
        colors.Clear();
        floats.Clear();
    }

    internal void CopyFrom(ShaderValues other)
    {
        Clear();
        foreach (var (k, v) in other.colors) colors[k] = v;
        foreach (var (k, v) in other.floats) floats[k] = v;
    }
}

/// <summary>A material made from a shader, with its own property values (starting at the shader's defaults).</summary>
public sealed class RenderMaterial
{
    public RenderMaterial(ShaderProgram shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        foreach (var (k, v) in shader.DefaultColors) Values.SetColor(k, v);
        foreach (var (k, v) in shader.DefaultFloats) Values.SetFloat(k, v);
    }

    public ShaderProgram Shader { get; }
    public ShaderValues Values { get; } = new();

    /// <summary>The value a renderer draws with: its override when it has one, else the material's.</summary>
    public Color ColorFor(string name, ShaderValues? overrides) =>
        overrides is not null && overrides.TryGetColor(name, out var c) ? c : Values.GetColor(name);

    public float FloatFor(string name, ShaderValues? overrides) =>
        overrides is not null && overrides.TryGetFloat(name, out var f) ? f : Values.GetFloat(name);
}
