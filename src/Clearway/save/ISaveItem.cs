/// <summary>
/// One stored value with the key it is stored under. The concrete record type says which value type the
/// item holds, so a value comes back only under the type it was stored with.
/// </summary>
public abstract class ISaveItem
{
    /// <summary>The key under which the record is stored; always equal to its map key.</summary>
    public string Key { get; set; } = "";
}
