using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Engine.Tests.Physics;

/// <summary>Scene pieces for the physics tests. One frame of 0.02 s is exactly one physics step.</summary>
internal static class PhysicsKit
{
    public const float Step = 0.02f;

    public static HeadlessHost Host() => new(frameTime: Step);

    public static SceneObject StaticBox(Engine e, string name, Vector2 at, Vector2 size, int layer = TestLayers.Ground,
                                        string tag = "Untagged", bool trigger = false)
    {
        var o = e.CreateObject(name);
        o.Position = new Vector3(at, 0f);
        o.Layer = layer;
        o.Tag = tag;
        var box = o.Add<BoxShape2D>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    public static Body2D DynamicBox(Engine e, string name, Vector2 at, Vector2 size, float gravityScale = 1f,
                                    int layer = TestLayers.Player, string tag = "Untagged")
    {
        var o = e.CreateObject(name);
        o.Position = new Vector3(at, 0f);
        o.Layer = layer;
        o.Tag = tag;
        var body = o.Add<Body2D>();
        body.GravityScale = gravityScale;
        o.Add<BoxShape2D>().Size = size;
        return body;
    }

    public static float Y(this SceneObject o) => o.Position.Y;
    public static float X(this SceneObject o) => o.Position.X;
}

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

    public int BeginsWith(SceneObject o) => Begins.Count(c => ReferenceEquals(c.OtherObject, o));
    public int EndsWith(SceneObject o) => Ends.Count(c => ReferenceEquals(c.OtherObject, o));
}

/// <summary>Runs a piece of code in every per-frame or physics step of its object.</summary>
internal sealed class StepProbe : Component
{
    internal Action<StepProbe>? Frame;
    internal Action<StepProbe>? Physics;

    protected internal override void OnFrame() => Frame?.Invoke(this);
    protected internal override void OnPhysicsStep() => Physics?.Invoke(this);
}
