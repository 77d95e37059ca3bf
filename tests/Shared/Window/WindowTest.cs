using Xunit.Sdk;

namespace Jellmire.TestSupport.Window;

/// <summary>
/// What every window test sets up: a scratch folder of its own for the step file, screenshots
/// and dumps, and the program to run on them. The folder goes when the test passes; when it
/// fails the folder stays and the failure says where it is, so the screenshots can be looked at.
/// </summary>
public static class WindowTest
{
    /// <summary>A program built beside the tests (the game's "Jellmire.dll"); fails the test when it is missing.</summary>
    public static string Program(string dll)
    {
        var path = Path.Combine(AppContext.BaseDirectory, dll);
        Assert.True(File.Exists(path), $"The program is not built at {path}.");
        return path;
    }

    /// <summary>Runs <paramref name="test"/> with a fresh folder named after <paramref name="name"/>.</summary>
    public static void InFolder(string name, Action<DirectoryInfo> test)
    {
        var dir = Directory.CreateTempSubdirectory(name + "-");
        try { test(dir); }
        catch (Exception ex)
        {
            throw new XunitException($"{ex.Message}\nThe run's steps, screenshots and dumps are kept in {dir.FullName}", ex);
        }
        dir.Delete(recursive: true);
    }

    /// <summary>
    /// Writes <paramref name="steps"/> to <paramref name="file"/> in the folder and runs the program
    /// on them (the screenshots and dumps land beside it). The game's data goes to
    /// <paramref name="dataFolder"/>, or to a fresh folder of the run's own.
    /// </summary>
    public static WindowRun.Result RunScript(DirectoryInfo dir, string dll, IEnumerable<string> steps, TimeSpan timeout,
        string? dataFolder = null, IEnumerable<string>? args = null, string file = "steps.txt")
    {
        var script = Path.Combine(dir.FullName, file);
        File.WriteAllLines(script, steps);
        return WindowRun.RunDotnet(dll, [.. args ?? [], "--script", script], timeout, dataFolder);
    }
}
