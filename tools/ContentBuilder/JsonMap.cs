namespace SunnyParcels.ContentBuilder;

/// <summary>A JSON object that keeps its keys in the order they were set; setting a key again replaces its value in place.</summary>
public sealed class JsonMap
{
    private readonly List<KeyValuePair<string, object?>> _entries = new();

    public IReadOnlyList<KeyValuePair<string, object?>> Entries => _entries;

    public object? this[string key]
    {
        get => _entries.FirstOrDefault(e => e.Key == key).Value;
        set
        {
            int i = _entries.FindIndex(e => e.Key == key);
            if (i >= 0) _entries[i] = new(key, value);
            else _entries.Add(new(key, value));
        }
    }

    public bool Contains(string key) => _entries.Exists(e => e.Key == key);

    public void Remove(string key) => _entries.RemoveAll(e => e.Key == key);
}
