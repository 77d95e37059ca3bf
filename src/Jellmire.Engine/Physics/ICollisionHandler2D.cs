namespace Jellmire.Engine.Physics;

/// <summary>
/// Collision begins and ends of solid shapes, called after the physics step on every enabled
/// component of both objects (and of the objects that carry their bodies).
/// </summary>
public interface ICollisionHandler2D
{
    void OnCollisionBegin(Contact2D contact) { }
    void OnCollisionEnd(Contact2D contact) { }
}
