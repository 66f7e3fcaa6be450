namespace Gearwick.Engine;

/// <summary>
/// An asynchronous asset read from a bundle or the resources folder: bytes are read on a worker, the
/// asset is decoded on the main thread. Reading <see cref="Asset"/> or <see cref="AllAssets"/> before it
/// is done completes it at once.
/// </summary>
public sealed class AssetLoadOperation : BackgroundOperation
{
    readonly Func<object?, EngineObject[]> _finish;
    readonly bool _withSubAssets;
    EngineObject[] _all = Array.Empty<EngineObject>();

    /// <param name="read">Worker part: reads what the decoding needs (may return null).</param>
    /// <param name="finish">Main-thread part: the asset first, then its sub-assets when asked for.</param>
    internal AssetLoadOperation(Func<object?>? read, Func<object?, EngineObject[]> finish, bool withSubAssets)
    {
        _finish = finish;
        _withSubAssets = withSubAssets;
        if (read == null) FinishWith(null);
        else StartWork(read);
    }

    /// <summary>The asset, or null when it is missing or not of the requested type.</summary>
    public EngineObject? Asset
    {
        get
        {
            ForceCompletion();
            return _all.Length > 0 ? _all[0] : null;
        }
    }

    /// <summary>With sub-assets: the asset and its sub-assets of the requested type; otherwise the asset alone.</summary>
    public EngineObject[] AllAssets
    {
        get
        {
            ForceCompletion();
            return _all;
        }
    }

    public bool WithSubAssets => _withSubAssets;

    private protected override void Finish(object? workResult) => _all = _finish(workResult);
}
