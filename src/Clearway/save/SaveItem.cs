/// <summary>
/// One stored value with the key it is stored under. The concrete record type says which value type the
/// item holds, so a value comes back only under the type it was stored with.
/// </summary>
public abstract class ISaveItem
{
    /// <summary>The key under which the record is stored; always equal to its map key.</summary>
    public string Key { get; set; } = "";
}

/// <summary>A stored value of type <typeparamref name="T"/>. Records are never changed in place: a new value is a new record.</summary>
public sealed class SaveItem<T> : ISaveItem
{
    public T item = default!;

    public SaveItem() { }

    public SaveItem(string key, T item)
    {
        Key = key;
        this.item = item;
    }
}
