using System.Collections;
using System.Globalization;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Levels.Enemies;

/// <summary>
/// Endless waves: after every wait of timeBetweenWaves the next wave comes, and wave n is n
/// enemies made together at the spawn point, each walking the shared path on its own.
/// </summary>
public sealed class TowerDefenseManager : Component
{
    public SceneObject enemyTemplate = null!;
    public SceneObject spawnPoint = null!;
    public List<SceneObject> waypoints = null!;
    public float timeBetweenWaves = 5.0f;
    public RichTextLabel? waveText;
    private int waveNumber = 1;

    protected override void OnStart()
    {
        if (!SceneChecks.AllSet(this, (nameof(enemyTemplate), enemyTemplate), (nameof(spawnPoint), spawnPoint),
                (nameof(waypoints), waypoints)))
            return;
        // Every enemy needs a walker to be handed the path; without one each spawn would fail.
        if (enemyTemplate.Get<EnemyMovement>() is null)
        {
            SceneChecks.GoIdle(this, $"'{nameof(enemyTemplate)}' carries no {nameof(EnemyMovement)}");
            return;
        }
        StartRoutine(SpawnWaves());
    }

    private IEnumerator SpawnWaves()
    {
        while (true)
        {
            yield return Wait.Seconds(timeBetweenWaves);
            SpawnWave();
        }
    }

    private void SpawnWave()
    {
        for (var i = 0; i < waveNumber; i++) StartRoutine(SpawnEnemy());
        if (waveText != null) waveText.Text = "Wave: " + waveNumber.ToString(CultureInfo.InvariantCulture);
        waveNumber++;
    }

    private IEnumerator SpawnEnemy()
    {
        var enemy = Copy(enemyTemplate, spawnPoint.Position, spawnPoint.Rotation);
        // The path itself, not a copy: moving a point moves it for every walker.
        enemy.Get<EnemyMovement>()!.waypoints = waypoints;
        yield return null;
    }
}
