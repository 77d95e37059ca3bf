using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Levels.Enemies;

/// <summary>
/// An unfinished spawner: it shows its wave number and, once its timer has run out, logs
/// "Spawn Enemy" every frame. It makes no enemies; its wave-size rule is not used yet.
/// </summary>
public sealed class EnemySpawner : Component
{
    // Fields of the unfinished design that nothing reads yet.
#pragma warning disable CS0169, CS0414, CS0649
    [SceneField] private List<SceneObject>? enemyTemplates;
    public RichTextLabel Wave = null!;
    [SceneField] private int baseEnemies = 8;
    [SceneField] private float enemiesPerSecond = 1.0f;
    [SceneField] private float timeBetweenWave = 5.0f;
    [SceneField] private float diificultyScalingFactor = 0.75f;

    private int currentWave = 1;
    private float timeSinceLastSpawn = 5.0f;
    private int enemiesAlive;
    private int enemiesLeftToSpawn;
    private bool isSpawning;
#pragma warning restore CS0169, CS0414, CS0649

    protected override void OnStart()
    {
        if (!SceneChecks.AllSet(this, (nameof(Wave), Wave))) return;
        StartWave();
    }

    protected override void OnFrame()
    {
        Wave.Text = currentWave.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (!isSpawning) return;
        timeSinceLastSpawn += Time.FrameTime;
        if (timeSinceLastSpawn >= 1f / enemiesPerSecond) Log.Info("Spawn Enemy");
    }

    private void StartWave()
    {
        isSpawning = true;
        enemiesLeftToSpawn = baseEnemies;
    }

    /// <summary>Wave size: baseEnemies × currentWave^exponent in 32-bit floats, halves to the even neighbour.</summary>
    internal int EnemiesPerWave() =>
        (int)MathF.Round(baseEnemies * MathF.Pow(currentWave, diificultyScalingFactor), MidpointRounding.ToEven);
}
