using System.Globalization;
using Jellmire.Engine;
using Jellmire.Engine.UI;

namespace Jellmire.Levels.Flow;

/// <summary>The level's count-up clock: counts scaled game time while isRunning is set and shows minutes:seconds.</summary>
public sealed class TimerScript : Component
{
    public RichTextLabel timerText = null!;
    private float timeElapsed;
    public bool isRunning;

    // The text for the last minute and second shown, so a frame in the same second builds no new text.
    private int shownMinutes = -1, shownSeconds = -1;
    private string shownText = "";

    internal float TimeElapsed => timeElapsed;

    protected override void OnStart()
    {
        timeElapsed = 0f;
        isRunning = false;
        SceneChecks.AllSet(this, (nameof(timerText), timerText));
    }

    protected override void OnFrame()
    {
        if (!isRunning) return;
        timeElapsed += Time.FrameTime;
        UpdateTimerText();
    }

    public void StopTimer() => isRunning = false;

    public void StartTimer() => isRunning = true;

    public void ResetTimer()
    {
        timeElapsed = 0f;
        UpdateTimerText();
    }

    private void UpdateTimerText()
    {
        if (timerText == null) return;
        var minutes = (int)MathF.Floor(timeElapsed / 60f);
        var seconds = (int)MathF.Floor(timeElapsed % 60f);
        if (minutes != shownMinutes || seconds != shownSeconds)
        {
            shownMinutes = minutes;
            shownSeconds = seconds;
            shownText = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);
        }
        timerText.Text = shownText;
    }
}
