using System.Collections;
using Jellmire.Engine;

namespace Jellmire.Levels.Combat;

/// <summary>Sits on a shot's template and removes the shot <see cref="lifetime"/> seconds of game time after it starts.</summary>
public sealed class Projectile : Component
{
    public float lifetime = 2f;

    protected override void OnStart() => StartRoutine(DestroyAfterLifetime());

    private IEnumerator DestroyAfterLifetime()
    {
        yield return Wait.Seconds(lifetime);
        Destroy(Owner);
    }
}
