namespace Gearwick.Packer;

/// <summary>Hears the packer's steps as they happen (the terminal's progress bar); called on the packing thread.</summary>
public interface IPackProgress
{
    /// <summary>A bundle is about to be written; <paramref name="total"/> bundles are made in all.</summary>
    void Writing(string bundle, int total);
}
