using Jellmire.Engine;

namespace Jellmire.Levels.Enemies;

/// <summary>
/// Holds a chaser at its start until the level clock runs: the opening (title, match-up, "Defend!")
/// is no time to be chased, so the chaser gets its target when play begins.
/// </summary>
internal sealed class ChaseWithClock : Component
{
    public TimerScript clock = null!;
    private EnemyMoving? chaser;
    private SceneObject? held;

    protected override void OnStart()
    {
        chaser = Get<EnemyMoving>();
        if (chaser is null || clock == null) return;
        held = chaser.target;
        chaser.target = null;
    }

    protected override void OnFrame()
    {
        if (held is null || chaser is null || !clock.isRunning) return;
        chaser.target ??= held; // a target set meanwhile stays
        held = null;
    }
}
