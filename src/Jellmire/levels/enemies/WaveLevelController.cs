using System.Collections;
using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Levels.Enemies;

/// <summary>
/// The wave machinery both scripted defence levels share: a wave's enemies are made one at a
/// time at the first point of the path, each walks the path point by point and is removed at
/// its end before the next one is made. The members differ only in their settings.
/// </summary>
public abstract class WaveLevelController : Component
{
    public List<SceneObject> waypoints = null!;
    public SceneObject enemyTemplate = null!;
    public SceneObject endGameUI = null!;
    public SceneObject enemyParent = null!;

    private const float WalkSpeed = 5.0f;

    /// <summary>The turn each new enemy gets, whatever the template's own.</summary>
    protected abstract Quaternion SpawnRotation { get; }

    /// <summary>Seconds a new enemy stands at the first point before it walks.</summary>
    protected abstract float WaitBeforeWalk { get; }

    /// <summary>Seconds after the last enemy of a wave is gone (0: none).</summary>
    protected abstract float WaitAfterWave { get; }

    /// <summary>Checks the references both members need, plus the member's own.</summary>
    protected bool SceneIsComplete(params (string Field, object? Value)[] own) =>
        SceneChecks.AllSet(this,
        [
            .. own,
            (nameof(waypoints), waypoints), (nameof(enemyTemplate), enemyTemplate),
            (nameof(endGameUI), endGameUI), (nameof(enemyParent), enemyParent),
        ]);

    /// <summary>Enemy count: the scale factor to the nearest whole number, halves to the even one.</summary>
    internal static int EnemyCount(float scaleFactor) => (int)Math.Round((double)scaleFactor, MidpointRounding.ToEven);

    protected IEnumerator SpawnWave(float scaleFactor)
    {
        var numberOfEnemies = EnemyCount(scaleFactor);
        for (var i = 0; i < numberOfEnemies; i++)
        {
            var enemy = Copy(enemyTemplate, waypoints[0].Position, SpawnRotation, enemyParent);
            yield return Wait.Seconds(WaitBeforeWalk);
            yield return StartRoutine(MoveEnemy(enemy, waypoints));
        }
        if (WaitAfterWave > 0f) yield return Wait.Seconds(WaitAfterWave);
    }

    private IEnumerator MoveEnemy(SceneObject enemy, List<SceneObject> path)
    {
        for (var i = 1; i < path.Count; i++)
        {
            // Nothing else removes enemies; should something, the wave goes on without it.
            if (enemy == null) yield break;
            yield return StartRoutine(MoveToWaypoint(enemy, path[i].Position));
        }
        if (enemy != null) Destroy(enemy);
    }

    private IEnumerator MoveToWaypoint(SceneObject enemy, Vector3 target)
    {
        while (enemy != null)
        {
            var p = enemy.Position;
            var d = target - p;
            var s = d.X * d.X + d.Y * d.Y + d.Z * d.Z;
            if (s < VectorMath.ZeroSquaredLength) yield break;
            var m = WalkSpeed * Time.FrameTime;
            if (s <= m * m) enemy.Position = target;
            else
            {
                var length = MathF.Sqrt(s);
                enemy.Position = new Vector3(p.X + m * (d.X / length), p.Y + m * (d.Y / length), p.Z + m * (d.Z / length));
            }
            yield return null;
        }
    }
}
