using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Vector2 = System.Numerics.Vector2;

namespace Jellmire.Engine.Physics;

// The step: the bodies it looks at, and reading back what it moved.
public sealed partial class PhysicsWorld2D
{
    private void Prepare(float step)
    {
        if (livelyStale) ListLively();
        else if (joining.Count > 0) JoinLively();
        if (LateSweep.Due(livelyGone, lively.Count))
        {
            LateSweep.Drop(lively);
            livelyGone = 0;
        }
        var mayMove = steppedBodies;
        mayMove.Clear();
        for (var i = 0; i < lively.Count; i++)
        {
            var b = lively[i];
            if (b.aether is not { } body) continue;
            if (b.pendingMove is { } target)
            {
                b.pendingMove = null;
                if (body.BodyType == BodyType.Static)
                {
                    body.SetTransform(Convert2D.To(target), body.Rotation);
                    WriteBack(b);
                    continue;
                }
                // Through the solver: a velocity that lands on the target in this step, no gravity,
                // and the body's own velocity back afterwards.
                b.velocityBeforeMove = Convert2D.From(body.LinearVelocity);
                b.moving = true;
                body.LinearVelocity = Convert2D.To((target - Convert2D.From(body.Position)) / step);
                mayMove.Add(b);
                continue;
            }
            // The body's own fields first (sync has just applied its kind): a floating or still body
            // need not be looked at in the simulation at all.
            switch (b.applied.Kind)
            {
                case BodyKind2D.Dynamic:
                    if (b.GravityScale != 0f && float.IsFinite(b.GravityScale))
                        body.ApplyForce(Convert2D.To(Gravity * b.GravityScale * body.Mass));
                    mayMove.Add(b);
                    break;
                case BodyKind2D.Kinematic when b.mayDrift:
                    mayMove.Add(b);
                    break;
            }
        }
    }

    /// <summary>
    /// The bodies a step has anything to do with, in body order: dynamic ones, kinematic ones with
    /// a velocity, and those with a move pending. Still kinematic and static bodies are left out.
    /// </summary>
    private void ListLively()
    {
        livelyStale = false;
        livelyGone = 0;
        foreach (var b in joining) b.joiningLively = false;
        joining.Clear();
        lively.Clear();
        for (var i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            b.listedLively = IsLively(b);
            if (b.listedLively) lively.Add(b);
        }
    }

    private static bool IsLively(Body2D b) => b.aether is not null
        && (b.pendingMove is not null || b.applied.Kind == BodyKind2D.Dynamic || (b.applied.Kind == BodyKind2D.Kinematic && b.mayDrift));

    /// <summary>
    /// Adds the bodies that asked to join at the end of the list when all are newer than every
    /// listed one (copies made this frame); otherwise lists all bodies again, to keep body order.
    /// </summary>
    private void JoinLively()
    {
        var newest = lively.Count > 0 ? lively[^1].creationOrder : long.MinValue;
        for (var i = 0; i < joining.Count; i++)
        {
            var order = joining[i].creationOrder;
            if (order <= newest)
            {
                ListLively();
                return;
            }
            newest = order;
        }
        foreach (var b in joining)
        {
            b.joiningLively = false;
            b.listedLively = IsLively(b);
            if (b.listedLively) lively.Add(b);
        }
        joining.Clear();
    }

    /// <summary>A body may have work in the next step (a move, a velocity, a new kind): list it if it is not.</summary>
    internal void NoteLively(Body2D b)
    {
        if (b.listedLively || b.joiningLively || livelyStale) return;
        b.joiningLively = true;
        joining.Add(b);
    }

    /// <summary>
    /// Reads back what the step moved. Only bodies the step can move are looked at: a still
    /// kinematic body (a walker that code alone moves) is already where its object is.
    /// </summary>
    private void Settle()
    {
        var mayMove = steppedBodies;
        for (var i = 0; i < mayMove.Count; i++)
        {
            var b = mayMove[i];
            if (b.aether is not { } body) continue;
            if (b.moving)
            {
                b.moving = false;
                body.LinearVelocity = Convert2D.To(b.velocityBeforeMove);
                b.NoteVelocity();
            }
            if (body.BodyType != BodyType.Static && (body.Position != b.simulatedAt || body.Rotation != b.simulatedAngle))
                WriteBack(b);
        }
        mayMove.Clear();
    }

    private static void WriteBack(Body2D b)
    {
        var body = b.aether!;
        var o = b.Owner;
        var p = body.Position;
        b.simulatedAt = p;
        b.simulatedAngle = body.Rotation;
        if (o.Parent is null)
        {
            // A top-level object takes the position exactly, so there is nothing to read back.
            var z = o.LocalPosition.Z;
            o.SetPositionQuietly(new Vector3(p.X, p.Y, z));
            b.syncedPosition = new Vector2(p.X, p.Y);
        }
        else
        {
            o.SetPositionQuietly(new Vector3(p.X, p.Y, o.Position.Z));
            var read = o.Position;
            b.syncedPosition = new Vector2(read.X, read.Y);
        }
        if (!b.FixedRotation)
        {
            o.SetRotationQuietly(VectorMath.RotationZ(body.Rotation * VectorMath.RadToDeg));
            b.syncedRotation = o.Rotation;
        }
        // Bodies on objects under this one were carried along; they follow at the next sync.
        if (o.ChildCount > 0)
        {
            var children = o.Children;
            for (var i = 0; i < children.Count; i++)
                if (children[i].physicsBelow > 0) children[i].QueueMovedByPhysics();
        }
    }

    private void WhenUnlocked(Action change)
    {
        if (world.IsLocked) afterStep.Add(change);
        else change();
    }

    private void RunDeferred()
    {
        if (afterStep.Count == 0) return;
        var changes = afterStep.ToArray();
        afterStep.Clear();
        foreach (var change in changes) change();
    }
}
