using Job = System.Threading.Tasks.Task;

/// <summary>
/// The files of a patch fetched by a <see cref="TWUpdater"/> one after another, in the list's order, on a
/// worker thread, so that the requests follow each other at the pace of the line while the frame loop
/// goes on drawing. A file whose marker already holds its hash is not fetched. The first failure ends
/// the batch. The main thread reads <see cref="Completed"/>, the outcome of each completed file and the
/// bytes in hand of the file in flight; <see cref="Cancel"/> stops the worker.
/// </summary>
public sealed class PatchBatch
{
    /// <summary>One file: its address below the hosts, its save path, listed hash and length.</summary>
    public readonly record struct File(string RelativeUrl, string SavePath, string Hash, long Length);

    public enum Outcome
    {
        /// <summary>Its marker already held its hash; nothing was fetched.</summary>
        Present,
        Fetched,
        /// <summary>The updater's <see cref="TWUpdater.errorString"/> says why.</summary>
        Failed,
    }

    readonly Outcome[] _outcomes;
    readonly CancellationTokenSource _cancel = new();
    TWFileDownloader? _current;
    int _completed;

    internal PatchBatch(TWUpdater updater, IReadOnlyList<File> files)
    {
        _outcomes = new Outcome[files.Count];
        Worker = Job.Run(() => RunAsync(updater, files));
    }

    /// <summary>Ends when the worker has stopped.</summary>
    public Job Worker { get; }

    /// <summary>How many files have an outcome; they are the first ones, in order. Any thread.</summary>
    public int Completed => Volatile.Read(ref _completed);

    /// <summary>The outcome of a file below <see cref="Completed"/>.</summary>
    public Outcome this[int index] => index < Completed ? _outcomes[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Bytes in hand of the file being fetched (0 between files). Any thread.</summary>
    public long CurrentBytes => Volatile.Read(ref _current)?.ReceivedBytes ?? 0;

    public void Cancel()
    {
        try { _cancel.Cancel(); } catch (ObjectDisposedException) { }
        Volatile.Read(ref _current)?.Cancel();
    }

    async Job RunAsync(TWUpdater updater, IReadOnlyList<File> files)
    {
        for (int i = 0; i < files.Count && !_cancel.IsCancellationRequested; i++)
        {
            var file = files[i];
            var outcome = Outcome.Present;
            if (!TWUpdater.MarkerHolds(file.SavePath, file.Hash))
            {
                var downloader = updater.Downloader(file.RelativeUrl, file.SavePath, file.Hash, file.Length, useTimeStamp: false);
                Volatile.Write(ref _current, downloader);
                if (_cancel.IsCancellationRequested) downloader.Cancel();
                outcome = await updater.PlaceAsync(downloader, file.SavePath, file.Hash).ConfigureAwait(false) ? Outcome.Fetched : Outcome.Failed;
                Volatile.Write(ref _current, null);
            }
            _outcomes[i] = outcome;
            Interlocked.Increment(ref _completed);
            if (outcome == Outcome.Failed) return;
        }
    }
}
