namespace Jellmire.Engine.Rendering;

/// <summary>A shader known by name, with the default values of its properties.</summary>
public sealed class ShaderProgram
{
    public ShaderProgram(string name) => Name = name;

    public string Name { get; }
    public Dictionary<string, Color> DefaultColors { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, float> DefaultFloats { get; } = new(StringComparer.Ordinal);

    public override string ToString() => $"Shader '{Name}'";
}
