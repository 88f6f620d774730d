namespace Squirmet.Platform.Storage;

/// <summary>
/// The game's persistent key-value store: ints, floats and strings under string keys.
/// Every write is durable as soon as the call returns; there is no separate save step.
/// Reading a key that is absent, or that holds another type, gives the default passed in; the Try
/// readers tell those cases apart from a stored value.
/// </summary>
public interface IKeyValueStore
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    void DeleteKey(string key);
    /// <summary>All keys present, in no particular order.</summary>
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>
    /// The int under <paramref name="key"/>; false when the key is absent or holds something that is not
    /// an int (another type, or a value this version cannot read), so a caller can tell the two apart.
    /// </summary>
    bool TryGetInt(string key, out int value)
    {
        value = GetInt(key, 0);
        return HasKey(key) && (value != 0 || GetInt(key, 1) == 0);
    }

    /// <summary>The float under <paramref name="key"/>; false when absent or not a float.</summary>
    bool TryGetFloat(string key, out float value)
    {
        value = GetFloat(key, 0f);
        return HasKey(key) && (value != 0f || GetFloat(key, 1f) == 0f);
    }

    /// <summary>The string under <paramref name="key"/>; false when absent or not a string.</summary>
    bool TryGetString(string key, out string value)
    {
        value = GetString(key, "");
        return HasKey(key) && (value.Length > 0 || GetString(key, "?").Length == 0);
    }

    /// <summary>
    /// Groups the writes that follow into one commit: until the returned scope is disposed they are
    /// readable at once but reach the disk together, so a process killed in between leaves all of
    /// them or none. Batches nest; the outermost one commits.
    /// </summary>
    IDisposable BeginBatch();
}

/// <summary>The scope of <see cref="IKeyValueStore.BeginBatch"/>: disposing it ends the batch once.</summary>
public sealed class StoreBatch(Action end) : IDisposable
{
    private Action? _end = end;

    public void Dispose()
    {
        var end = _end;
        _end = null;
        end?.Invoke();
    }
}
