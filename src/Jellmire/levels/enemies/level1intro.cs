/*
 * Runs a level from its opening to its end panel as a chain of routines. OnStart checks the
 * references and starts the count-down, which swaps pictures after fixed waits, hides the intro
 * and then starts the wave loop. That loop hands one scale factor at a time to the base class,
 * which makes and walks the enemies by the three settings overridden here.
 */
using System.Collections;
using System.Numerics;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Levels.Enemies;

/// <summary>
/// The scripted defence of "Level 1": the level's name, a 3-2-1 count-down and the call to
/// defend, then five waves of 8, 8, 9, 10 and 10 enemies, then the end-game panel.
/// </summary>
public sealed class level1intro : WaveLevelController
{
    public UiImage number3 = null!;
    public UiImage number2 = null!;
    public UiImage number1 = null!;
    public SceneObject intro = null!;
    public UiImage Defend = null!;
    public UiImage levelnameImage = null!;

    // Halves go to the even neighbour: 8.5 makes 8 enemies and 9.5 makes 10.
    private static readonly float[] ScaleFactors = [8.0f, 8.5f, 9.0f, 9.5f, 10.0f];

    protected override Quaternion SpawnRotation => VectorMath.RotationZ(180f);
    protected override float WaitBeforeWalk => 0.5f;
    protected override float WaitAfterWave => 1.0f;

    protected override void OnStart()
    {
        // The base class adds its own four references to this check; with one missing, neither
        // count-down nor waves start.
        if (!SceneIsComplete((nameof(number3), number3), (nameof(number2), number2), (nameof(number1), number1),
                (nameof(intro), intro), (nameof(Defend), Defend), (nameof(levelnameImage), levelnameImage)))
            return;
        StartRoutine(CountdowntoStart());
    }

    private IEnumerator CountdowntoStart()
    {
        intro.SetActive(true);
        levelnameImage.Enabled = true;
        number3.Enabled = false;
        number2.Enabled = false;
        number1.Enabled = false;
        Defend.Enabled = false;
        yield return Wait.Seconds(3.0f);

        // From here a picture stays 1.5 s, so the intro lasts 3 + 4 × 1.5 = 9 s.
        number3.Enabled = true;
        levelnameImage.Enabled = false;
        Defend.Enabled = false;
        number2.Enabled = false;
        number1.Enabled = false;
        yield return Wait.Seconds(1.5f);

        number2.Enabled = true;
        number3.Enabled = false;
        number1.Enabled = false;
        yield return Wait.Seconds(1.5f);

        number1.Enabled = true;
        number2.Enabled = false;
        number3.Enabled = false;
        yield return Wait.Seconds(1.5f);

        Defend.Enabled = true;
        number1.Enabled = false;
        number2.Enabled = false;
        number3.Enabled = false;
        yield return Wait.Seconds(1.5f);

        intro.SetActive(false);
        // Not waited for: this routine ends while the waves run on in their own.
        StartRoutine(StartWaves());
    }

    private IEnumerator StartWaves()
    {
        endGameUI.SetActive(false);
        foreach (var scaleFactor in ScaleFactors)
        {
            // Resumes once the wave's last enemy is gone and 1 s has passed; with the wait below,
            // 4 s separate two waves.
            yield return StartRoutine(SpawnWave(scaleFactor));
            yield return Wait.Seconds(3.0f);
        }
        endGameUI.SetActive(true);
    }
}
