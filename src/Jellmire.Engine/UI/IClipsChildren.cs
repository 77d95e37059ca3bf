namespace Jellmire.Engine.UI;

/// <summary>A component whose object's children are drawn and hit only inside its element's rect.</summary>
internal interface IClipsChildren
{
    bool ClipsNow { get; }
}
