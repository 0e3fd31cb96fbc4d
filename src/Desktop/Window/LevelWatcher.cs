using SkyCrowd.Platform;

namespace SkyCrowd.Desktop;

/// <summary>
/// Notices changes to the level files while the window runs. The system reports them on its own threads; the window
/// takes them on its frame loop, where the reload is asked for.
/// </summary>
internal sealed class LevelWatcher : IDisposable
{
    private readonly FileSystemWatcher _watcher;
    private int _changed;

    private LevelWatcher(string folder)
    {
        _watcher = new FileSystemWatcher(folder, "*.json") { NotifyFilter = NotifyFilters.FileName | NotifyFilters.LastWrite | NotifyFilters.Size };
        _watcher.Changed += OnChange;
        _watcher.Created += OnChange;
        _watcher.Deleted += OnChange;
        _watcher.Renamed += OnChange;
        _watcher.EnableRaisingEvents = true;
    }

    /// <summary>A watcher on <paramref name="folder"/>, or null (with a log line) when the folder cannot be watched.</summary>
    public static LevelWatcher? Start(string folder, Logger log)
    {
        try
        {
            return new LevelWatcher(folder);
        }
        catch (Exception e) when (e is ArgumentException or IOException or PlatformNotSupportedException or UnauthorizedAccessException)
        {
            log.Warning("Level files in " + folder + " are not watched for changes: " + e.Message);
            return null;
        }
    }

    /// <summary>Whether a level file changed since the last call.</summary>
    public bool TakeChange() => Interlocked.Exchange(ref _changed, 0) != 0;

    public void Dispose() => _watcher.Dispose();

    private void OnChange(object sender, FileSystemEventArgs e) => Interlocked.Exchange(ref _changed, 1);
}
