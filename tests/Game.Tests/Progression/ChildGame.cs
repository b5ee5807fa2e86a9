using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TileArena.Game.Tests.Progression;

/// <summary>
/// A real child process running the game's stores and engine (the ProgressChild helper), driven line by line
/// through stdin; each command returns once the child has done it. Killing it with SIGKILL leaves exactly what a
/// crash or a kill would leave on disk.
/// </summary>
public sealed class ChildGame : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);
    private readonly Process process;
    private readonly System.Text.StringBuilder stderr = new();

    public ChildGame()
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "TileArena.ProgressChild.dll");
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var info = new ProcessStartInfo(dotnet, [dll])
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        process = Process.Start(info)!;
        process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (stderr) stderr.AppendLine(e.Data); };
        process.BeginErrorReadLine();
    }

    public string Errors { get { lock (stderr) return stderr.ToString(); } }

    /// <summary>Sends one command and returns the child's answer ("ok", "in-use", "running").</summary>
    public string Send(string command)
    {
        process.StandardInput.WriteLine(command);
        process.StandardInput.Flush();
        var read = process.StandardOutput.ReadLineAsync();
        if (!read.Wait(Patience)) throw new TimeoutException($"no answer to '{command}'; stderr: {Errors}");
        return read.Result ?? throw new InvalidOperationException($"the child ended at '{command}'; stderr: {Errors}");
    }

    public void Do(params string[] commands)
    {
        foreach (var c in commands) Assert.Equal("ok", Send(c));
    }

    /// <summary>SIGKILL: no handler runs, nothing is flushed.</summary>
    public void Kill()
    {
        process.Kill();
        process.WaitForExit();
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>Sends a signal (15 = SIGTERM) and returns the exit status.</summary>
    public int Signal(int signal)
    {
        Assert.Equal(0, kill(process.Id, signal));
        if (!process.WaitForExit(Patience)) throw new TimeoutException("the child did not stop; stderr: " + Errors);
        process.WaitForExit(); // lets the stderr reader finish
        return process.ExitCode;
    }

    public void Dispose()
    {
        try { if (!process.HasExited) Kill(); } catch (InvalidOperationException) { }
        process.Dispose();
    }
}
