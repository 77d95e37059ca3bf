using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Levels.Combat;

/// <summary>How every fire scheme makes a shot: a copy of its template whose 2D body gets a velocity.</summary>
internal static class Shots
{
    /// <summary>
    /// Copies the template at a world position and rotation (under a parent when given), sets the
    /// copy's velocity and, where the scheme says so, drops its gravity and removes it after a
    /// lifetime. A template without a 2D body is a scene mistake: the copy stays, the error is logged.
    /// </summary>
    public static SceneObject Make(Component scheme, SceneObject template, Vector3 at, Quaternion rotation, SceneObject? parent,
                                   Vector2 velocity, bool noGravity = false, float? lifetime = null)
    {
        var shot = scheme.Copy(template, at, rotation, parent);
        if (shot.Get<Body2D>() is not { } body)
        {
            scheme.Engine.Log.Error($"{scheme.GetType().Name} on object '{scheme.Owner.Name}': the shot '{template.Name}' has no Body2D, so it cannot fly.");
            return shot;
        }
        body.Velocity = velocity;
        if (noGravity) body.GravityScale = 0f;
        if (lifetime is { } t) scheme.Destroy(shot, t);
        return shot;
    }
}

/// <summary>
/// Shots of a scheme that sets no removal time live until the scene ends when their template has
/// no <see cref="Projectile"/>. This keeps the newest <see cref="Limit"/> of them, so a long play
/// does not slow down under thousands of bodies flying off screen; older ones are removed first.
/// </summary>
internal sealed class LiveShots
{
    public const int Limit = 200;

    private readonly Queue<SceneObject> live = new();

    public void Add(Component scheme, SceneObject shot)
    {
        live.Enqueue(shot);
        while (live.Count > 0 && live.Peek() == null) live.Dequeue(); // gone by their own lifetime
        if (live.Count > Limit) scheme.Destroy(live.Dequeue());
    }

    public int Count
    {
        get
        {
            var n = 0;
            foreach (var s in live) if (s != null && !s.IsDestroyed) n++;
            return n;
        }
    }
}
