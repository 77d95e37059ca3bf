namespace Jellmire.Engine.Core;

/// <summary>A texture the immediate-mode GUI can draw; the host maps it to a real one.</summary>
public sealed class GuiTexture
{
    private GuiTexture(string name) => Name = name;
    public string Name { get; }

    /// <summary>A plain white texture, to be tinted by the drawing colour.</summary>
    public static readonly GuiTexture White = new("white");
}
