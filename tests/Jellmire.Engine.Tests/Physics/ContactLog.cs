/*
 * Turns the four contact callbacks into records that tests can compare: one list per kind of
 * event, plus Order, which mixes the kinds as text in the order they came. OnBegin lets a test run
 * its own code inside a collision begin.
 */
using Jellmire.Engine;

namespace Jellmire.Engine.Tests.Physics;

/// <summary>Writes down every contact event its object receives.</summary>
internal sealed class ContactLog : Component, ICollisionHandler2D, ITriggerHandler2D
{
    internal readonly List<Contact2D> Begins = [];
    internal readonly List<Contact2D> Ends = [];
    internal readonly List<Shape2D> TriggerBegins = [];
    internal readonly List<Shape2D> TriggerEnds = [];
    internal readonly List<string> Order = [];
    internal Action<Contact2D>? OnBegin;

    public void OnCollisionBegin(Contact2D contact)
    {
        // Recorded before OnBegin runs, so the begin is kept even when that callback throws.
        Begins.Add(contact);
        Order.Add("begin " + contact.OtherObject.Name);
        OnBegin?.Invoke(contact);
    }

    public void OnCollisionEnd(Contact2D contact)
    {
        Ends.Add(contact);
        Order.Add("end " + contact.OtherObject.Name);
    }

    public void OnTriggerBegin(Shape2D other)
    {
        TriggerBegins.Add(other);
        Order.Add("trigger begin " + other.Owner.Name);
    }

    public void OnTriggerEnd(Shape2D other)
    {
        TriggerEnds.Add(other);
        Order.Add("trigger end " + other.Owner.Name);
    }

    /// <summary>
    /// Compares by reference, so objects that share a name are counted apart.
    /// </summary>
    public int BeginsWith(SceneObject o) => Begins.Count(c => ReferenceEquals(c.OtherObject, o));
    public int EndsWith(SceneObject o) => Ends.Count(c => ReferenceEquals(c.OtherObject, o));
}
