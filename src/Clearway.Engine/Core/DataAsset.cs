namespace Clearway.Engine.Core;

/// <summary>Base of stored data objects that the resource folder hands out by name.</summary>
public abstract class DataAsset
{
    public string Name { get; set; } = "";
}
