namespace Vorlix.Platform;

/// <summary>A recipe that builds an object tree; copying the template runs it again.</summary>
public sealed class Template
{
    private readonly Func<Scene, SceneObject?, SceneObject> build;

    public Template(string name, Func<Scene, SceneObject?, SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal SceneObject Build(Scene scene, SceneObject? parent) => build(scene, parent);
}
