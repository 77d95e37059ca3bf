/*
 * Tests the life of a sprite's pixel array: held, dropped, and made again by a callback on the
 * next read. The callbacks count their calls, so the tests can tell a fresh remake from a cached
 * array. Assert.Same checks identity where sharing matters, and Assert.Equal checks content.
 */
using Jellmire.Engine;

namespace Jellmire.Engine.Tests.Core;

/// <summary>A host may drop a sprite's bytes after uploading them only when the sprite can make them again.</summary>
public sealed class SpritePixelsTests
{
    /// <summary>
    /// Four bytes for each of 2 x 3 pixels make 24, with values 0, 7, 14 up to 161. Each call
    /// builds a new array, so equal content never implies the same array.
    /// </summary>
    private static byte[] Picture() => Enumerable.Range(0, 2 * 3 * 4).Select(i => (byte)(i * 7)).ToArray();

    [Fact]
    public void A_sprite_that_cannot_make_its_bytes_again_keeps_them()
    {
        var rgba = Picture();
        var s = new Sprite("still", 2, 3, rgba);
        Assert.False(s.DropPixels());
        Assert.True(s.HoldsPixels);
        Assert.Same(rgba, s.Pixels);
    }

    [Fact]
    public void Dropped_bytes_are_made_again_once_on_the_next_read_and_equal_the_first()
    {
        var made = 0;
        var s = new Sprite("remade", 2, 3, Picture()).CanRemakePixels(() => { made++; return Picture(); });
        Assert.True(s.DropPixels());
        Assert.False(s.HoldsPixels);
        // Dropping does not call the callback; the work waits for a read.
        Assert.Equal(0, made);

        Assert.Equal(Picture(), s.Pixels);
        Assert.Same(s.Pixels, s.Pixels);
        Assert.Equal(1, made);

        // Dropped again after a second upload, made again on the next read.
        s.DropPixels();
        Assert.Equal(Picture(), s.Pixels);
        Assert.Equal(2, made);
    }

    [Fact]
    public void Threads_that_read_dropped_bytes_together_share_one_remake()
    {
        var made = 0;
        var s = new Sprite("shared", 2, 3, Picture()).CanRemakePixels(() =>
        {
            // A plain increment could lose counts if remakes overlapped, and so hide the very
            // failure this test looks for.
            Interlocked.Increment(ref made);
            return Picture();
        });
        s.DropPixels();
        var seen = new byte[8][];
        Parallel.For(0, seen.Length, i => seen[i] = s.Pixels);
        Assert.Equal(1, made);
        Assert.All(seen, p => Assert.Same(seen[0], p));
    }

    [Fact]
    public void A_remake_of_the_wrong_size_is_refused_and_a_later_read_tries_again()
    {
        var wrong = true;
        var s = new Sprite("odd", 2, 3, Picture()).CanRemakePixels(() => wrong ? new byte[4] : Picture());
        s.DropPixels();
        Assert.Throws<InvalidOperationException>(() => s.Pixels);
        // The 4-byte result was not stored in place of the required 24, so the next read calls the
        // callback again.
        Assert.False(s.HoldsPixels);
        wrong = false;
        Assert.Equal(Picture(), s.Pixels);
    }
}
