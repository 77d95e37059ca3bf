using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Levels.Enemies;

/// <summary>
/// A looping patrol: heads for its current point, moves on when nearer than 3, starts over
/// after the last one, and moves forward 1 unit per second (speed does not scale it).
/// </summary>
public sealed class FollowWP : Component
{
    private const float ReachDistance = 3.0f;

    public List<SceneObject> waypoints = null!;
    private int currentWP;
    public float speed = 10.0f;

    internal int CurrentWP => currentWP;

    protected override void OnStart() => SceneChecks.AllSet(this, (nameof(waypoints), waypoints));

    protected override void OnFrame()
    {
        if (Vector3.Distance(Owner.Position, waypoints[currentWP].Position) < ReachDistance) currentWP++;
        if (currentWP >= waypoints.Count) currentWP = 0;
        Owner.LookAt(waypoints[currentWP].Position);
        // The step is the frame time itself, stored in speed: the patrol always goes 1 unit per second.
        speed = Time.FrameTime;
        Owner.TranslateLocal(new Vector3(0f, 0f, speed));
    }
}
