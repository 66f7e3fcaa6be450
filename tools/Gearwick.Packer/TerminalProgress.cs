using Spectre.Console;

namespace Gearwick.Packer;

/// <summary>
/// The progress bar of a packing run on the terminal: one bar that moves with each bundle written.
/// Without a terminal (output redirected) it shows nothing. Used by <see cref="Program"/>; one thread.
/// </summary>
public sealed class TerminalProgress : IPackProgress
{
    ProgressTask? _task;

    /// <summary>Runs the packing under the bar (or plainly, without a terminal) and gives its result.</summary>
    public static T Run<T>(Func<IPackProgress?, T> pack)
    {
        if (Console.IsOutputRedirected || !AnsiConsole.Profile.Capabilities.Interactive) return pack(null);
        T result = default!;
        AnsiConsole.Progress().AutoClear(false)
            .Columns(new TaskDescriptionColumn(), new ProgressBarColumn(), new PercentageColumn())
            .Start(context =>
            {
                var progress = new TerminalProgress { _task = context.AddTask("packing", maxValue: 1) };
                result = pack(progress);
                progress._task.Value = progress._task.MaxValue;
                progress._task.Description = "packed";
            });
        return result;
    }

    public void Writing(string bundle, int total)
    {
        if (_task is null) return;
        _task.MaxValue = total;
        _task.Description = bundle;
        _task.Increment(1);
    }
}
