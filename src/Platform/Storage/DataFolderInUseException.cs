namespace SkyCrowd.Platform;

/// <summary>Another process holds the data folder (see <see cref="DataFolderLock"/>).</summary>
public sealed class DataFolderInUseException : IOException
{
    public DataFolderInUseException(string folder, string owner, Exception? inner = null)
        : base(folder + " is in use by " + owner + "; only one game at a time can use a data folder.", inner)
    {
        Folder = folder;
        Owner = owner;
    }

    /// <summary>The folder that is in use.</summary>
    public string Folder { get; }

    /// <summary>Who holds it, as "process 1234 (name)" or "another process".</summary>
    public string Owner { get; }
}
