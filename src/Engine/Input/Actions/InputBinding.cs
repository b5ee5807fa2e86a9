namespace TileArena.Engine;

/// <summary>One binding of an action map as the definition gives it.</summary>
public sealed class InputBinding
{
    public string Name { get; internal init; } = "";
    public string Id { get; internal init; } = "";
    public string Path { get; internal init; } = "";
    public string Interactions { get; internal init; } = "";
    public string Processors { get; internal init; } = "";
    /// <summary>Binding groups separated by ';' (the control schemes it belongs to).</summary>
    public string Groups { get; internal init; } = "";
    /// <summary>Name of the action it drives.</summary>
    public string Action { get; internal init; } = "";
    public bool IsComposite { get; internal init; }
    public bool IsPartOfComposite { get; internal init; }

    internal string[] GroupList = Array.Empty<string>();

    /// <summary>Whether the binding belongs to the group (case-insensitive).</summary>
    public bool InGroup(string group)
    {
        for (int i = 0; i < GroupList.Length; i++)
            if (string.Equals(GroupList[i], group, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    public override string ToString() => string.IsNullOrEmpty(Name) ? $"{Action}: {Path}" : $"{Action}: {Name} {Path}";
}
