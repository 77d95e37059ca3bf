namespace Jellmire.Engine.Physics;

/// <summary>Overlap begins and ends of pairs in which either shape is a trigger.</summary>
public interface ITriggerHandler2D
{
    void OnTriggerBegin(Shape2D other) { }
    void OnTriggerEnd(Shape2D other) { }
}
