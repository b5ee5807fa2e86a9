/*
 * Prepares the data folder by hand with damaged content, wide permissions or things that are not
 * files, lets the stores open or save over it, and checks which values survive, what is logged and
 * what is left on disk. The opens within a test share folder.Log, so an unchanged Warnings count
 * after a second open shows that it found nothing new to report. The folder belongs to one test
 * case, because xUnit makes a new instance of the class for each and disposes it afterwards.
 */
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;
using TileArena.Engine;

namespace TileArena.Engine.Tests.Stores;

/// <summary>Odd things in the data folder: each gets one clear line and a safe outcome, never a hang or lost values.</summary>
public sealed class StoreOdditiesTests : IDisposable
{
    private readonly StoreFolder folder = new();
    public void Dispose() => folder.Dispose();

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private string SettingsPath => folder.PathOf(SettingsStore.FileName);

    private static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);

    /// <summary>
    /// Each row gives a label, the file's bytes, the number of values that must survive and the key
    /// of one survivor besides ControlType. In the last row ControlType comes as the int 2 and then
    /// as the float 1.5: the first one stays, so ControlType and SaveFrameRate make 2. The bytes
    /// 0xF5 and 0xC0 cannot occur in UTF-8, which is why the content is built as bytes and not as a
    /// string.
    /// </summary>
    public static TheoryData<string, byte[], int, string> DamagedButPartlyReadable => new()
    {
        // A flipped bit in one text value: that value is lost, the rest is kept.
        { "bad UTF-8 in a value", [.. Utf8("{\"format\":1,\"ints\":{\"ControlType\":2},\"strings\":{\"Language\":\"R"), 0xF5, .. Utf8("s\",\"Pause\":\"Escape\"}}")], 2, "Pause" },
        { "bad UTF-8 in a key", [.. Utf8("{\"format\":1,\"ints\":{\"ControlType\":2,\"b"), 0xC0, .. Utf8("d\":5,\"SaveFrameRate\":3}}")], 2, "SaveFrameRate" },
        { "cut short", Utf8("{\"format\":1,\"ints\":{\"ControlType\":2,\"SaveFrameRate\":3},\"strings\":{\"Lang"), 2, "SaveFrameRate" },
        { "one bad value", Utf8("{\"format\":1,\"ints\":{\"ControlType\":2,\"SaveFrameRate\":3,\"x\":\"y\"}}"), 2, "SaveFrameRate" },
        { "a key twice", Utf8("{\"format\":1,\"ints\":{\"ControlType\":2,\"SaveFrameRate\":3},\"floats\":{\"ControlType\":1.5}}"), 2, "SaveFrameRate" },
    };

    [Theory, MemberData(nameof(DamagedButPartlyReadable))]
    public void A_damaged_settings_file_is_set_aside_and_what_is_readable_is_kept(string what, byte[] content, int kept, string keptKey)
    {
        File.WriteAllBytes(SettingsPath, content);
        var s = SettingsStore.Open(folder.Dir, folder.Log);
        Assert.Equal(2, s.GetInt("ControlType"));
        Assert.True(s.HasKey(keptKey), what);
        Assert.Equal(1, folder.Warnings);
        Assert.True(folder.LogSink.Contains($"keeping the {kept} values"), string.Join("\n", folder.LogSink.Lines));
        Assert.Single(folder.Files(SettingsStore.FileName + ".damaged-"));

        // The save puts a sound file in place with what was kept.
        s.Save();
        var again = SettingsStore.Open(folder.Dir, folder.Log);
        Assert.Equal(2, again.GetInt("ControlType"));
        Assert.True(again.HasKey(keptKey));
        Assert.Equal(1, folder.Warnings);
    }

    [Fact]
    public void A_byte_order_mark_is_accepted()
    {
        // JSON does not allow the mark before the opening brace, so the store has to get past
        // these three bytes itself.
        File.WriteAllBytes(SettingsPath, [0xEF, 0xBB, 0xBF, .. Utf8("{\"format\":1,\"strings\":{\"Language\":\"Rus\"}}")]);
        Assert.Equal("Rus", SettingsStore.Open(folder.Dir, folder.Log).GetString("Language"));
        Assert.Equal(0, folder.Warnings);
    }

    [Fact]
    public void A_valid_file_near_the_size_limit_is_read_and_what_the_save_writes_is_read_again()
    {
        // Compact, as a hand or a tool might write it; the save writes it with its own layout.
        var text = new StringBuilder("{\"format\":1,\"floats\":{");
        int n = 0;
        // The 64 spare characters cover the last entry and the closing braces: an entry with a
        // six-digit number takes 15 with its comma, the braces 2. The text is plain ASCII, so its
        // length in characters is also its size in bytes.
        while (text.Length < StoreFile.MaxFileBytes - 64)
        {
            if (n > 0) text.Append(',');
            text.Append("\"k").Append(n++).Append("\":1e38");
        }
        text.Append("}}");
        Assert.True(text.Length <= StoreFile.MaxFileBytes);
        File.WriteAllText(SettingsPath, text.ToString());

        var s = SettingsStore.Open(folder.Dir, folder.Log);
        Assert.Equal(1e38f, s.GetFloat("k0"));
        s.SetInt("ControlType", 3);
        s.Save();
        Assert.True(new FileInfo(SettingsPath).Length <= StoreFile.MaxFileBytes);

        var again = SettingsStore.Open(folder.Dir, folder.Log);
        Assert.Equal(3, again.GetInt("ControlType"));
        // n was raised after the last key was written, so n - 1 names the last entry; finding it
        // shows that the tail of the file was kept.
        Assert.Equal(1e38f, again.GetFloat("k" + (n - 1)));
        Assert.Equal(0, folder.Warnings);
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    public enum Oddity { Pipe, Socket, Folder, BrokenLink }

    /// <summary>
    /// Returns what must stay open while the test runs, which is only the socket; the caller's
    /// using accepts null for the others. The path must be free before the call, because mkfifo and
    /// Bind fail on a name that exists.
    /// </summary>
    private static IDisposable? Plant(Oddity oddity, string path)
    {
        switch (oddity)
        {
            // 0x180 is octal 600, read and write for the owner; C# has no octal literals.
            case Oddity.Pipe: Assert.Equal(0, mkfifo(path, 0x180)); return null;
            case Oddity.Folder: Directory.CreateDirectory(path); return null;
            case Oddity.BrokenLink: File.CreateSymbolicLink(path, path + "-nothing-here"); return null;
            default:
                // Bind alone creates the entry in the folder, and nothing listens on it. The
                // system limits a Unix socket path to about a hundred bytes, so a very long temp
                // folder would make this throw.
                var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                socket.Bind(new UnixDomainSocketEndPoint(path));
                return socket;
        }
    }

    [Theory]
    [InlineData(Oddity.Pipe, SettingsStore.FileName)]
    [InlineData(Oddity.Socket, SettingsStore.FileName)]
    [InlineData(Oddity.Folder, SettingsStore.FileName)]
    [InlineData(Oddity.BrokenLink, SettingsStore.FileName)]
    [InlineData(Oddity.Pipe, ProtectedStore.FileName)]
    [InlineData(Oddity.Folder, ProtectedStore.FileName)]
    [InlineData(Oddity.Pipe, ProtectedStore.KeyFileName)]
    public async Task Something_that_is_not_a_file_is_set_aside_unopened_and_the_store_works(Oddity oddity, string name)
    {
        if (!OperatingSystem.IsLinux()) return;
        if (name != SettingsStore.FileName)
        {
            // An install that has saved once, so the protected store has a key and a data file to lose.
            var first = ProtectedStore.Open(folder.Dir, folder.Log);
            first.SetInt("BestWave", 4);
            first.Save();
            // Frees the name for the planted thing. The other protected file stays, so the store
            // meets an install that lost one of the two.
            File.Delete(folder.PathOf(name));
        }
        using var planted = Plant(oddity, folder.PathOf(name));

        // Opening a pipe for reading would wait for a writer for ever: give it a deadline instead of hanging.
        var open = Task.Run(() => (SettingsStore.Open(folder.Dir, folder.Log), ProtectedStore.Open(folder.Dir, folder.Log)));
        // WhenAny hands back whichever task ended first, so anything but open means the 20 seconds
        // ran out. The await below then brings out an exception thrown while opening.
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(20))) == open, "opening the stores hung");
        var (settings, prot) = await open;

        // Without its key the data file cannot be read either: that is said too.
        int lines = name == ProtectedStore.KeyFileName ? 2 : 1;
        Assert.Equal(lines, folder.Warnings);
        Assert.True(folder.LogSink.Contains(folder.PathOf(name)), string.Join("\n", folder.LogSink.Lines));
        settings.SetInt("ControlType", 1);
        prot.SetInt("GoAwayCheater", 9);
        settings.Save();
        prot.Save();
        Assert.Equal(1, SettingsStore.Open(folder.Dir, folder.Log).GetInt("ControlType"));
        Assert.Equal(9, ProtectedStore.Open(folder.Dir, folder.Log).GetInt("GoAwayCheater"));
        Assert.Equal(lines, folder.Warnings);
    }

    [Fact]
    public void A_link_planted_as_the_temp_file_is_never_followed()
    {
        if (OperatingSystem.IsWindows()) return;
        string victim = folder.PathOf("someone-elses-file");
        File.WriteAllText(victim, "keep me");
        // Readable by others on purpose: a save that wrote through the link would change the text,
        // and one that narrowed the rights through it would change this mode.
        File.SetUnixFileMode(victim, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var s = SettingsStore.Open(folder.Dir, folder.Log);
        // Planted after the open, at the temp name the save uses, so it is the save that has to
        // deal with it.
        File.CreateSymbolicLink(SettingsPath + StoreFile.TempSuffix, victim);

        s.SetInt("ControlType", 2);
        s.Save();

        Assert.Equal("keep me", File.ReadAllText(victim));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead, File.GetUnixFileMode(victim));
        Assert.Null(new FileInfo(SettingsPath).LinkTarget);
        Assert.Equal(2, SettingsStore.Open(folder.Dir, folder.Log).GetInt("ControlType"));
        Assert.Equal(0, folder.Warnings);
    }

    [Fact]
    public void Every_store_file_is_owner_only_and_an_open_one_is_made_so()
    {
        if (OperatingSystem.IsWindows()) return;
        File.WriteAllText(SettingsPath, "{\"format\":1,\"ints\":{\"ControlType\":2}}");
        File.SetUnixFileMode(SettingsPath, OwnerOnly | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        var s = SettingsStore.Open(folder.Dir, folder.Log);
        // Checked before the first save, so the open itself must have narrowed the rights of the
        // file already there.
        Assert.Equal(OwnerOnly, File.GetUnixFileMode(SettingsPath));

        var p = ProtectedStore.Open(folder.Dir, folder.Log);
        s.SetInt("ControlType", 3);
        p.SetInt("BestScore", 5);
        s.Save();
        p.Save();
        foreach (var name in new[] { SettingsStore.FileName, ProtectedStore.FileName, ProtectedStore.KeyFileName })
            Assert.Equal(OwnerOnly, File.GetUnixFileMode(folder.PathOf(name)));
        Assert.Equal(0, folder.Warnings);
    }

    [Fact]
    public void A_lost_protected_file_beside_its_key_is_said_once()
    {
        var p = ProtectedStore.Open(folder.Dir, folder.Log);
        p.SetInt("BestScore", 50);
        p.Save();
        File.Delete(folder.PathOf(ProtectedStore.FileName));

        var lost = ProtectedStore.Open(folder.Dir, folder.Log);
        Assert.Equal(0, lost.GetInt("BestScore"));
        Assert.Equal(1, folder.Warnings);
        Assert.True(folder.LogSink.Contains("is missing beside its key"));

        // No value was changed since the open, yet this must write a data file again; otherwise
        // the next open would find the key alone and log the loss a second time.
        lost.Save(); // what the engine does within a second
        ProtectedStore.Open(folder.Dir, folder.Log);
        Assert.Equal(1, folder.Warnings);
    }
}
