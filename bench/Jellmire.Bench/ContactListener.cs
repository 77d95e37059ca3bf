using Jellmire.Engine;

namespace Jellmire.Bench;

/// <summary>Listens for contacts; in a steady frame it hears nothing.</summary>
public sealed class ContactListener : Component, ICollisionHandler2D, ITriggerHandler2D
{
    public int Heard;
    public void OnCollisionBegin(Contact2D contact) => Heard++;
    public void OnCollisionEnd(Contact2D contact) => Heard++;
}
