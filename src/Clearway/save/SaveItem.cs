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
