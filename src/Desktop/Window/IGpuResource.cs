namespace SkyCrowd.Desktop;

/// <summary>A device copy that remembers when it was last drawn.</summary>
internal interface IGpuResource : IDisposable
{
    long LastUsed { get; }
}
