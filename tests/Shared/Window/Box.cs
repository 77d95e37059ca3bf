namespace Jellmire.TestSupport.Window;

/// <summary>An element's window rect (top-left origin), visibility and text, from a script's dump.</summary>
public sealed record Box(float X, float Y, float W, float H, bool Visible, string Text)
{
    public float CX => X + W / 2;
    public float CY => Y + H / 2;
}
