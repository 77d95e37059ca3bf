using System.Runtime.CompilerServices;
using Jellmire.Desktop;

namespace Jellmire.Startup;

internal static class StartFirst
{
    // Before Main: the C heap's arena cap only holds for threads started after it.
    [ModuleInitializer]
    internal static void Run() => NativeHeap.SetUp();
}
