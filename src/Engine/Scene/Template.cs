namespace Pairline.Engine;

/// <summary>
/// An object template: code that builds an object's components, children, look and animation
/// states into a freshly made root. Instantiating it makes the objects now; their creation steps
/// run later (see <see cref="Scene"/>).
/// </summary>
public sealed class Template
{
    private readonly Action<GameObject> build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    internal void Build(GameObject root) => build(root);
}
