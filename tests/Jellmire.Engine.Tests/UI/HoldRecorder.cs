/*
 * Tracks Begin and End calls: Holding reflects the latest, Calls counts both.
 */
using Jellmire.Engine.UI;

namespace Jellmire.Engine.Tests.UI;

public sealed class HoldRecorder : Component
{
    public bool Holding;
    public int Calls;
    public void Begin() { Holding = true; Calls++; }
    public void End() { Holding = false; Calls++; }
}
