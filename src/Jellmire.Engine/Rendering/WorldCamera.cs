using System.Numerics;

namespace Jellmire.Engine.Rendering;

/// <summary>
/// An orthographic camera for the world. <see cref="HalfHeight"/> is half the view's height in
/// world units; the view is centred on the camera object's position and turned with its turn
/// about z. The first active camera in hierarchy order draws the world.
/// With a <see cref="PictureAspect"/>, <see cref="HalfHeight"/> is meant for a screen of
/// <see cref="FrameAspect"/>, and the camera shows in the picture of that ratio in the screen's
/// middle what such a screen shows in its own, at every window shape (see <see cref="PictureFit"/>).
/// </summary>
public sealed class WorldCamera : Component
{
    public float HalfHeight = 5f;
    public Color Background = Color.FromBytes(30, 34, 48);

    /// <summary>The picture's width-to-height ratio kept the same at every screen shape; 0 follows the screen's height alone.</summary>
    public float PictureAspect;

    /// <summary>The screen shape <see cref="HalfHeight"/> is meant for when a picture is kept.</summary>
    public float FrameAspect = 16f / 9f;

    /// <summary>The camera that draws the world: the first active one in hierarchy order, or null.</summary>
    public static WorldCamera? Main(Engine engine)
    {
        var roots = engine.Roots;
        for (var i = 0; i < roots.Count; i++)
            if (FirstUnder(roots[i]) is { } c) return c;
        return null;
    }

    private static WorldCamera? FirstUnder(SceneObject o)
    {
        if (!o.ActiveInHierarchy) return null; // nothing under a hidden object is shown either
        if (o.Get<WorldCamera>() is { IsActiveAndEnabled: true } c) return c;
        var children = o.Children;
        for (var i = 0; i < children.Count; i++)
            if (FirstUnder(children[i]) is { } found) return found;
        return null;
    }

    /// <summary>Screen pixels per world unit at the current screen size.</summary>
    public float PixelsPerUnit
    {
        get
        {
            if (HalfHeight <= 0) return 1f;
            var screen = Engine.Screen;
            if (PictureAspect <= 0 || FrameAspect <= 0) return screen.Height / (2f * HalfHeight);
            var frame = new Vector2(2f * HalfHeight * FrameAspect, 2f * HalfHeight);
            return PictureFit.Scale(frame, new Vector2(screen.Width, screen.Height), PictureAspect);
        }
    }

    /// <summary>The camera's turn about z in degrees (from its right axis).</summary>
    public float TurnDegrees
    {
        get
        {
            var r = Owner.Right;
            return MathF.Atan2(r.Y, r.X) * VectorMath.RadToDeg;
        }
    }

    /// <summary>A world point to screen pixels (origin bottom-left, y up).</summary>
    public Vector2 WorldToScreen(Vector3 world)
    {
        var d = new Vector2(world.X - Owner.Position.X, world.Y - Owner.Position.Y);
        var a = -TurnDegrees * VectorMath.DegToRad;
        var r = new Vector2(d.X * MathF.Cos(a) - d.Y * MathF.Sin(a), d.X * MathF.Sin(a) + d.Y * MathF.Cos(a));
        var s = PixelsPerUnit;
        return new Vector2(Engine.Screen.Width / 2f + r.X * s, Engine.Screen.Height / 2f + r.Y * s);
    }

    /// <summary>A screen point (pixels) to the world, on the plane z = 0.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var s = PixelsPerUnit;
        var r = new Vector2((screen.X - Engine.Screen.Width / 2f) / s, (screen.Y - Engine.Screen.Height / 2f) / s);
        var a = TurnDegrees * VectorMath.DegToRad;
        var d = new Vector2(r.X * MathF.Cos(a) - r.Y * MathF.Sin(a), r.X * MathF.Sin(a) + r.Y * MathF.Cos(a));
        return new Vector3(Owner.Position.X + d.X, Owner.Position.Y + d.Y, 0f);
    }

    /// <summary>The visible world area's width and height.</summary>
    public Vector2 ViewSize
    {
        get
        {
            var s = PixelsPerUnit;
            return new Vector2(Engine.Screen.Width / s, Engine.Screen.Height / s);
        }
    }
}
