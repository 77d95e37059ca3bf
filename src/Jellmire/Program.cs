namespace Jellmire;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--dump-art") return DumpArt(args);

        Console.WriteLine("Jellmire");
        Console.WriteLine("  --dump-art <dir>   write every sprite as a PNG, plus a contact sheet");
        return 0;
    }

    // Writes the whole art set to a folder, for looking at it outside the game.
    private static int DumpArt(string[] args)
    {
        if (args.Length < 2 || string.IsNullOrWhiteSpace(args[1]))
        {
            Console.Error.WriteLine("--dump-art needs a folder to write to.");
            return 2;
        }
        return Art.ArtDump.Run(args[1], Console.Out);
    }
}
