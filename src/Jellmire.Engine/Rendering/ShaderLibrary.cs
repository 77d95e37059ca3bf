namespace Jellmire.Engine.Rendering;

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
