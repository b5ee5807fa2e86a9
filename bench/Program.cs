namespace TileArena.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length == 0 || Array.IndexOf(args, "audio") >= 0) return Audio.AudioBench.Run(Console.Out);
        return 0;
    }
}
