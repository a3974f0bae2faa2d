namespace Clearway.Engine.Core;

/// <summary>A named recipe that builds a scene's objects.</summary>
public sealed class SceneDefinition
{
    public SceneDefinition(string name, Action build)
    {
        Name = name;
        Build = build;
    }

    public string Name { get; }
    public Action Build { get; }
}
