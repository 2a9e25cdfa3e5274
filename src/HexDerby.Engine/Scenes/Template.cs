namespace HexDerby.Engine.Scenes;

/// <summary>
/// An authored scene-object tree, known by name, that the game instantiates (cars, tiles, skins, effects, popups).
/// </summary>
/// <remarks>Each instantiation calls the builder for a fresh, detached tree; nothing is shared between copies.</remarks>
public sealed class Template
{
    private readonly Func<SceneObject> build;

    public Template(string name, Func<SceneObject> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        this.build = build;
    }

    /// <summary>Convenience: a template whose builder fills a fresh root object named after the template.</summary>
    public static Template Of(string name, Action<SceneObject> fill) =>
        new(name, () =>
        {
            var root = new SceneObject(name);
            fill(root);
            return root;
        });

    public string Name { get; }

    /// <summary>Builds a detached copy; its behaviours wake when it joins a live scene.</summary>
    public SceneObject Build()
    {
        var obj = build();
        if (obj.Scene is not null)
        {
            throw new InvalidOperationException($"Template '{Name}' returned an object that is already in a scene; it must build a fresh one.");
        }
        return obj;
    }

    public override string ToString() => Name;
}
