/*
 * Polls the equip button twice a second and logs when it goes from shown to hidden. OnStart
 * records the starting state and schedules CheckState, which compares each reading with the last
 * one kept in previousState.
 */
using System.Diagnostics;
using Jellmire.Engine;

namespace Jellmire.Account.Equip;

/// <summary>A diagnostic watch: logs, with the call stack, when the starter's equip button gets hidden.</summary>
public sealed class EquipButtonMonitor : Component
{
    public SceneObject pibboEquipButton = null!;
    private bool previousState;

    protected override void OnStart()
    {
        if (pibboEquipButton == null)
        {
            Log.Error("Pibbo equip button reference is not set!");
            return;
        }
        // Recorded before the first check, so a button that starts hidden is not reported as
        // having just vanished.
        previousState = pibboEquipButton.ActiveSelf;
        RepeatCall(nameof(CheckState), 0f, 0.5f);
    }

    private void CheckState()
    {
        if (pibboEquipButton == null) return;
        var shown = pibboEquipButton.ActiveSelf;
        if (shown == previousState) return;
        if (previousState && !shown)
        {
            Log.Info("Pibbo equip button has become invisible!");
            PrintStackTrace();
        }
        previousState = shown;
    }

    private void PrintStackTrace()
    {
        foreach (var frame in new StackTrace(fNeedFileInfo: true).GetFrames())
        {
            var file = frame.GetFileName();
            // Frames without source file information are skipped, so only code built with debug
            // symbols is listed.
            if (string.IsNullOrEmpty(file)) continue;
            Log.Info("Script: " + Path.GetFileName(file) + ", Method: " + frame.GetMethod()?.Name);
        }
    }
}
