using Jellmire.Engine;

namespace Jellmire.Common.ProceduralArt;

/// <summary>
/// Painted art kept in the data folder between runs, so a start does not paint again what the
/// same build of the game painted before on this runtime. Each picture is a lossless PNG named
/// after its sprite, in a folder named after the build of the art code and the runtime (a new
/// build paints afresh and clears the old folders). A file that cannot be read, or is not the
/// size the art set says, is painted again and written anew.
/// </summary>
public sealed class ArtCache
{
    private readonly string root;
    private readonly string folder;
    private int cleared;

    public ArtCache(string dataFolder)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        root = Path.Combine(dataFolder, "art-cache");
        folder = Path.Combine(root, BuildKey);
    }

    /// <summary>Names the painting code: both assemblies it runs in, and the runtime's maths.</summary>
    public static string BuildKey { get; } = string.Join("-",
        typeof(GameArt).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12],
        typeof(Sprite).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12],
        Environment.Version.ToString());

    public string Folder => folder;

    /// <summary>The sprite of an art entry: read back when this build painted it before, else painted and kept.</summary>
    public Sprite Make(ArtEntry e)
    {
        var path = Path.Combine(folder, e.Name + ".png");
        var sprite = TryRead(path, e);
        if (sprite is null)
        {
            sprite = GameArt.Make(e);
            Keep(path, sprite);
        }
        // Once uploaded its bytes may go: read back from the file when needed again, else painted.
        return sprite.CanRemakePixels(() => (TryRead(path, e) ?? GameArt.Make(e)).Pixels);
    }

    private static Sprite? TryRead(string path, ArtEntry e)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var (w, h, rgba) = PngFile.Decode(File.ReadAllBytes(path));
            if (w != e.Width || h != e.Height) return null;
            return new Sprite(e.Name, w, h, rgba, e.PixelsPerUnit, e.Pivot, e.Border);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or PngFormatException) { return null; }
    }

    // Written beside and renamed into place, so another copy of the game never reads half a file.
    private void Keep(string path, Sprite sprite)
    {
        var tmp = $"{path}.{Environment.ProcessId}.{Environment.CurrentManagedThreadId}.tmp";
        try
        {
            ClearOldBuilds();
            DataFolder.Create(root);
            DataFolder.Create(folder);
            // Owner-only like every file in the data folder.
            using (var fs = DataFolder.OpenPrivate(tmp, FileMode.Create))
                fs.Write(PngFile.Encode(sprite.Width, sprite.Height, sprite.Pixels));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private void ClearOldBuilds()
    {
        if (Interlocked.Exchange(ref cleared, 1) != 0 || !Directory.Exists(root)) return;
        foreach (var old in Directory.GetDirectories(root))
        {
            if (Path.GetFileName(old) == BuildKey) continue;
            try { Directory.Delete(old, recursive: true); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        }
    }
}
