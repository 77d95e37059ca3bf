/*
 * Checks that painted art written to a data folder is read back on a later start, painted again
 * when its file is unusable, and cleared when another build left it. Library() builds a new
 * library and cache over the same folder, so a call to it stands for one start of the game: the
 * first Load paints and writes, a later one reads the file. xUnit makes a new instance of the
 * class for each test case, so cases do not share a folder, and Dispose deletes it afterwards.
 */
using Jellmire.Engine;

namespace Jellmire.Tests.Art;

/// <summary>Painted art kept in the data folder comes back exactly as painted, and bad files are painted again.</summary>
public sealed class ArtCacheTests : IDisposable
{
    /// <summary>
    /// Only the path is made here. The folder itself appears when a cache or a test writes into it.
    /// </summary>
    private readonly string data = Path.Combine(Path.GetTempPath(), "jellmire-artcache-" + Guid.NewGuid().ToString("N"));
    private static readonly ArtEntry Drop = GameArt.Catalog.Single(e => e.Name == ArtNames.ScrollDrop);

    public void Dispose()
    {
        // The test that registers art without a cache leaves no folder behind, and deleting a
        // missing one would throw.
        if (Directory.Exists(data)) Directory.Delete(data, recursive: true);
    }

    private SpriteLibrary Library()
    {
        var library = new SpriteLibrary();
        GameArt.Register(library, new ArtCache(data));
        return library;
    }

    /// <summary>
    /// Asks ArtCache for its folder, so the tests follow the build key without spelling it out.
    /// </summary>
    private string FileOf(string name) => Path.Combine(new ArtCache(data).Folder, name + ".png");

    [Fact]
    public void Kept_art_is_read_back_on_the_next_start_instead_of_being_painted()
    {
        var painted = Library().Load(Drop.Name)!;
        Assert.Equal(GameArt.Make(Drop).Pixels, painted.Pixels);
        Assert.True(File.Exists(FileOf(Drop.Name)));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(DataFolder.PrivateFileMode, File.GetUnixFileMode(FileOf(Drop.Name)));

        var again = Library().Load(Drop.Name)!;
        Assert.Equal(painted.Pixels, again.Pixels);
        Assert.Equal((Drop.Width, Drop.Height, Drop.PixelsPerUnit, Drop.Pivot, Drop.Border),
            (again.Width, again.Height, again.PixelsPerUnit, again.Pivot, again.Border));

        // What the next start shows is what the file holds (it is not painted again).
        var marked = (byte[])painted.Pixels.Clone();
        // Flips the first pixel's alpha, which is sure to change it (0 becomes 255). The file
        // stays a valid PNG of the right size, so it is accepted and the mark shows that it was
        // read.
        marked[3] ^= 0xFF;
        File.WriteAllBytes(FileOf(Drop.Name), PngFile.Encode(Drop.Width, Drop.Height, marked));
        Assert.Equal(marked, Library().Load(Drop.Name)!.Pixels);
    }

    /// <summary>
    /// Each fails at a different point: no PNG at all, a PNG that stops after 60 bytes, and a sound
    /// 2 x 2 PNG (16 bytes of RGBA) whose size is not the entry's.
    /// </summary>
    public static TheoryData<string, byte[]> BadFiles => new()
    {
        { "garbage", "not a png at all"u8.ToArray() },
        { "cut short", PngFile.Encode(Drop.Width, Drop.Height, GameArt.Make(Drop).Pixels)[..60] },
        { "wrong size", PngFile.Encode(2, 2, new byte[16]) },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_kept_file_that_cannot_be_used_is_painted_again_and_replaced(string kind, byte[] content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FileOf(Drop.Name))!);
        File.WriteAllBytes(FileOf(Drop.Name), content);
        var fresh = GameArt.Make(Drop).Pixels;
        Assert.Equal(fresh, Library().Load(Drop.Name)!.Pixels);
        // Right pixels from Load would not prove that the file was mended, so the file is decoded
        // too.
        var (w, h, rgba) = PngFile.Decode(File.ReadAllBytes(FileOf(Drop.Name)));
        Assert.True((w, h) == (Drop.Width, Drop.Height) && rgba.SequenceEqual(fresh), kind);
    }

    [Theory]
    [InlineData("kept")]
    [InlineData("deleted")]
    [InlineData("spoilt")]
    public void A_sprite_whose_bytes_were_dropped_after_upload_gets_back_what_was_painted(string file)
    {
        var fresh = GameArt.Make(Drop).Pixels;
        Library().Load(Drop.Name); // painted and kept
        var sprite = Library().Load(Drop.Name)!; // read back
        Assert.True(sprite.DropPixels());
        if (file == "deleted") File.Delete(FileOf(Drop.Name));
        if (file == "spoilt") File.WriteAllBytes(FileOf(Drop.Name), [1, 2, 3]);
        // Reading Pixels after the drop fetches them again, from the file if it is usable and by
        // painting if not.
        Assert.Equal(fresh, sprite.Pixels);
    }

    [Fact]
    public void Art_painted_without_a_data_folder_and_the_menu_pattern_are_painted_again_the_same()
    {
        var library = new SpriteLibrary();
        GameArt.Register(library);
        var drop = library.Load(ArtNames.ScrollDrop)!;
        var sparkle = library.Load(ArtNames.ScrollSparkle)!;
        var pattern = ScrollPattern.Make(drop, sparkle, 3, 2);
        var first = (Drop: (byte[])drop.Pixels.Clone(), Pattern: (byte[])pattern.Pixels.Clone());

        // The pattern is made again from its pieces, whose own bytes are gone too.
        Assert.True(drop.DropPixels() && sparkle.DropPixels() && pattern.DropPixels());
        // The pattern is read before the drop, while both pieces are still without bytes. The
        // other way round, the drop would already be back.
        Assert.Equal(first.Pattern, pattern.Pixels);
        Assert.Equal(first.Drop, drop.Pixels);
    }

    [Fact]
    public void Art_kept_by_another_build_is_cleared_when_this_build_keeps_its_own()
    {
        var old = Path.Combine(data, "art-cache", "an-older-build");
        Directory.CreateDirectory(old);
        File.WriteAllBytes(Path.Combine(old, Drop.Name + ".png"), [1, 2, 3]);
        Library().Load(Drop.Name);
        Assert.False(Directory.Exists(old));
        Assert.Equal([ArtCache.BuildKey], Directory.GetDirectories(Path.Combine(data, "art-cache")).Select(Path.GetFileName));
    }
}
