using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Gearwick.Tools;

/// <summary>
/// Keeps a tool's service running until Ctrl-C, SIGTERM, or (with a parent process id) the end of the
/// parent, so a launcher can leave it running beside the game. Linked into each local service program;
/// called once from its main thread.
/// </summary>
public static class ParentWatch
{
    public static async Task RunUntilStopped(int parent)
    {
        using var done = new CancellationTokenSource();
        Console.CancelKeyPress += (_, e) => { e.Cancel = true; done.Cancel(); };
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c =>
        {
            c.Cancel = true;
            done.Cancel();
        });
        try
        {
            while (!done.IsCancellationRequested)
            {
                await Task.Delay(500, done.Token);
                if (parent != 0 && !IsAlive(parent)) break;
            }
        }
        catch (OperationCanceledException) { }
    }

    static bool IsAlive(int pid)
    {
        try { return !Process.GetProcessById(pid).HasExited; }
        catch (ArgumentException) { return false; }
        catch (InvalidOperationException) { return false; }
    }
}
