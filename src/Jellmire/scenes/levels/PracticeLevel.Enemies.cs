using System.Numerics;
using Jellmire.Engine;

namespace Jellmire.Scenes.Levels;

internal static partial class PracticeLevel
{
    // Endless waves of bees over the practice grounds: wave n is n bees every 5 s, all flying
    // the same path, level over the slime's controls at the sides and dipping in the middle. A patrol bee loops high above, and the unfinished spawner shows its wave.
    static partial void BuildEnemySide(SceneBuilder b, LevelScene.Frame frame)
    {
        var style = frame.Style;
        var path = WaveScenery.Path(b, style, "Path",
            new Vector2(-8.3f, 0.85f), new Vector2(-4.2f, 0.85f), new Vector2(-2.2f, -1.0f), new Vector2(0.0f, 1.0f),
            new Vector2(2.2f, -1.0f), new Vector2(4.2f, 0.85f), new Vector2(9.8f, 0.85f));
        var spawn = b.Object("SpawnPoint");
        spawn.Position = path[0].Position;

        var bee = WaveScenery.Buzzer(b, style, "Buzzer");
        bee.Add<EnemyMovement>().speed = 2.5f; // unhurried, so two or three waves share the sky

        // Top left under the level's title, clear of the bees and the top bar's cards.
        var banner = style.RichText(frame.Canvas, "WaveBanner", "Get ready...", new Vector2(600, 90), 60, SceneStyle.Ink, new Vector2(360, -320),
            anchor: new Vector2(0, 1));
        banner.Bold = true;
        var manager = b.Object("WaveManager").Add<TowerDefenseManager>();
        manager.enemyTemplate = bee;
        manager.spawnPoint = spawn;
        manager.waypoints = path;
        manager.waveText = banner;

        var spawnerLabel = WaveScenery.Chip(style, frame.Canvas, "SpawnerChip", "Spawner", "", new Vector2(-430, -320), new Vector2(1, 1));
        b.Object("EnemySpawner").Add<EnemySpawner>().Wave = spawnerLabel;

        var level = b.Object("LevelManager").Add<levelmanager>();
        level.startPoint = spawn;
        level.path = path;

        // The patrol turns its forward axis toward each point; its art stays upright. It turns back
        // 3 units short of each point, so it sways over the middle of the sky.
        var patrolPoints = new List<SceneObject>();
        foreach (var (name, at) in new[] { ("PatrolA", new Vector3(-4.0f, 2.2f, 0)), ("PatrolB", new Vector3(4.5f, 2.2f, 0)) })
        {
            var p = b.Object(name);
            p.Position = at;
            patrolPoints.Add(p);
        }
        var patrol = b.Object("Patrol");
        patrol.Position = new Vector3(0.2f, 2.2f, 0);
        patrol.Add<FollowWP>().waypoints = patrolPoints;
        WaveScenery.BuzzerArt(b, style, patrol, 0.75f).Add<KeepUpright>();

        WaveScenery.PlayerCameraOnSlime(b, frame);
    }
}
