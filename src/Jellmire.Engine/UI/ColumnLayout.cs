namespace Jellmire.Engine.UI;

/// <summary>Children one under the other, top to bottom.</summary>
public sealed class ColumnLayout : StackLayout
{
    protected override bool Vertical => true;
}
