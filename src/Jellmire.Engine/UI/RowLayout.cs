namespace Jellmire.Engine.UI;

/// <summary>Children side by side, left to right.</summary>
public sealed class RowLayout : StackLayout
{
    protected override bool Vertical => false;
}
