namespace Cobbleway.Engine;

/// <summary>
/// A named recipe for an object tree. <see cref="World.Instantiate(Template, SceneObject?)"/> runs it
/// on a fresh root object; components added while it runs wake up only once the whole tree is built,
/// so they can rely on their scene-wired fields.
/// </summary>
public sealed class Template
{
    public readonly string name;
    readonly Action<SceneObject> build;

    public Template(string name, Action<SceneObject> build)
    {
        this.name = name;
        this.build = build;
    }

    internal void Build(SceneObject root) => build(root);

    public override string ToString() => $"Template({name})";
}
