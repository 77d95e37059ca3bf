using System.Collections;
using Jellmire.Engine;

namespace Jellmire.Levels.Flow;

/// <summary>
/// The adventure level's opening: the title, then the player against the enemy, then the call
/// to defend; 9.5 s after the start the panels go and the level clock starts.
/// </summary>
public sealed class Level1Intro : Component
{
    public SceneObject Intro = null!;
    public TimerScript GameTimer = null!;
    public SceneObject youVEnemy = null!;
    public SceneObject Title = null!;
    public SceneObject Defend = null!;
    public SceneObject VsPanel = null!;

    protected override void OnStart()
    {
        if (!SceneChecks.AllSet(this, (nameof(Intro), Intro), (nameof(GameTimer), GameTimer), (nameof(youVEnemy), youVEnemy),
                (nameof(Title), Title), (nameof(Defend), Defend), (nameof(VsPanel), VsPanel)))
            return;
        StartRoutine(LevelOneTimer());
    }

    private IEnumerator LevelOneTimer()
    {
        Intro.SetActive(true);
        Title.SetActive(true);
        youVEnemy.SetActive(false);
        GameTimer.isRunning = false;
        yield return Wait.Seconds(3.0f);

        Title.SetActive(false);
        youVEnemy.SetActive(true);
        yield return Wait.Seconds(5.0f);

        Defend.SetActive(true);
        yield return Wait.Seconds(1.5f);

        Defend.SetActive(false);
        VsPanel.SetActive(false);
        GameTimer.isRunning = true;
    }
}
