using BenchmarkDotNet.Running;

namespace Jellmire.Bench;

/// <summary>
/// Benchmarks for the engine, the UI, the backend and the levels. Run them all, or pick with a filter:
/// <c>dotnet run -c Release --project bench/Jellmire.Bench -- --filter '*Physics*'</c>.
/// The backend's many-writer load run, its two-copy purchase run and the shared server's load run are not
/// BenchmarkDotNet jobs: <c>-- write-load</c> (see <see cref="Backend.WriteLoad"/>), <c>-- purchase-load</c>
/// (see <see cref="Backend.PurchaseLoad"/>) and <c>-- server-load</c> (see <see cref="Backend.ServerLoad"/>);
/// nor are the main menu's steady frames beside a bare window: <c>-- menu-frames</c> (see <see cref="MenuFrames"/>).
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        if (Backend.WriteLoad.TryRun(args, out var exitCode)) return exitCode;
        if (Backend.PurchaseLoad.TryRun(args, out exitCode)) return exitCode;
        if (Backend.ServerLoad.TryRun(args, out exitCode)) return exitCode;
        if (MenuFrames.TryRun(args, out exitCode)) return exitCode;
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
