using Jellmire.Backend;
using Jellmire.Engine;

namespace Jellmire.Startup;

using Engine = Jellmire.Engine.Engine;

/// <summary>Everything a fresh engine needs before the first scene: art, scenes, device and backend.</summary>
/// <remarks>
/// <para>Who does what while the game starts (<see cref="Program"/> wires it; the window host runs it):</para>
/// <list type="bullet">
/// <item><b>Main</b>: opens the window and the renderer; waits for the set-up to finish before
/// the first frame, then owns the engine, the window's textures, fonts and sound from there on.</item>
/// <item><b>Game set-up</b> (the host's): opens the input-event connection, makes the engine and
/// runs <see cref="RegisterArt"/>, <see cref="WarmUp"/>, <see cref="Configure"/> and the first
/// scene's load, then (when the fonts can already be measured) its first layout. It has the
/// engine to itself until the main thread joins it; that join is how all it made reaches the
/// main thread.</item>
/// <item><b>Art ahead of need</b> (<see cref="WarmUp"/>): paints sprites in the order the first
/// screens show them. Each sprite is made once, so a scene that asks for one still being painted
/// waits for that one only; finished ones are offered to the host, which
/// turns one a frame into a texture on the main thread.</item>
/// <item><b>Menu rehearsal</b> (<see cref="RehearseMenu"/>): after the painter, builds the menu in a
/// scratch engine so first-use work is not paid inside a frame. Nothing comes back from it.</item>
/// <item><b>Font glyphs</b> and <b>audio device</b> (the host's): glyph sizes are drawn ahead and
/// each handed over as a finished task that the main thread bakes in a quiet frame; the audio
/// device opens on a task that the main thread checks each frame before it plays anything.</item>
/// <item><b>Backend worker</b>: carries the backend's calls; replies are posted to the engine's
/// main-thread queue, which each frame drains before any component runs.</item>
/// </list>
/// </remarks>
public static class GameSetup
{
    /// <summary>Sets up an engine for the game. The backend client becomes an engine service that every scene shares.</summary>
    /// <param name="artRegistered">True when <see cref="RegisterArt"/> already ran (so art made ahead is kept).</param>
    public static void Configure(Engine engine, BackendClient backend, string? dataFolder = null, bool artRegistered = false)
    {
        if (!artRegistered) RegisterArt(engine);
        engine.Services.Set(backend);
        if (dataFolder is not null) engine.Device.DataFolderPath = dataFolder;
        GameScenes.Register(engine);
        // Shots fly in crowds and have nothing to say to each other; unpaired they cost nothing per step.
        engine.World2D.SetLayersMeet(GameLayers.Projectile, GameLayers.Projectile, false);
    }

    /// <summary>Registers the art set; with a data folder, painted art is kept there for the next start.</summary>
    public static void RegisterArt(Engine engine, string? dataFolder = null) =>
        GameArt.Register(engine.Sprites, dataFolder is null ? null : new ArtCache(dataFolder));

    /// <summary>
    /// Makes on a background thread what the first screens would otherwise make mid-frame: the
    /// splash logo first, then the menu's big pictures, its scrolling layer and its tune, then
    /// its small pictures. The rest of the art set is painted when a screen first asks for it,
    /// so the menu does not carry the whole set in memory. A scene that loads a sprite still
    /// being made waits for that one sprite; what it gets is the same picture either way.
    /// </summary>
    public static Thread WarmUp(Engine engine)
    {
        var sprites = engine.Sprites;
        sprites.BeginAhead();
        var thread = new Thread(() =>
        {
            try
            {
                Ahead(sprites, ArtNames.SplashLogo);
                foreach (var name in MenuFirst) Ahead(sprites, name);
                if (sprites.Load(ArtNames.ScrollDrop) is { } drop && sprites.Load(ArtNames.ScrollSparkle) is { } sparkle)
                    sprites.OfferAhead(ScrollPattern.Menu(drop, sparkle));
                _ = MusicLoop.Menu;
                foreach (var name in MenuRest) Ahead(sprites, name);
            }
            finally { sprites.EndAhead(); }
        })
        { IsBackground = true, Name = "Art ahead of need", Priority = ThreadPriority.BelowNormal };
        thread.Start();
        return thread;
    }

    private static void Ahead(SpriteLibrary sprites, string name)
    {
        if (sprites.Load(name) is { } sprite) sprites.OfferAhead(sprite);
    }

    /// <summary>
    /// Builds the main menu once in a scratch engine and lets it go, so that what the menu's first
    /// build runs for the first time (code to load and compile, first-use set-up) is done on the
    /// calling thread instead of inside the frame that opens the menu. The scratch engine draws
    /// on the real one's pictures, talks to no service and writes no file; it is returned so its
    /// log can be read.
    /// </summary>
    public static Engine RehearseMenu(Engine engine)
    {
        var scratch = new Engine(new EngineOptions { ScreenWidth = engine.Screen.Width, ScreenHeight = engine.Screen.Height });
        var sprites = engine.Sprites;
        foreach (var name in sprites.Names)
            scratch.Sprites.Register(name, () => sprites.Load(name) ?? throw new InvalidOperationException($"Sprite '{name}' could not be made."));
        using var backend = new BackendClient(scratch.MainThread, scratch.Log, new BackendSettings { Transport = new UnsentCalls() });
        Configure(scratch, backend, artRegistered: true);
        scratch.LoadSceneNow(Common.SceneNames.MainMenu);
        scratch.Step(1f / 60f);
        scratch.Ui.BuildDrawList();
        return scratch;
    }

    // Calls that go nowhere and never come back: a rehearsal must not reach the player's data.
    private sealed class UnsentCalls : IBackendTransport
    {
        public void Send(BackendCall call) { }
    }

    // The main menu's slowest pictures, made before the rest of the set.
    private static readonly string[] MenuFirst =
        [ArtNames.TitleBackdrop, ArtNames.Curtain, ArtNames.UiPanelShadow, ArtNames.PibboIdle, ArtNames.MagmaIdle];

    // The rest of what the main menu shows when it opens.
    private static readonly string[] MenuRest =
    [
        ArtNames.UiProgressFrame, ArtNames.UiTab, ArtNames.UiPanel, ArtNames.UiButton, ArtNames.UiRoundButton,
        ArtNames.IconPlay, ArtNames.IconGelcoin, ArtNames.IconStar, ArtNames.IconTrophy, ArtNames.IconRestart,
        ArtNames.IconLink, ArtNames.IconClose, ArtNames.IconWifi,
        // Shown when the menu opens too; left out, a first start uploaded them all in that frame.
        ArtNames.PibboPortrait, ArtNames.MagmaPortrait, ArtNames.BubblePortrait, ArtNames.QuartzelPortrait,
        ArtNames.IconShopBag, ArtNames.IconLock, ArtNames.IconFizzlet,
    ];
}
