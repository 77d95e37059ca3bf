namespace Jellmire.Engine.UI;

/// <summary>The plain text label: no markup, the text shows as it is.</summary>
public sealed class TextLabel : TextLabelBase
{
    protected override bool ParsesTags => false;
}
