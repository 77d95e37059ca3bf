using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Levels.Combat;

/// <summary>
/// Aims with the "Horizontal" and "Vertical" axes (dead zone 0.1), shows the aim as a bar, and from
/// the first aim on fires every <see cref="shootInterval"/> in the last aimed direction, also after
/// the input has gone back to rest. Shots fly without gravity and end after their lifetime.
/// </summary>
public sealed class NewAimedShooting : Component
{
    public SceneObject? projectileTemplate;
    public SceneObject? shootPoint;
    public float projectileSpeed = 10f;
    public UiElement? aimPanel;
    public float maxAimPanelLength = 500f;
    public float shootInterval = 0.2f;
    public float projectileLifetime = 3f;

    private Vector2 aimDirection;
    private float lastShootTime;
    private bool idle;

    protected override void OnStart() =>
        idle = !SceneChecks.AllSet(this, (nameof(projectileTemplate), projectileTemplate), (nameof(shootPoint), shootPoint), (nameof(aimPanel), aimPanel));

    protected override void OnFrame()
    {
        if (idle) return;
        Aim();
        if (Time.GameTime - lastShootTime < shootInterval) return;
        if (aimDirection.Length() > 0.1f)
        {
            Shoot();
            lastShootTime = Time.GameTime;
        }
    }

    private void Aim()
    {
        var input = Engine.Input;
        var a = new Vector2(input.GetAxis("Horizontal"), input.GetAxis("Vertical"));
        var m = a.Length();
        if (m > 0.1f)
        {
            aimDirection = VectorMath.Normalized(a);
            SetBarWidth(Math.Clamp(m * maxAimPanelLength, 0f, maxAimPanelLength));
            aimPanel!.Owner.RotationZ = VectorMath.AngleDegrees(aimDirection);
        }
        else SetBarWidth(0f);
    }

    // A size change lays the bar out again; most frames it stays as it was.
    private void SetBarWidth(float width)
    {
        if (aimPanel!.Width != width) aimPanel.SetWidth(width);
    }

    private void Shoot() =>
        Shots.Make(this, projectileTemplate!, shootPoint!.Position, Quaternion.Identity, null, aimDirection * projectileSpeed,
            noGravity: true, lifetime: projectileLifetime);
}
