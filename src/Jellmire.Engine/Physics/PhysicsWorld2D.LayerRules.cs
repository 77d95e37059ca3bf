using System.Numerics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherAabb = nkast.Aether.Physics2D.Collision.AABB;
using AetherBody = nkast.Aether.Physics2D.Dynamics.Body;
using AetherContact = nkast.Aether.Physics2D.Dynamics.Contacts.Contact;
using AetherOverlap = nkast.Aether.Physics2D.Collision.Collision;
using AetherSettings = nkast.Aether.Physics2D.Settings;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AetherWorld = nkast.Aether.Physics2D.Dynamics.World;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;
using PolygonTools = nkast.Aether.Physics2D.Common.PolygonTools;
using Vector2 = System.Numerics.Vector2;

namespace Jellmire.Engine.Physics;

// Layer rules: which layers meet.
public sealed partial class PhysicsWorld2D
{
    // Per layer, the layers its shapes meet (one bit each); every pair meets until told otherwise.
    private readonly int[] meets = Enumerable.Repeat(~0, 32).ToArray();

    /// <summary>
    /// Whether shapes on the two layers touch each other at all: pairs that do not meet are never
    /// paired, so they neither collide nor report triggers, and cost nothing per step. Every pair
    /// of layers meets by default.
    /// </summary>
    public void SetLayersMeet(int a, int b, bool meet)
    {
        if (a is < 0 or >= 32 || b is < 0 or >= 32)
            throw new ArgumentOutOfRangeException(meet ? nameof(a) : nameof(b), "Layers are numbered 0 to 31.");
        if (meet)
        {
            meets[a] |= 1 << b;
            meets[b] |= 1 << a;
        }
        else
        {
            meets[a] &= ~(1 << b);
            meets[b] &= ~(1 << a);
        }
        changed = true;
    }

    /// <summary>Whether shapes on the two layers touch each other (see <see cref="SetLayersMeet"/>).</summary>
    public bool LayersMeet(int a, int b) =>
        a is < 0 or >= 32 || b is < 0 or >= 32 || (meets[a] & (1 << b)) != 0;
}
