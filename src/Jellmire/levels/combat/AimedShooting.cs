using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Levels.Combat;

/// <summary>
/// A bar that each frame covers half the remaining way from itself toward a stick object (at most
/// half of <see cref="maxPanelLength"/>) and is scaled to that length; releasing "Fire1" fires
/// from the bar along the direction from the bar to the stick object, which is (0, 0) once the
/// bar has caught up.
/// </summary>
public sealed class AimedShooting : Component
{
    public SceneObject? joystick;
    public SceneObject? aimPanel;
    public SceneObject? projectileTemplate;
    public SceneObject? projectileParent;
    public float maxPanelLength = 2f;
    public float projectileSpeed = 10f;

    private Vector2 aimDirection;
    private bool idle;
    private readonly LiveShots live = new();

    internal int LiveShotCount => live.Count;

    protected override void OnStart() =>
        idle = !SceneChecks.AllSet(this, (nameof(joystick), joystick), (nameof(aimPanel), aimPanel), (nameof(projectileTemplate), projectileTemplate));

    protected override void OnFrame()
    {
        if (idle) return;
        var target = joystick!.Position;
        var bar = aimPanel!.Position;
        var d = new Vector2(target.X - bar.X, target.Y - bar.Y);
        var l = d.Length();
        aimDirection = VectorMath.Normalized(d);
        var len = l < maxPanelLength ? l : maxPanelLength;
        aimPanel.Position = new Vector3(bar.X + len * aimDirection.X * 0.5f, bar.Y + len * aimDirection.Y * 0.5f, 0f);
        aimPanel.LocalScale = new Vector3(len, 0.1f, 1f);
        if (Engine.Input.ButtonWentUp("Fire1")) Shoot();
    }

    private void Shoot() =>
        live.Add(this, Shots.Make(this, projectileTemplate!, aimPanel!.Position, Quaternion.Identity, projectileParent,
            aimDirection * projectileSpeed));
}
