namespace TileArena.Engine;

/// <summary>Where the game is heard from. Without one, the main camera listens.</summary>
public sealed class AudioListener : Component
{
    protected internal override void OnEnable() => Engine.Audio.AddListener(this);
    protected internal override void OnDisable() => Engine.Audio.RemoveListener(this);
}
