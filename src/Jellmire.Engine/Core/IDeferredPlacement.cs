namespace Jellmire.Engine.Core;

/// <summary>
/// Something that writes an object's transform later than the change that moves it (the UI's
/// layout waits for its pass). Reads of that object's transform ask it to catch up first.
/// </summary>
internal interface IDeferredPlacement
{
    /// <summary>Brings this object and everything above it up to date.</summary>
    void CatchUp(SceneObject o);
}
