using Gallop.Game;
using Gallop.Platform;

namespace Gallop.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CommandLine cl;
        try { cl = CommandLine.Parse(args); }
        catch (UsageException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (cl.Help)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        var world = GallopGame.CreateWorld(new GameConfig
        {
            DataFolder = cl.DataDir ?? DataFolder.Default(),
            Seed = cl.Seed,
        });
        var scene = cl.Scene ?? GallopGame.FirstScene;
        if (!world.Scenes.Catalog.Contains(scene))
        {
            Console.Error.WriteLine($"error: unknown scene '{scene}' (known: {string.Join(", ", world.Scenes.Catalog.Names)})");
            return 2;
        }
        try { world.Scenes.LoadNow(scene); }
        catch (SceneBuildException e)
        {
            Console.Error.WriteLine($"error: {e.Message}");
            return 2;
        }

        try
        {
            if (cl.Headless) return HeadlessRunner.Run(world, cl);
            Console.Error.WriteLine("error: the window is not available in this build; run with --headless");
            return 2;
        }
        finally
        {
            world.Settings.Save();
            world.Wallet.Save();
            world.Log.Dispose();
        }
    }
}
