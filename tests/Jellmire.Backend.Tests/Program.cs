namespace Jellmire.Backend.Tests;

/// <summary>Started by the two-process tests as a game process of its own; the test runner never calls it.</summary>
public static class Program
{
    public static int Main(string[] args) => TwoProcessTests.RunWriter(args);
}
