namespace TileArena.Engine;

/// <summary>
/// A named builder of a fresh object tree. The builder creates objects and sets their per-object settings;
/// creation callbacks run only after the whole tree is built and placed.
/// </summary>
public abstract class Template
{
    public string Name { get; }

    protected Template(string name) { Name = name; }

    internal abstract Component BuildRoot(GameEngine engine);

    public override string ToString() => Name;
}

/// <summary>A template whose root carries a component of type <typeparamref name="T"/>.</summary>
public sealed class Template<T> : Template where T : Component
{
    private readonly Func<GameEngine, T> build;

    public Template(string name, Func<GameEngine, T> build) : base(name) { this.build = build; }

    internal override Component BuildRoot(GameEngine engine) => build(engine);
}
