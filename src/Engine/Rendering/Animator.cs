namespace TileArena.Engine;

/// <summary>
/// An animation controller reduced to what the game drives: named boolean parameters. Whatever poses the model reads
/// them (the states and transitions are the scene's business). Setting a parameter the controller has not seen adds it.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, bool> bools = new(8, StringComparer.Ordinal);

    public void SetBool(string name, bool value)
    {
        if (name == null) return;
        bools[name] = value;
    }

    /// <summary>The parameter's value; false for a name never set.</summary>
    public bool GetBool(string name) => name != null && bools.TryGetValue(name, out var v) && v;

    public bool HasParameter(string name) => name != null && bools.ContainsKey(name);
}
