namespace TileArena.Engine;

/// <summary>A named group of actions and their bindings ("Gamepad", "Controls"), switched on and off together.</summary>
public sealed class InputActionMap
{
    private readonly List<InputAction> actions = new();
    private readonly List<InputBinding> bindings = new();

    internal InputActionMap(InputActionAsset asset, string name, string id)
    {
        Asset = asset;
        Name = name;
        Id = id;
    }

    public InputActionAsset Asset { get; }
    public string Name { get; }
    public string Id { get; }
    public IReadOnlyList<InputAction> Actions => actions;
    public IReadOnlyList<InputBinding> Bindings => bindings;

    /// <summary>True while any of its actions is enabled.</summary>
    public bool Enabled
    {
        get { for (int i = 0; i < actions.Count; i++) if (actions[i].Enabled) return true; return false; }
    }

    internal void AddAction(InputAction action) => actions.Add(action);
    internal void AddBinding(InputBinding binding) => bindings.Add(binding);

    public void Enable() { for (int i = 0; i < actions.Count; i++) actions[i].Enable(); }
    public void Disable() { for (int i = 0; i < actions.Count; i++) actions[i].Disable(); }

    /// <summary>The action of that name or id (case-insensitive), or null.</summary>
    public InputAction? FindAction(string nameOrId)
    {
        for (int i = 0; i < actions.Count; i++)
            if (string.Equals(actions[i].Name, nameOrId, StringComparison.OrdinalIgnoreCase)) return actions[i];
        for (int i = 0; i < actions.Count; i++)
            if (actions[i].Id.Length > 0 && string.Equals(actions[i].Id, nameOrId, StringComparison.OrdinalIgnoreCase)) return actions[i];
        return null;
    }

    /// <summary>
    /// The action of that name; when the map has none, one log line and an action with no bindings (it never
    /// fires and reads 0), so code built against the definition keeps running.
    /// </summary>
    public InputAction RequireAction(string name)
    {
        var found = FindAction(name);
        if (found != null) return found;
        Asset.System.Log.Error($"Input actions '{Asset.SourceName}': map '{Name}' has no action '{name}'; it will never fire.");
        var standIn = new InputAction(this, name, "", InputActionType.Button, "", "", "");
        actions.Add(standIn);
        return standIn;
    }

    public override string ToString() => Name;
}
