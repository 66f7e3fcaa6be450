namespace Packer.Work;

/// <summary>
/// A content folder whose assets are packed into bundles of at most <see cref="MaxCombine"/> assets
/// each, filtered by the rule <see cref="Rule"/> (its id). Read by the content packer; one thread.
/// </summary>
public sealed class AssetsCombine
{
    public string AssetPath = "";
    public int MaxCombine;
    public int Rule;
}
