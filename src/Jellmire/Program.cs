using Jellmire.Backend;
using Jellmire.Desktop;
using Jellmire.Engine;

namespace Jellmire;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--dump-art") return DumpArt(args);
        if (args.Length > 0 && args[0] is "--help" or "-h")
        {
            Console.WriteLine("Jellmire");
            Console.WriteLine("  (no arguments)          play");
            Console.WriteLine(DesktopOptions.Help);
            Console.WriteLine("  --server URL            play on a shared server (http:// or https://) instead of this machine's backend");
            Console.WriteLine("  --dump-art DIR          write every sprite as a PNG, plus a contact sheet");
            return 0;
        }
        return Play(args);
    }

    private static int Play(string[] args)
    {
        DesktopOptions options;
        string? server;
        try
        {
            options = DesktopOptions.FromArgs(args);
            server = ServerArgument(args);
        }
        catch (ArgumentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return 2;
        }

        var dataFolder = DataFolder.Default();
        BackendClient? backend = null;
        // The window opens at once; the engine, the art and the first scene are made meanwhile.
        var host = new DesktopHost(() =>
        {
            DataFolder.Create(dataFolder);
            return DesktopHost.CreateEngine(options, Path.Combine(dataFolder, "settings.json"));
        }, options);
        try
        {
            return host.Run(prepare: () =>
            {
                var engine = host.Engine;
                host.AddShutdownHook(engine.Settings.Save);
                // Art and music are made on their own thread from here on.
                GameSetup.RegisterArt(engine, dataFolder);
                var art = GameSetup.WarmUp(engine);
                backend = new BackendClient(engine.MainThread, engine.Log, new BackendSettings
                {
                    DatabasePath = Path.Combine(dataFolder, "backend.db"),
                    ServerAddress = BackendSettings.ChooseServer(server, engine.Settings.GetString(BackendSettings.ServerSettingKey)),
                });
                GameSetup.Configure(engine, backend, dataFolder, artRegistered: true);
                engine.LoadSceneNow(0);
                // While the splash shows, the menu is built once for practice (see RehearseMenu),
                // after its pictures are made, so the two do not both hold memory at once. Both
                // count as work ahead, so what they leave behind is given back once, after both.
                engine.Sprites.BeginAhead();
                new Thread(() =>
                {
                    try
                    {
                        art.Join();
                        GameSetup.RehearseMenu(engine);
                    }
                    finally { engine.Sprites.EndAhead(); }
                }) { IsBackground = true, Name = "Menu rehearsal", Priority = ThreadPriority.BelowNormal }.Start();
            });
        }
        finally { backend?.Dispose(); }
    }

    /// <summary>The address after "--server", or null when it is not given.</summary>
    private static string? ServerArgument(string[] args)
    {
        var i = Array.IndexOf(args, "--server");
        if (i < 0) return null;
        if (i + 1 >= args.Length || !Uri.TryCreate(args[i + 1], UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
            throw new ArgumentException("--server wants an http:// or https:// address, for example --server http://192.168.1.20:5080");
        return args[i + 1];
    }

    // Writes the whole art set to a folder, for looking at it outside the game.
    private static int DumpArt(string[] args)
    {
        if (args.Length < 2 || string.IsNullOrWhiteSpace(args[1]))
        {
            Console.Error.WriteLine("--dump-art needs a folder to write to.");
            return 2;
        }
        return ArtDump.Run(args[1], Console.Out);
    }
}
