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
