using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Levels.Enemies;

/// <summary>
/// A waypoint walker: every frame it steps toward its current point, moves on to the next one
/// when within 0.1 of it, and removes its own object after the last. It never turns.
/// </summary>
public sealed class EnemyMovement : Component
{
    private const float ArrivalDistance = 0.1f;

    public float speed = 5.0f;
    public List<SceneObject>? waypoints;
    private int currentWaypoint;
    public Action? onReachedEnd;
    private bool lostPoint;

    internal int CurrentWaypoint => currentWaypoint;

    public void SetWaypoints(List<SceneObject> newWaypoints)
    {
        waypoints = newWaypoints;
        currentWaypoint = 0;
        lostPoint = false;
    }

    protected override void OnFrame() => MoveTowardsWaypoint();

    private void MoveTowardsWaypoint()
    {
        var path = waypoints;
        if (path is null || currentWaypoint >= path.Count || lostPoint) return;
        var point = path[currentWaypoint];
        if (point == null)
        {
            // A point removed from the scene: say so once and stand, rather than fail every frame.
            lostPoint = true;
            Log.Error($"{nameof(EnemyMovement)} on object '{Owner.Name}': waypoint {currentWaypoint} of its path is gone; it stands still.");
            return;
        }
        var target = point.Position;
        var next = VectorMath.MoveTowards(Owner.Position, target, speed * Time.FrameTime);
        Owner.Position = next;
        if (Vector3.Distance(next, target) < ArrivalDistance)
        {
            currentWaypoint++;
            if (currentWaypoint == path.Count)
            {
                onReachedEnd?.Invoke();
                Destroy(Owner);
            }
        }
    }
}
