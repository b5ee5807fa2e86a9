/*
 * Turns the engine's calls into "Id.Callback" lines, such as "a.Awake", appended as they arrive,
 * so components handed the same list leave one sequence that shows their order relative to each
 * other.
 */
namespace TileArena.Engine.Tests.Core;

/// <summary>A component that writes every callback it receives into a shared journal.</summary>
public class Recorder : Component
{
    /// <summary>
    /// Has to be set before the first callback, since Note adds to it without a null check.
    /// </summary>
    public List<string> Journal = null!;
    public string Id = "";

    private void Note(string what) => Journal.Add($"{Id}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
