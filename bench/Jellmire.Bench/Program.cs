using BenchmarkDotNet.Running;

namespace Jellmire.Bench;

/// <summary>
/// Benchmarks for the engine, the UI, the backend and the levels. Run them all, or pick with a filter:
/// <c>dotnet run -c Release --project bench/Jellmire.Bench -- --filter '*Physics*'</c>.
/// </summary>
public static class Program
{
    public static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
