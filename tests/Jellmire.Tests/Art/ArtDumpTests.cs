/*
 * Runs the art dump into a temporary folder and decodes what it wrote, then checks the layout of
 * the contact sheet on its own with made-up sprites.
 */
using Jellmire.Engine;

namespace Jellmire.Tests.Art;

public class ArtDumpTests
{
    [Fact]
    public void Dumping_writes_every_sprite_and_a_contact_sheet_as_readable_pngs()
    {
        var folder = Path.Combine(Path.GetTempPath(), "jellmire-art-" + Guid.NewGuid().ToString("N"));
        try
        {
            var log = new StringWriter();
            Assert.Equal(0, ArtDump.Run(folder, log));
            Assert.Contains($"{ArtNames.All.Count} sprites", log.ToString());

            foreach (var name in ArtNames.All)
            {
                var entry = GameArt.Catalog.Single(e => e.Name == name);
                var (w, h, _) = PngFile.Decode(File.ReadAllBytes(Path.Combine(folder, name + ".png")));
                Assert.Equal((entry.Width, entry.Height), (w, h));
            }
            var (sw, sh, _) = PngFile.Decode(File.ReadAllBytes(Path.Combine(folder, ArtDump.SheetName)));
            Assert.True(sw > 0 && sh > 0);
            // The one extra file is the contact sheet, so a stray or missing PNG fails here.
            Assert.Equal(ArtNames.All.Count + 1, Directory.GetFiles(folder, "*.png").Length);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_contact_sheet_has_one_cell_per_sprite()
    {
        // At 300 pixels wide these sprites are larger than a 50 pixel cell, so the sheet's size
        // must come from the cells and not from the pictures.
        var sprites = Enumerable.Range(0, 12).Select(i => new Sprite($"s{i}", 300, 10, new byte[300 * 10 * 4])).ToList();
        var (w, h, rgba) = ArtDump.ContactSheet(sprites, cell: 50, columns: 5);
        // Five columns of 50 make 250. Twelve sprites need three rows, the last one part filled,
        // which makes 150.
        Assert.Equal((250, 150), (w, h));
        Assert.Equal(w * h * 4, rgba.Length);
    }
}
