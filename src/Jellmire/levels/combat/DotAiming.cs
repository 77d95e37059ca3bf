using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Levels.Combat;

/// <summary>
/// Shows a <see cref="NewJoystick"/>'s aim as a trail of dots out from this object, and fires one
/// shot when the stick is let go, in the last direction it was aimed while off centre. Shots fly
/// without gravity and end after 2 s.
/// </summary>
public sealed class DotAiming : Component
{
    private const float ShotLifetime = 2f;

    public SceneObject? aimingCircleTemplate;
    public int numberOfCircles = 10;
    [SceneField] private float maxSpreadDistance = 500f;
#pragma warning disable CS0414 // scenes set it; nothing reads it
    [SceneField] private float circleSpacing = 50f;
#pragma warning restore CS0414
    public NewJoystick? joystick;
    public SceneObject? projectileTemplate;
    public float projectileSpeed = 10f;

    private readonly List<SceneObject> aimingCircles = [];
    private Vector2 lastAim;
    private bool aimed;
    private bool idle;

    internal IReadOnlyList<SceneObject> Dots => aimingCircles;

    protected override void OnStart()
    {
        idle = !SceneChecks.AllSet(this, (nameof(aimingCircleTemplate), aimingCircleTemplate), (nameof(joystick), joystick),
            (nameof(projectileTemplate), projectileTemplate));
        if (idle) return;
        for (var k = 0; k < numberOfCircles; k++)
        {
            var dot = Copy(aimingCircleTemplate!, Owner.Position, Quaternion.Identity);
            dot.SetParent(Owner, keepWorld: true);
            dot.SetActive(false);
            aimingCircles.Add(dot);
        }
    }

    protected override void OnFrame()
    {
        if (idle) return;
        var d = new Vector2(joystick!.Horizontal(), joystick.Vertical());
        if (d.Length() > 0.1f)
        {
            d = VectorMath.Normalized(d);
            var at = Owner.Position;
            for (var k = 0; k < aimingCircles.Count; k++)
            {
                var s = d.Length() * maxSpreadDistance / aimingCircles.Count * (k + 1);
                var dot = aimingCircles[k];
                dot.SetActive(true);
                dot.Position = new Vector3(at.X + d.X * s, at.Y + d.Y * s, 0f);
            }
            lastAim = d;
            aimed = true;
            return;
        }
        foreach (var dot in aimingCircles) dot.SetActive(false);
        // The stick is back at rest only once it is let go: fire the aim it had before.
        if (aimed && VectorMath.IsZero(d))
        {
            aimed = false;
            FireProjectile(lastAim);
        }
    }

    private void FireProjectile(Vector2 direction)
    {
        if (direction.Length() <= 0.1f) return;
        Shots.Make(this, projectileTemplate!, Owner.Position, Quaternion.Identity, null, VectorMath.Normalized(direction) * projectileSpeed,
            noGravity: true, lifetime: ShotLifetime);
    }
}
