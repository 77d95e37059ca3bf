/*
 * Turns pointer changes into calls on the handlers found under the pointer. Down hit-tests once
 * and stores a Press per pointer id, with the targets it chose. Move and Up look that press up and
 * deliver to the same targets, so a drag keeps going to its object after the pointer leaves it.
 * The hovered object follows pointer 0 only, and RefreshButtons reads it together with the presses
 * to set button states.
 */
using System.Numerics;

namespace Jellmire.Engine.UI;

// Pointer delivery: presses, drags, releases, wheel and the buttons under them.
public sealed partial class UiSystem
{
    private static SceneObject? FindHandler<T>(SceneObject? hit) where T : class
    {
        // Climbs from the hit object to the nearest one with an active handler, so a press on a
        // button's label reaches the button.
        for (var o = hit; o is not null; o = o.Parent)
            foreach (var c in o.Components)
                if (c is T && c.IsActiveAndEnabled) return o;
        return null;
    }

    private void Deliver<T>(SceneObject? target, Action<T> call, string what) where T : class
    {
        if (target is null || target.IsDestroyed || !target.ActiveInHierarchy) return;
        // Iterates over a copy because a handler may add or remove components; the active check is
        // made per component, as an earlier handler may have disabled a later one.
        foreach (var c in target.Components.ToArray())
        {
            if (c is not T h || !c.IsActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception ex) { engine.Log.Exception(ex, $"{what} of {c.DescribeForErrors()}"); }
        }
    }

    private PointerEventInfo Info(int id, Vector2 pos, Vector2 delta, Press p) => new()
    {
        PointerId = id, Position = pos, Delta = delta, PressPosition = p.Start,
        PressCamera = null, PressedObject = p.Hit, ObjectUnderPointer = p.Current,
    };

    private void Down(int id, Vector2 pos)
    {
        var hit = HitTest(pos);
        // Each target is searched for separately, so one press can send its down, drag and up to
        // different objects.
        var p = new Press
        {
            Start = pos, Last = pos, Hit = hit, Current = hit,
            DownTarget = FindHandler<IPointerDownHandler>(hit),
            DragTarget = FindHandler<IPointerDragHandler>(hit),
            UpTarget = FindHandler<IPointerUpHandler>(hit),
        };
        presses[id] = p;
        if (id == 0) hovered = hit;
        // A press anywhere but on the focused field ends its editing.
        if (Focused is { } f && (p.DownTarget is null || !ReferenceEquals(p.DownTarget, f.Owner))) SetFocus(null);
        Deliver<IPointerDownHandler>(p.DownTarget, h => h.OnPointerDown(Info(id, pos, Vector2.Zero, p)), "pointer down");
    }

    private void Move(int id, Vector2 pos)
    {
        if (!presses.TryGetValue(id, out var p))
        {
            if (id == 0) hovered = HitTest(pos);
            return;
        }
        var delta = pos - p.Last;
        // Updated on each move, so deltas run from the previous event: x going 10, 15, 18 gives 5,
        // then 3.
        p.Last = pos;
        p.Current = HitTest(pos);
        if (id == 0) hovered = p.Current;
        if (delta == Vector2.Zero) return;
        Deliver<IPointerDragHandler>(p.DragTarget, h => h.OnPointerDrag(Info(id, pos, delta, p)), "pointer drag");
    }

    private void Up(int id, Vector2 pos)
    {
        // Removed before delivery, so up handlers no longer find this pointer in PressTargets; an
        // unknown id is ignored.
        if (!presses.Remove(id, out var p)) return;
        var delta = pos - p.Last;
        p.Last = pos;
        p.Current = HitTest(pos);
        if (id == 0) hovered = p.Current;
        // Movement that arrives with the release goes out as a last drag, ahead of the up call.
        if (delta != Vector2.Zero)
            Deliver<IPointerDragHandler>(p.DragTarget, h => h.OnPointerDrag(Info(id, pos, delta, p)), "pointer drag");
        Deliver<IPointerUpHandler>(p.UpTarget, h => h.OnPointerUp(Info(id, pos, delta, p)), "pointer up");
    }

    private void Scroll(Vector2 amount)
    {
        if (!Input.HasMousePosition) return;
        var pos = Input.MousePosition;
        var hit = HitTest(pos);
        var target = FindHandler<IPointerScrollHandler>(hit);
        // A temporary press that only fills the event info; it is not stored, so scrolling never
        // counts as pressing.
        var p = new Press { Start = pos, Last = pos, Hit = hit, Current = hit };
        Deliver<IPointerScrollHandler>(target, h => h.OnPointerScroll(amount, Info(0, pos, Vector2.Zero, p)), "pointer scroll");
    }

    /// <summary>The pointers pressed right now and the object each press went to.</summary>
    public IReadOnlyDictionary<int, SceneObject?> PressTargets =>
        presses.ToDictionary(kv => kv.Key, kv => kv.Value.DownTarget ?? kv.Value.Hit);

    private void RefreshButtons()
    {
        if (buttonsGone)
        {
            buttons.RemoveAll(static b => b.IsDestroyed);
            buttonsGone = false;
        }
        for (var i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.IsDestroyed || !b.IsActiveAndEnabled) continue;
            var over = IsUnder(hovered, b.Owner);
            var pressedOver = false;
            // The press must belong to this button and still be over it, so sliding off clears the
            // pressed look while the pointer stays down.
            foreach (var (id, p) in presses)
                if (b.IsPressedBy(id) && IsUnder(p.Current, b.Owner)) { pressedOver = true; break; }
            b.UpdateState(over, pressedOver);
        }
    }

    private static bool IsUnder(SceneObject? o, SceneObject ancestor)
    {
        for (; o is not null; o = o.Parent)
            if (ReferenceEquals(o, ancestor)) return true;
        return false;
    }
}
