using Jellmire.Engine;

namespace Jellmire.Levels.Flow;

/// <summary>
/// Plays the player's death animation (trigger "death") whenever the body starts touching a solid
/// collider tagged "Trap". Nothing else follows in code: the controls stay.
/// </summary>
public sealed class PlayerLife : Component, ICollisionHandler2D
{
    private TriggerAnimator? anim;
    private bool idle;

    protected override void OnStart()
    {
        anim = Get<TriggerAnimator>();
        idle = !SceneChecks.AllSet(this, (nameof(anim) + " (a TriggerAnimator on its object)", anim));
    }

    public void OnCollisionBegin(Contact2D contact)
    {
        if (!idle && contact.OtherTag == Tags.Trap) Die();
    }

    private void Die() => anim!.SetTrigger("death");
}
