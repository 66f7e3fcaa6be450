namespace Gearwick.Engine;

/// <summary>The exact command line of this process, for a re-launch.</summary>
internal static class CommandLine
{
    /// <summary>The executable and the arguments after it, as the process was started.</summary>
    public static (string File, string[] Arguments) Current()
    {
        string file = Environment.ProcessPath ?? Environment.GetCommandLineArgs()[0];
        try
        {
            // /proc keeps argv exactly (the dotnet host's own arguments included).
            var raw = File.ReadAllText("/proc/self/cmdline");
            var argv = raw.Split('\0');
            int n = argv.Length;
            if (n > 0 && argv[n - 1].Length == 0) n--;
            if (n >= 1) return (file, argv[1..n]);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return (file, Environment.GetCommandLineArgs().Skip(1).ToArray());
    }
}
