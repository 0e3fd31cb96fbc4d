using System.Globalization;

namespace SkyCrowd.Platform;

/// <summary>
/// Keeps a data folder to one process for as long as it is held: two processes writing the same stored settings would
/// each overwrite the other's progress without a word. The lock is the operating system's exclusive lock on
/// <see cref="FileName"/>, so it ends with the process however that ends; <see cref="OwnerFileName"/> beside it names the
/// holder for the message the next process gives.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>The file held locked in the data folder.</summary>
    public const string FileName = "skycrowd.lock";

    /// <summary>The file that names the holding process.</summary>
    public const string OwnerFileName = "skycrowd.lock.owner";

    private readonly FileStream _held;
    private readonly string _ownerPath;
    private bool _disposed;

    private DataFolderLock(FileStream held, string ownerPath)
    {
        _held = held;
        _ownerPath = ownerPath;
    }

    /// <summary>Takes the lock on <paramref name="folder"/>; throws <see cref="DataFolderInUseException"/> when another holds it.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        var path = Path.Combine(folder, FileName);
        var ownerPath = Path.Combine(folder, OwnerFileName);
        FileStream held;
        try
        {
            held = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (e is not (FileNotFoundException or DirectoryNotFoundException or PathTooLongException))
        {
            throw new DataFolderInUseException(folder, ReadOwner(ownerPath), e);
        }

        try
        {
            var process = Path.GetFileNameWithoutExtension(Environment.ProcessPath) ?? "unknown";
            File.WriteAllText(ownerPath, Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + " " + process + "\n");
        }
        catch
        {
            held.Dispose();
            throw;
        }

        return new DataFolderLock(held, ownerPath);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        try
        {
            File.Delete(_ownerPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A stale owner file names a process that no longer holds the lock; the next holder rewrites it.
        }

        _held.Dispose();
    }

    /// <summary>"process 1234 (dotnet)" from the owner file, or a plain description when it cannot be read.</summary>
    private static string ReadOwner(string ownerPath)
    {
        try
        {
            var parts = File.ReadAllText(ownerPath).Trim().Split(' ', 2);
            if (int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var id))
                return parts.Length > 1 ? $"process {id} ({parts[1]})" : $"process {id}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        return "another process";
    }
}
