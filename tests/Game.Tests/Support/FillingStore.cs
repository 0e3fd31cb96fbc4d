/*
 * Passes reads straight to an in-memory store and sends every change, deletion and save through
 * Write, which looks at Full first. A test can set Full midway through a game, then read Inner to
 * see what was kept; clearing Full lets writes through again.
 */
using System.Diagnostics.CodeAnalysis;
using SkyCrowd.Platform;

namespace SkyCrowd.Game.Tests;

/// <summary>An in-memory store whose disk fills up on demand: from then on every write fails as a full disk does, storing nothing.</summary>
internal sealed class FillingStore : IPrefsStore
{
    public readonly MemoryPrefsStore Inner = new();

    public bool Full { get; set; }

    public bool TryGetInt(string key, out int value) => Inner.TryGetInt(key, out value);

    public bool TryGetFloat(string key, out float value) => Inner.TryGetFloat(key, out value);

    public bool TryGetString(string key, [NotNullWhen(true)] out string? value) => Inner.TryGetString(key, out value);

    public bool TryGetStored(string key, out StoredValue value) => Inner.TryGetStored(key, out value);

    public bool HasKey(string key) => Inner.HasKey(key);

    public IReadOnlyList<string> Keys() => Inner.Keys();

    public void SetInt(string key, int value) => Write(() => Inner.SetInt(key, value));

    public void SetFloat(string key, float value) => Write(() => Inner.SetFloat(key, value));

    public void SetString(string key, string value) => Write(() => Inner.SetString(key, value));

    public void MoveKey(string from, string to) => Write(() => Inner.MoveKey(from, to));

    public void DeleteKey(string key) => Write(() => Inner.DeleteKey(key));

    public void DeleteAll() => Write(Inner.DeleteAll);

    public void Save() => Write(Inner.Save);

    /// <summary>
    /// Bypasses Write, so teardown does not hit the disk-full error while Full is still set.
    /// </summary>
    public void Dispose() => Inner.Dispose();

    private void Write(Action write)
    {
        // Thrown before the action runs, so Inner stays as it was: with 1 stored, a refused SetInt
        // of 2 still reads back 1.
        if (Full) throw new StorageFailedException("Stored settings could not be written: database or disk is full");
        write();
    }
}
