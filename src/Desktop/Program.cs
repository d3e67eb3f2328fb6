namespace Stackfort.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        StartupClock clock = StartupClock.StartInMain();
        var command = new LaunchCommand();
        LaunchOptions? options = command.Parse(args, Console.Out, Console.Error, out int exitCode);
        if (options == null) return exitCode;
        clock.Mark("command line");
        try
        {
            return new DesktopHost(options, command).Run(clock);
        }
        catch (Exception e)
        {
            // The host guards the frame loop; whatever still escapes is said plainly rather than aborting the runtime.
            Console.Error.WriteLine($"stackfort: the game stopped: {e}");
            return 1;
        }
    }
}
