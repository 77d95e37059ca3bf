namespace Jellmire.Engine.Rendering;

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
