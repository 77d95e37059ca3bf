using System.Security.Cryptography;
using System.Runtime.InteropServices;
using Jellmire.Engine;

namespace Jellmire.Tests.Art;

/// <summary>Art and music made ahead of need are the same as made on the spot.</summary>
public class AheadOfNeedTests
{
    [Fact]
    public async Task The_menu_tune_is_the_same_sample_for_sample_however_and_whenever_it_is_made()
    {
        var fresh = MusicLoop.Create();
        var others = await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(() => MusicLoop.Menu)));
        var shared = MusicLoop.Menu;
        Assert.All(others, c => Assert.Same(shared, c)); // made once, whoever asks first
        Assert.Equal(fresh.Samples, shared.Samples);
        Assert.Equal((22050, 1), (shared.SampleRate, shared.Channels));
        // The tune as it sounded before it was made ahead of need.
        var hash = Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(fresh.Samples.AsSpan())));
        Assert.Equal(PinnedTuneHash, hash);
    }

    private const string PinnedTuneHash = "A7D5CD6CFE043617FC20CAAAE309F5C9324598DA47177EB32052D4C8E3CB484F";

    [Fact]
    public async Task Sprites_loaded_from_many_threads_at_once_are_painted_once_and_match_a_fresh_paint()
    {
        var painted = 0;
        var library = new SpriteLibrary();
        var entry = GameArt.Catalog.Single(e => e.Name == ArtNames.ScrollDrop);
        library.Register(entry.Name, () =>
        {
            Interlocked.Increment(ref painted);
            return GameArt.Make(entry);
        });
        var loads = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() => library.Load(entry.Name))));
        Assert.Equal(1, painted);
        Assert.All(loads, s => Assert.Same(loads[0], s));
        Assert.Equal(GameArt.Make(entry).Pixels, loads[0]!.Pixels);
    }

    [Fact]
    public void The_warm_up_fills_the_library_with_what_the_scenes_would_paint()
    {
        var engine = new Engine.Engine(new EngineOptions());
        GameSetup.RegisterArt(engine);
        GameSetup.WarmUp(engine).Join();
        var logo = engine.Sprites.Load(ArtNames.SplashLogo)!;
        Assert.Equal(GameArt.Make(GameArt.Catalog.Single(e => e.Name == ArtNames.SplashLogo)).Pixels, logo.Pixels);
        Assert.Empty(engine.Log.Lines(LogLevel.Error));
    }

    [Fact]
    public void The_warm_up_offers_what_it_made_to_the_host_logo_first_as_the_very_sprites_scenes_get()
    {
        var engine = new Engine.Engine(new EngineOptions());
        GameSetup.RegisterArt(engine);
        GameSetup.WarmUp(engine).Join();
        var offered = new List<Sprite>();
        while (engine.Sprites.TryTakeAhead(out var s)) offered.Add(s);

        Assert.Equal(ArtNames.SplashLogo, offered[0].Name);
        Assert.Same(engine.Sprites.Load(ArtNames.SplashLogo), offered[0]);
        foreach (var name in new[] { ArtNames.TitleBackdrop, ArtNames.Curtain, ArtNames.UiButton, ArtNames.IconWifi })
            Assert.Same(engine.Sprites.Load(name), Assert.Single(offered, s => s.Name == name));
        // The menu's scrolling layer is not a library sprite, but it is the one the menu draws.
        var pattern = Assert.Single(offered, s => s.Name == "MenuScrollPattern");
        Assert.Same(ScrollPattern.Menu(engine.Sprites.Load(ArtNames.ScrollDrop)!, engine.Sprites.Load(ArtNames.ScrollSparkle)!), pattern);
        Assert.False(engine.Sprites.TryTakeAhead(out _));
        // Its work is over once all is taken, so the host gives start-up's leftovers back.
        Assert.False(engine.Sprites.IsMakingAhead);
    }

    /// <summary>A picture the menu draws when it opens that was not made ahead is uploaded in that very frame.</summary>
    [Fact]
    public void Every_picture_the_menu_draws_when_it_opens_was_offered_ahead()
    {
        var g = new Jellmire.Tests.Scenes.GameTestHost();
        GameSetup.WarmUp(g.Engine).Join();
        var offered = new HashSet<Sprite>();
        while (g.Engine.Sprites.TryTakeAhead(out var s)) offered.Add(s);

        g.Load(Jellmire.Common.SceneNames.MainMenu);
        g.Frames(1);
        var drawn = g.Engine.Ui.BuildDrawList().Select(d => d.Sprite).OfType<Sprite>().Distinct().ToList();

        Assert.NotEmpty(drawn);
        Assert.All(drawn, s => Assert.True(offered.Contains(s), $"{s.Name} is drawn but not made ahead"));
    }
}
