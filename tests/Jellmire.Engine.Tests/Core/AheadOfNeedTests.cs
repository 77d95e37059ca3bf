using Jellmire.Engine;

namespace Jellmire.Engine.Tests.Core;

/// <summary>
/// A host gives start-up's leftovers back once work ahead of need is over: it must not look
/// over while any of it still runs or still has sprites waiting, nor stay "running" for ever.
/// </summary>
public sealed class AheadOfNeedTests
{
    [Fact]
    public void Work_ahead_runs_until_every_begin_is_ended_and_every_offered_sprite_is_taken()
    {
        var sprites = new SpriteLibrary();
        Assert.False(sprites.IsMakingAhead);

        sprites.BeginAhead(); // the painter
        sprites.BeginAhead(); // the rehearsal, begun before the painter ends
        sprites.OfferAhead(new Sprite("logo", 1, 1, new byte[4]));
        sprites.EndAhead();
        Assert.True(sprites.IsMakingAhead);
        sprites.EndAhead();
        Assert.True(sprites.IsMakingAhead); // the logo still waits for its texture

        Assert.True(sprites.TryTakeAhead(out _));
        Assert.False(sprites.IsMakingAhead);
    }

    [Fact]
    public void An_end_without_a_begin_is_refused()
    {
        var sprites = new SpriteLibrary();
        Assert.Throws<InvalidOperationException>(sprites.EndAhead);
    }
}
