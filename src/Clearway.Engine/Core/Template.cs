namespace Clearway.Engine.Core;

/// <summary>A named recipe that builds a fresh object tree on every instantiation.</summary>
public sealed class Template
{
    private readonly Func<SceneObject> _build;

    public Template(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a copy at the given world placement; all of its components wake after the whole tree exists.</summary>
    public SceneObject Instantiate(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        SceneObject root;
        using (World.Current.DeferAwake())
        {
            root = _build();
            root.Transform.Position = position;
            root.Transform.Rotation = rotation;
        }
        return root;
    }

    public SceneObject Instantiate() => Instantiate(System.Numerics.Vector3.Zero, System.Numerics.Quaternion.Identity);

    public override string ToString() => $"Template '{Name}'";
}
