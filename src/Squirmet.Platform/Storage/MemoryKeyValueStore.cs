namespace Squirmet.Platform.Storage;

/// <summary>An in-memory store with the same contract as the SQLite one; for tests.</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, object> _values = new();
    private readonly HashSet<string> _pending = new();
    private int _batchDepth;

    /// <summary>
    /// The keys of each commit so far, oldest first: one entry per write outside a batch, one per
    /// outermost batch. Lets tests see which values a crash could have separated.
    /// </summary>
    public List<IReadOnlyCollection<string>> Commits { get; } = new();

    public IReadOnlyCollection<string> Keys => _values.Keys;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public void SetInt(string key, int value) => Write(key, value);
    public void SetFloat(string key, float value) => Write(key, value);
    public void SetString(string key, string value) => Write(key, value);

    public void DeleteKey(string key)
    {
        if (_values.Remove(key)) Committed(key);
    }

    public IDisposable BeginBatch()
    {
        _batchDepth++;
        return new StoreBatch(EndBatch);
    }

    private void EndBatch()
    {
        if (--_batchDepth > 0 || _pending.Count == 0) return;
        Commits.Add(_pending.ToArray());
        _pending.Clear();
    }

    private void Write(string key, object value)
    {
        _values[key] = value;
        Committed(key);
    }

    private void Committed(string key)
    {
        if (_batchDepth > 0) _pending.Add(key);
        else Commits.Add([key]);
    }

    /// <summary>The raw value under a key (int, float or string), or null; lets tests check stored types.</summary>
    public object? RawValue(string key) => _values.TryGetValue(key, out var v) ? v : null;
}
