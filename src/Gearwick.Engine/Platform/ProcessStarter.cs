using System.Diagnostics;

namespace Gearwick.Engine;

/// <summary>Starts an outside program with a list of arguments, each passed as its own argv item.</summary>
internal interface IProcessStarter
{
    bool Start(string fileName, IReadOnlyList<string> arguments);
}

/// <summary>Starts programs directly, never through a shell.</summary>
internal sealed class SystemProcessStarter : IProcessStarter
{
    public bool Start(string fileName, IReadOnlyList<string> arguments)
    {
        var info = new ProcessStartInfo(fileName) { UseShellExecute = false };
        foreach (var a in arguments) info.ArgumentList.Add(a);
        try
        {
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e)
        {
            EngineLog.LogError("Process: could not start " + fileName + ": " + e.Message);
            return false;
        }
    }
}
