namespace Stackfort.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var command = new LaunchCommand();
        LaunchOptions? options = command.Parse(args, Console.Out, Console.Error, out int exitCode);
        if (options == null) return exitCode;
        return new DesktopHost(options, command).Run();
    }
}
