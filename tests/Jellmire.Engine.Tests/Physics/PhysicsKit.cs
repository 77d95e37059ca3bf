/*
 * Builds small box scenes for physics tests. Host ties the frame time to Step, so a test counts
 * steps by counting frames, and the two box builders fill the engine it owns.
 */
using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Engine.Tests.Physics;

/// <summary>Scene pieces for the physics tests. One frame of 0.02 s is exactly one physics step.</summary>
internal static class PhysicsKit
{
    /// <summary>
    /// Expected distances in the tests rest on this value: a velocity of 50 covers 50 * 0.02 = 1
    /// unit per step.
    /// </summary>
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

    /// <summary>
    /// Returns the body rather than the object, which callers reach through Owner. The kind is left
    /// at its default.
    /// </summary>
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
