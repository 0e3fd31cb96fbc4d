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

    /// <summary>
    /// Writes rows into the settings file as another program could, with any recorded kind and any SQLite value (a
    /// long, a double, a string or a byte array), then closes it.
    /// </summary>
    public void WriteRaw(params (string Key, long Kind, object Value)[] rows)
    {
        SqlitePrefsStore.InFolder(Path).Dispose();
        using var connection = new Microsoft.Data.Sqlite.SqliteConnection("Data Source=" + System.IO.Path.Combine(Path, SqlitePrefsStore.DefaultFileName) + ";Pooling=False");
        connection.Open();
        foreach (var (key, kind, value) in rows)
        {
            using var command = connection.CreateCommand();
            command.CommandText = "INSERT OR REPLACE INTO prefs (key, kind, value) VALUES ($key, $kind, $value)";
            command.Parameters.AddWithValue("$key", key);
            command.Parameters.AddWithValue("$kind", kind);
            command.Parameters.AddWithValue("$value", value);
            command.ExecuteNonQuery();
        }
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
