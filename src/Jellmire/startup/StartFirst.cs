using System.Runtime.CompilerServices;
using Jellmire.Desktop;

namespace Jellmire.Startup;

internal static class StartFirst
{
    // Before Main: the C heap's arena cap only holds for threads started after it. The layers and
    // input names are declared here too, so every engine the game (or a test) makes already has them.
    [ModuleInitializer]
    internal static void Run()
    {
        NativeHeap.SetUp();
        Common.GameLayers.Declare();
        Common.GameInput.Declare();
    }
}
