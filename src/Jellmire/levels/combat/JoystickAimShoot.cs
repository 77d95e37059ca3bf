using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Levels.Combat;

/// <summary>
/// Drag-to-shoot stick: a press or drag moves the knob (clamped to <see cref="maxDragDistance"/>)
/// and draws the aiming line; the lift fires one shot toward the side the knob was dragged to,
/// at full speed whatever the drag's length, and puts everything back to rest.
/// </summary>
public sealed class JoystickAimShoot : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler
{
    public UiImage? background;
    public UiImage? handle;
    public SceneObject? projectileTemplate;
    public SceneObject? shootPoint;
    public float maxDragDistance = 100f;
    public float projectileSpeed = 10f;
    public UiElement? whiteDot;

    private Vector2 inputVector;
    private Vector2 startPosition;
    private bool isDragging;
    private bool idle;
    private readonly LiveShots live = new();

    internal int LiveShotCount => live.Count;

    protected override void OnStart()
    {
        idle = !SceneChecks.AllSet(this, (nameof(background), background), (nameof(handle), handle), (nameof(projectileTemplate), projectileTemplate),
            (nameof(shootPoint), shootPoint), (nameof(whiteDot), whiteDot));
        if (!idle) startPosition = handle!.Element.AnchoredPosition;
    }

    public void OnPointerDown(PointerEventInfo e) => OnPointerDrag(e);

    public void OnPointerDrag(PointerEventInfo e)
    {
        if (idle) return;
        isDragging = true;
        // A failed conversion still counts, as the centre.
        if (!background!.Element.TryScreenToLocal(e.Position, e.PressCamera, out var p)) p = Vector2.Zero;
        if (p.LengthSquared() > maxDragDistance * maxDragDistance) p = p / p.Length() * maxDragDistance;
        handle!.Element.AnchoredPosition = p;
        inputVector = p / maxDragDistance;
        whiteDot!.SetSize(10f, p.Length());
        whiteDot.Owner.RotationZ = VectorMath.AngleDegrees(p);
    }

    public void OnPointerUp(PointerEventInfo e)
    {
        if (idle || !isDragging) return;
        FireProjectile();
        handle!.Element.AnchoredPosition = startPosition;
        whiteDot!.SetSize(10f, 10f); // the line keeps its last turn
        isDragging = false;
        inputVector = Vector2.Zero;
    }

    private void FireProjectile()
    {
        if (VectorMath.IsZero(inputVector)) return;
        live.Add(this, Shots.Make(this, projectileTemplate!, shootPoint!.Position, Quaternion.Identity, null,
            VectorMath.Normalized(inputVector) * projectileSpeed));
    }
}
