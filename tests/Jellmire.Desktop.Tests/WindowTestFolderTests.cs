/*
 * Checks both outcomes of WindowTest.InFolder, which hands its action a folder: the folder is gone
 * once the action returns, and kept when the action throws. The exception then still begins with
 * the original message and also names the folder.
 */
using Xunit.Sdk;

namespace Jellmire.Desktop.Tests;

public class WindowTestFolderTests
{
    [Fact]
    public void A_passing_test_leaves_no_folder_and_a_failing_one_keeps_its_screenshots_and_says_where()
    {
        string? passed = null;
        WindowTest.InFolder("jellmire-folder-check", dir =>
        {
            passed = dir.FullName;
            File.WriteAllText(Path.Combine(dir.FullName, "menu.png"), "picture");
        });
        Assert.False(Directory.Exists(passed));

        string? failed = null;
        var ex = Assert.Throws<XunitException>(() => WindowTest.InFolder("jellmire-folder-check", dir =>
        {
            failed = dir.FullName;
            File.WriteAllText(Path.Combine(dir.FullName, "menu.png"), "picture");
            Assert.Fail("the menu is not drawn");
        }));
        // The folder of the failing run outlives InFolder, so the test deletes it itself, even
        // when one of these assertions fails.
        try
        {
            Assert.StartsWith("the menu is not drawn", ex.Message);
            Assert.Contains(failed!, ex.Message);
            Assert.True(File.Exists(Path.Combine(failed!, "menu.png")));
        }
        finally { Directory.Delete(failed!, recursive: true); }
    }
}
