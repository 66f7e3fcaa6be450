namespace TW;

/// <summary>Scratch lists shared by the framework's main-thread helpers.</summary>
public static class IntList
{
    /// <summary>One shared int list; users empty it when they are done.</summary>
    public static readonly List<int> Shared = new();
}
