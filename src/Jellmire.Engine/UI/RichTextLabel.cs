namespace Jellmire.Engine.UI;

/// <summary>
/// The rich-text label: reads &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB(AA)&gt; and &lt;size=N&gt;;
/// plain text shows unchanged.
/// </summary>
public sealed class RichTextLabel : TextLabelBase
{
    /// <summary>Off shows tags as typed (input fields turn it off for what the player types).</summary>
    public bool ReadTags = true;

    protected override bool ParsesTags => ReadTags;
}
