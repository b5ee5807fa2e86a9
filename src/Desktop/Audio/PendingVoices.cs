using TileArena.Engine;

namespace TileArena.Desktop.Audio;

/// <summary>
/// Voices asked for while their clip's samples are still being made (long music is synthesised on a worker): the
/// frame does not wait for them. Each keeps its handle and its start, with any later change of level or pan, and
/// is handed back to be started once its clip is loaded; a stop before then drops it. Main thread only.
/// </summary>
internal sealed class PendingVoices
{
    private readonly List<(int Handle, AudioClip Clip, VoiceStart Start)> waiting = new(8);

    public int Count => waiting.Count;

    public void Add(int handle, AudioClip clip, in VoiceStart start) => waiting.Add((handle, clip, start));

    public bool Contains(int handle) => IndexOf(handle) >= 0;

    public bool SetVolume(int handle, float volume)
    {
        int i = IndexOf(handle);
        if (i < 0) return false;
        waiting[i] = (handle, waiting[i].Clip, waiting[i].Start with { Volume = volume });
        return true;
    }

    public bool SetPan(int handle, float pan)
    {
        int i = IndexOf(handle);
        if (i < 0) return false;
        waiting[i] = (handle, waiting[i].Clip, waiting[i].Start with { Pan = pan });
        return true;
    }

    public bool Remove(int handle)
    {
        int i = IndexOf(handle);
        if (i < 0) return false;
        waiting.RemoveAt(i);
        return true;
    }

    /// <summary>Hands every voice whose clip is loaded now to <paramref name="start"/> (in the order asked), and forgets it.</summary>
    public void StartReady(Action<int, AudioClip, VoiceStart> start)
    {
        for (int i = 0; i < waiting.Count;)
        {
            var (handle, clip, voiceStart) = waiting[i];
            if (!clip.IsLoaded) { i++; continue; }
            waiting.RemoveAt(i);
            start(handle, clip, voiceStart);
        }
    }

    public void Clear() => waiting.Clear();

    private int IndexOf(int handle)
    {
        for (int i = 0; i < waiting.Count; i++)
            if (waiting[i].Handle == handle) return i;
        return -1;
    }
}
