namespace Squirmet.Desktop.Rendering;

/// <summary>
/// What the renderer keeps for each object it draws (a texture's GPU copy, a text's layout), found by the
/// object itself, and let go once the object was not drawn for a while (objects the game dropped or hid).
/// </summary>
internal sealed class RecentlyUsed<TKey, TEntry>(Action<TEntry>? release = null)
    where TKey : class
    where TEntry : class, new()
{
    private const int UnusedFramesBeforeRelease = 600;
    private const int FramesBetweenSweeps = 120;

    private sealed class Slot(TEntry entry)
    {
        public readonly TEntry Entry = entry;
        public int LastUsedFrame;
    }

    private readonly Dictionary<TKey, Slot> _slots = new(ReferenceEqualityComparer.Instance);
    private readonly List<TKey> _unused = new();
    private int _frame;

    /// <summary>Call once per frame; now and then lets go of the entries of objects not drawn lately.</summary>
    public void BeginFrame()
    {
        _frame++;
        if (_frame % FramesBetweenSweeps != 0) return;
        _unused.Clear();
        foreach (var (key, slot) in _slots)
            if (_frame - slot.LastUsedFrame > UnusedFramesBeforeRelease) _unused.Add(key);
        foreach (var key in _unused)
            if (_slots.Remove(key, out var slot)) release?.Invoke(slot.Entry);
    }

    /// <summary>The entry of <paramref name="key"/>, made now when it has none (<paramref name="made"/>); marked as used this frame.</summary>
    public TEntry Use(TKey key, out bool made)
    {
        made = !_slots.TryGetValue(key, out var slot);
        if (made)
        {
            slot = new Slot(new TEntry());
            _slots[key] = slot;
        }
        slot!.LastUsedFrame = _frame;
        return slot.Entry;
    }

    /// <summary>The entry of <paramref name="key"/>, which must have one.</summary>
    public TEntry this[TKey key] => _slots[key].Entry;

    /// <summary>Lets go of every entry.</summary>
    public void Clear()
    {
        foreach (var slot in _slots.Values) release?.Invoke(slot.Entry);
        _slots.Clear();
    }
}
