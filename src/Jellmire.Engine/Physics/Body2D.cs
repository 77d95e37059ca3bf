using System.Numerics;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;

namespace Jellmire.Engine.Physics;

/// <summary>
/// A 2D rigid body on a scene object. The shapes on the object and below it move with it.
/// Its simulated body is made at the first physics step (or query) after the component is live,
/// so values that scene data sets after adding the component are the ones used.
/// </summary>
public sealed class Body2D : Component
{
    [SceneField] private BodyKind2D kind = BodyKind2D.Dynamic;
    [SceneField] private float mass = 1f;
    [SceneField] private float gravityScale = 1f;
    [SceneField] private bool fixedRotation = true;
    [SceneField] private bool continuous;
    [SceneField] private float linearDamping;

    // Bookkeeping of the world; never scene data, so copies start clean.
    internal AetherBody? aether;
    internal readonly List<Shape2D> hosted = [];
    // Hosted shapes on this body's own object (not below it).
    internal int hostedHere;
    // The simulated body may carry a velocity; a kinematic body without one stands still in a step.
    internal bool mayDrift;
    // In the world's list of bodies a step looks at.
    internal bool listedLively;
    // Asked to join that list at the next step.
    internal bool joiningLively;
    internal Vector2 syncedPosition;
    internal Quaternion syncedRotation;
    internal Vector2 velocityWhileOut;
    // Where the simulated body stood after the last sync or step: a step that leaves it there needs no write-back.
    internal nkast.Aether.Physics2D.Common.Vector2 simulatedAt;
    internal float simulatedAngle;
    internal Vector2? pendingMove;
    internal Vector2 velocityBeforeMove;
    internal bool moving;
    internal bool massDirty;
    internal bool reportedBadMass;
    internal (BodyKind2D Kind, float Mass, bool FixedRotation, bool Continuous, float Damping) applied;

    public BodyKind2D Kind
    {
        get => kind;
        set { kind = value; SettingChanged(); }
    }

    /// <summary>Mass in kilograms (any consistent unit); impulses change velocity by impulse / mass.</summary>
    public float Mass
    {
        get => mass;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
                throw new ArgumentOutOfRangeException(nameof(value), "A body's mass must be a positive number.");
            mass = value;
            SettingChanged();
        }
    }

    /// <summary>Factor on the world's gravity for this body; 0 makes it float.</summary>
    public float GravityScale
    {
        get => gravityScale;
        set => gravityScale = value;
    }

    /// <summary>True (the default) keeps the body from turning under contacts.</summary>
    public bool FixedRotation
    {
        get => fixedRotation;
        set { fixedRotation = value; SettingChanged(); }
    }

    /// <summary>Sweeps fast bodies (shots) against other moving bodies so they do not pass through.</summary>
    public bool Continuous
    {
        get => continuous;
        set { continuous = value; SettingChanged(); }
    }

    /// <summary>Slows the body's velocity by this fraction per second.</summary>
    public float LinearDamping
    {
        get => linearDamping;
        set { linearDamping = value; SettingChanged(); }
    }

    /// <summary>True while the body is in the simulation (component live, enabled, object active).</summary>
    public bool IsSimulated => aether is not null;

    /// <summary>Velocity in world units per second. Set at any time; it is used from the next physics step.</summary>
    public Vector2 Velocity
    {
        get => aether is null ? velocityWhileOut : Convert2D.From(aether.LinearVelocity);
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
                throw new ArgumentOutOfRangeException(nameof(value), "A velocity must be finite.");
            if (aether is null) velocityWhileOut = value;
            else
            {
                aether.LinearVelocity = Convert2D.To(value);
                NoteVelocity();
            }
        }
    }

    /// <summary>
    /// World position (x, y) of the body. Its object's transform is kept equal to it after every
    /// physics step, and a transform moved by code is where the body goes next, so the transform is read.
    /// </summary>
    public Vector2 Position
    {
        get
        {
            var p = Owner.Position;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>
    /// An instant change of momentum: velocity changes by impulse / mass now. Kinematic and static
    /// bodies are not moved by impulses.
    /// </summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (!float.IsFinite(impulse.X) || !float.IsFinite(impulse.Y))
            throw new ArgumentOutOfRangeException(nameof(impulse), "An impulse must be finite.");
        if (kind != BodyKind2D.Dynamic) return;
        if (aether is null) velocityWhileOut += impulse / EffectiveMass;
        else
        {
            aether.ApplyLinearImpulse(Convert2D.To(impulse));
            NoteVelocity();
        }
    }

    /// <summary>
    /// Moves the body to a world position in the next physics step, through the solver, so it
    /// pushes and is stopped by what lies in the way. Its own velocity is kept.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y))
            throw new ArgumentOutOfRangeException(nameof(position), "A position must be finite.");
        pendingMove = position;
        Owner?.Engine.World2D.NoteLively(this);
    }

    internal void NoteVelocity()
    {
        mayDrift = aether is { } a && (a.LinearVelocity != default || a.AngularVelocity != 0f);
        if (mayDrift) Owner.Engine.World2D.NoteLively(this);
    }

    internal float EffectiveMass => mass > 0f && float.IsFinite(mass) ? mass : 1f;
}
