namespace TileArena.Engine.Tests.Audio;

internal static class AudioTestClips
{
    /// <summary>A mono clip of the given length filled with a quiet square wave.</summary>
    public static AudioClip Mono(string name, float seconds, int rate = 8000)
    {
        var s = new float[(int)MathF.Round(seconds * rate)];
        for (int i = 0; i < s.Length; i++) s[i] = (i / 20 % 2 == 0) ? 0.25f : -0.25f;
        return new AudioClip(name, s, 1, rate);
    }
}
