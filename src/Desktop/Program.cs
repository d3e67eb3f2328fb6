namespace Stackfort.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var command = new LaunchCommand();
        LaunchOptions? options = command.Parse(args, Console.Out, Console.Error, out int exitCode);
        if (options == null) return exitCode;
        try
        {
            return new DesktopHost(options, command).Run();
        }
        catch (Exception e)
        {
            // The host guards the frame loop; whatever still escapes is said plainly rather than aborting the runtime.
            Console.Error.WriteLine($"stackfort: the game stopped: {e}");
            return 1;
        }
    }
}
