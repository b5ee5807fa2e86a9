namespace TileArena.Engine;

public sealed partial class GameEngine
{
    private AudioSystem? audio;

    /// <summary>Audio output, listener and clips played at a point. The host sets <see cref="AudioSystem.Output"/>.</summary>
    public AudioSystem Audio => audio ??= new AudioSystem(this);
}
