using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Levels.Combat;

/// <summary>
/// Turns the fire point to an <see cref="AimingJoystick"/>'s aim and fires <see cref="fireRate"/>
/// shots a second while the stick is off centre, along the fire point's right axis.
/// </summary>
public sealed class PlayerShooting : Component
{
    public AimingJoystick? aimingJoystick;
    public SceneObject? projectileTemplate;
    public SceneObject? firePoint;
    public float fireRate = 1f;
    public float projectileSpeed = 10f;

    private float nextFireTime;
    private bool idle;
    private readonly LiveShots live = new();

    protected override void OnStart() =>
        idle = !SceneChecks.AllSet(this, (nameof(aimingJoystick), aimingJoystick), (nameof(projectileTemplate), projectileTemplate), (nameof(firePoint), firePoint));

    internal int LiveShotCount => live.Count;

    protected override void OnFrame()
    {
        if (idle) return;
        var v = aimingJoystick!.GetInputVector();
        if (VectorMath.IsZero(v)) return;
        firePoint!.RotationZ = VectorMath.AngleDegrees(v);
        if (Time.GameTime > nextFireTime)
        {
            Shoot();
            nextFireTime = Time.GameTime + 1f / fireRate;
        }
    }

    private void Shoot()
    {
        var right = firePoint!.Right;
        live.Add(this, Shots.Make(this, projectileTemplate!, firePoint.Position, firePoint.Rotation, null,
            new Vector2(right.X, right.Y) * projectileSpeed));
    }
}
