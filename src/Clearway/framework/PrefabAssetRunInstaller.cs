using Clearway.Engine;

/// <summary>The template objects instantiated at start-up. <see cref="Prefabs"/> exists only if the asset's data gives it.</summary>
public sealed class PrefabAssetRunInstaller : DataAsset
{
    public List<Template>? Prefabs;
}
