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
