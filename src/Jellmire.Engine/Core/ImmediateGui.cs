namespace Jellmire.Engine.Core;

/// <summary>
/// Immediate-mode drawing over the rendered picture, in pixels with the origin at the top-left
/// and y growing downward. Each pass records commands that the host draws after everything else.
/// </summary>
public sealed class ImmediateGui
{
    private readonly List<GuiDrawCommand> commands = [];

    /// <summary>Tint applied to what is drawn next.</summary>
    public Color Color { get; set; } = Color.White;

    public void DrawTexture(Rect screenRect, GuiTexture texture) =>
        commands.Add(new GuiDrawCommand(screenRect, texture, Color));

    /// <summary>What the last pass drew, in order.</summary>
    public IReadOnlyList<GuiDrawCommand> Commands => commands;

    /// <summary>Passes run so far.</summary>
    public long PassCount { get; private set; }

    internal void BeginPass()
    {
        commands.Clear();
        Color = Color.White;
        PassCount++;
    }
}
