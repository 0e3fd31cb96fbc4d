using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>A scratch data folder holding a real settings file, removed afterwards.</summary>
internal sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "skycrowd-game-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    /// <summary>Opens the folder's settings file, as a new process would, after writing <paramref name="values"/> into it.</summary>
    public SqlitePrefsStore Store(params (string Key, object Value)[] values)
    {
        var store = SqlitePrefsStore.InFolder(Path);
        foreach (var (key, value) in values)
        {
            if (value is int i) store.SetInt(key, i);
            else store.SetString(key, (string)value);
        }

        return store;
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
