using System.Collections;
using System.Globalization;
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Levels.Enemies;

/// <summary>
/// The scripted defence of "Level 2": five waves at once from the start, each announced by a
/// "Wave: n" banner; only waves 1 and 2 bring enemies (1, then 2). Then the end-game panel.
/// </summary>
public sealed class TowerDefenseController : WaveLevelController
{
    public RichTextLabel waveText = null!;

    protected override Quaternion SpawnRotation => Quaternion.Identity;
    protected override float WaitBeforeWalk => 1.0f;
    protected override float WaitAfterWave => 0f;

    protected override void OnStart()
    {
        if (!SceneIsComplete((nameof(waveText), waveText))) return;
        StartRoutine(StartWaves());
    }

    private IEnumerator StartWaves()
    {
        endGameUI.SetActive(false);
        for (var waveNumber = 1; waveNumber <= 5; waveNumber++)
            yield return StartRoutine(StartWave(waveNumber));
        yield return Wait.Seconds(3.0f);
        endGameUI.SetActive(true);
    }

    private IEnumerator StartWave(int waveNumber)
    {
        waveText.Text = "Wave: " + waveNumber.ToString(CultureInfo.InvariantCulture);
        yield return Wait.Seconds(2.0f);
        waveText.Text = "";
        if (waveNumber == 1) yield return StartRoutine(SpawnWave(1.0f));
        else if (waveNumber == 2) yield return StartRoutine(SpawnWave(1.5f));
        yield return Wait.Seconds(1.0f);
    }
}
