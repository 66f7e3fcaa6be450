namespace Gearwick.Engine;

/// <summary>An asynchronous bundle open. Reading <see cref="Bundle"/> before it is done completes it at once.</summary>
public sealed class BundleOpenOperation : BackgroundOperation
{
    Bundle? _bundle;

    internal BundleOpenOperation(string path) => StartWork(() => Bundle.ReadIndex(path));

    /// <summary>The opened bundle, or null when the file is missing or not a bundle.</summary>
    public Bundle? Bundle
    {
        get
        {
            ForceCompletion();
            return _bundle;
        }
    }

    private protected override void Finish(object? workResult) =>
        _bundle = workResult is Bundle.OpenedFile file ? Bundle.FromOpenedFile(file) : null;
}
