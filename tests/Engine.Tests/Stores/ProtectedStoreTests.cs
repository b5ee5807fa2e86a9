/*
 * Checks an encrypted store of ints and floats that keeps a data file and a 32-byte key file in
 * one folder. Tests write through one store, save, and open a second one on the same folder to see
 * what really reached the disk. Several of them alter the files in between, to see that bad data
 * is set aside under a new name and not read as values. The folder's log is shared by the stores
 * opened with it, so warning counts add up over a whole test.
 */
using System.Text;
using TileArena.Engine;

namespace TileArena.Engine.Tests.Stores;

public sealed class ProtectedStoreTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so files and warning counts do not
    /// carry over.
    /// </summary>
    private readonly StoreFolder folder = new();
    public void Dispose() => folder.Dispose();

    private ProtectedStore Open() => ProtectedStore.Open(folder.Dir, folder.Log);
    private string DataPath => folder.PathOf(ProtectedStore.FileName);
    private string KeyPath => folder.PathOf(ProtectedStore.KeyFileName);

    /// <summary>A saved store holding a known balance and record.</summary>
    private void SaveSample()
    {
        var s = Open();
        s.SetInt("GoAwayCheater", 1234);
        s.SetFloat("bestGameMinutes", 3.5f);
        s.Save();
    }

    [Fact]
    public void Fresh_store_reads_defaults_and_makes_an_owner_only_key()
    {
        var s = Open();
        Assert.Equal(0, s.GetInt("GoAwayCheater"));
        Assert.Equal(-1, s.GetInt("WeaponSelected", -1));
        Assert.Equal(0f, s.GetFloat("bestGameMinutes"));
        Assert.False(s.HasKey("IsButtonActive"));
        Assert.Equal(0, folder.Warnings);

        // Nothing has been saved yet, so it is Open that makes the key.
        Assert.Equal(32, new FileInfo(KeyPath).Length);
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));

        // The key never goes without its data file: the first save writes an empty one, so a later start
        // that finds the key alone knows the data file was lost.
        s.Save();
        Assert.True(File.Exists(DataPath));
        Assert.Equal(0, Open().GetInt("GoAwayCheater"));
        Assert.Equal(0, folder.Warnings);
    }

    [Fact]
    public void Two_installs_get_different_keys()
    {
        using var other = new StoreFolder();
        Open();
        ProtectedStore.Open(other.Dir, other.Log);
        Assert.NotEqual(File.ReadAllBytes(KeyPath), File.ReadAllBytes(other.PathOf(ProtectedStore.KeyFileName)));
    }

    [Fact]
    public void Values_survive_a_reopen_exactly_and_the_file_shows_none_of_them()
    {
        var s = Open();
        s.SetInt("GoAwayCheater", 0x5A5A1234);
        s.SetInt("IsButtonActive7", 1);
        s.SetInt("min", int.MinValue);
        s.SetFloat("bestGameMinutes", 12.3456f);
        s.SetFloat("nan", float.NaN);
        s.SetFloat("inf", float.NegativeInfinity);
        s.SetFloat("negzero", -0f);
        s.Save();

        var r = Open();
        Assert.Equal(0x5A5A1234, r.GetInt("GoAwayCheater"));
        Assert.Equal(1, r.GetInt("IsButtonActive7"));
        Assert.Equal(int.MinValue, r.GetInt("min"));
        Assert.Equal(12.3456f, r.GetFloat("bestGameMinutes"));
        Assert.True(float.IsNaN(r.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, r.GetFloat("inf"));
        // Compared as bits, because -0f equals 0f and a lost sign would go unseen.
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(r.GetFloat("negzero")));
        Assert.Equal(0, folder.Warnings);

        byte[] file = File.ReadAllBytes(DataPath);
        Assert.Equal(-1, file.AsSpan().IndexOf(Encoding.UTF8.GetBytes("GoAwayCheater")));
        // Searches for the raw bytes of the int, in the machine's own byte order; -1 means not
        // found.
        Assert.Equal(-1, file.AsSpan().IndexOf(BitConverter.GetBytes(0x5A5A1234)));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DataPath));
    }

    [Fact]
    public void A_key_read_with_the_other_type_gives_the_default()
    {
        var s = Open();
        s.SetInt("a", 5);
        s.SetFloat("b", 0.5f);
        Assert.Equal(0f, s.GetFloat("a"));
        Assert.Equal(9, s.GetInt("b", 9));
        // A key holds one value of one type, so writing the float removes the int.
        s.SetFloat("a", 1.5f);
        Assert.Equal(0, s.GetInt("a"));
        Assert.Equal(1.5f, s.GetFloat("a"));
    }

    [Fact]
    public void Every_save_seals_with_a_fresh_nonce()
    {
        var s = Open();
        s.SetInt("GoAwayCheater", 10);
        s.Save();
        byte[] first = File.ReadAllBytes(DataPath);
        s.SetInt("GoAwayCheater", 11);
        s.SetInt("GoAwayCheater", 10); // same contents as on disk: nothing to write
        // The store compares its contents with what was last saved, so changing a value and
        // changing it back writes nothing and the file keeps its old nonce.
        s.Save();
        Assert.Equal(first, File.ReadAllBytes(DataPath));

        s.SetInt("GoAwayCheater", 12);
        s.Save();
        byte[] second = File.ReadAllBytes(DataPath);
        Assert.Equal(first.Length, second.Length);
        // The nonce is the 12 bytes from 5 to 16, after a 5-byte header; the tag and ciphertext
        // follow from 17. Sealing two contents under the same key and nonce could reveal how they
        // differ, so each write needs a new one.
        Assert.False(first.AsSpan(5, 12).SequenceEqual(second.AsSpan(5, 12)), "nonce reused");
        Assert.False(first.AsSpan(17).SequenceEqual(second.AsSpan(17)));
        Assert.Equal(12, Open().GetInt("GoAwayCheater"));
    }

    /// <summary>
    /// The byte cases each hit one region of the file: byte 4 is in the header, 6 in the nonce, 20
    /// in the tag and the last in the ciphertext. The key cases leave the data file as it was.
    /// OtherInstallsFile is a well-formed file sealed with another folder's key.
    /// </summary>
    public enum Damage { Empty, Truncated, Garbage, HeaderByte, NonceByte, TagByte, CiphertextByte, Appended, KeyDeleted, KeyTruncated, KeyReplaced, OtherInstallsFile }

    [Theory]
    [InlineData(Damage.Empty)]
    [InlineData(Damage.Truncated)]
    [InlineData(Damage.Garbage)]
    [InlineData(Damage.HeaderByte)]
    [InlineData(Damage.NonceByte)]
    [InlineData(Damage.TagByte)]
    [InlineData(Damage.CiphertextByte)]
    [InlineData(Damage.Appended)]
    [InlineData(Damage.KeyDeleted)]
    [InlineData(Damage.KeyTruncated)]
    [InlineData(Damage.KeyReplaced)]
    [InlineData(Damage.OtherInstallsFile)]
    public void A_damaged_edited_or_keyless_file_is_set_aside_and_the_next_save_writes_a_good_one(Damage damage)
    {
        SaveSample();
        byte[] data = File.ReadAllBytes(DataPath);
        switch (damage)
        {
            case Damage.Empty: data = Array.Empty<byte>(); break;
            case Damage.Truncated: data = data[..(data.Length - 3)]; break;
            // Keeps the length of the good file, so length alone cannot give it away. The cast
            // wraps, so 7 * 37 = 259 becomes 3.
            case Damage.Garbage: data = Enumerable.Range(0, data.Length).Select(i => (byte)(i * 37)).ToArray(); break;
            case Damage.HeaderByte: data[4] ^= 0x02; break;
            case Damage.NonceByte: data[6] ^= 0x01; break;
            case Damage.TagByte: data[20] ^= 0x80; break;
            case Damage.CiphertextByte: data[^1] ^= 0x01; break;
            case Damage.Appended: data = data.Append((byte)0).ToArray(); break;
            case Damage.KeyDeleted: File.Delete(KeyPath); break;
            case Damage.KeyTruncated: File.WriteAllBytes(KeyPath, File.ReadAllBytes(KeyPath)[..16]); break;
            case Damage.KeyReplaced: File.WriteAllBytes(KeyPath, new byte[32]); break;
            case Damage.OtherInstallsFile:
                using (var other = new StoreFolder())
                {
                    var o = ProtectedStore.Open(other.Dir, other.Log);
                    o.SetInt("GoAwayCheater", 999999);
                    o.Save();
                    data = File.ReadAllBytes(other.PathOf(ProtectedStore.FileName));
                }
                break;
        }
        byte[] damagedData = data;
        File.WriteAllBytes(DataPath, data);

        var s = Open();
        Assert.Equal(0, s.GetInt("GoAwayCheater"));
        Assert.False(s.HasKey("bestGameMinutes"));
        Assert.True(folder.LogSink.Contains(DataPath), "a log line names the data file");
        int warnings = folder.Warnings;
        Assert.InRange(warnings, 1, 2); // a damaged key file gets its own line
        var aside = folder.Files(ProtectedStore.FileName + ".damaged-");
        Assert.Single(aside);
        Assert.Equal(damagedData, File.ReadAllBytes(folder.PathOf(aside[0])));

        // Saves with nothing set, and a file must still appear, since the key would otherwise be
        // left without its data file.
        s.Save();
        Assert.True(File.Exists(DataPath));
        s.SetInt("GoAwayCheater", 7);
        s.Save();
        var r = Open();
        Assert.Equal(7, r.GetInt("GoAwayCheater"));
        // No warning was added since the first open, so the rewritten files open without
        // complaint.
        Assert.Equal(warnings, folder.Warnings);
    }

    [Fact]
    public void A_damaged_key_file_is_set_aside_too_and_replaced()
    {
        SaveSample();
        File.WriteAllBytes(KeyPath, new byte[5]);
        // No save follows, so Open alone must move the short key away and write a new one.
        Open();
        Assert.Single(folder.Files(ProtectedStore.KeyFileName + ".damaged-"));
        Assert.True(folder.LogSink.Contains(KeyPath));
        Assert.Equal(32, new FileInfo(KeyPath).Length);
    }

    [Fact]
    public void A_kill_between_the_temp_write_and_the_rename_leaves_the_old_file_intact()
    {
        SaveSample();
        var s = Open();
        s.SetInt("GoAwayCheater", 5000);
        string? killed = null;
        // The hook runs after the temp file is written and before it replaces the old file. The
        // snapshot keeps the folder as a kill would leave it, and the throw stops the rename.
        s.BeforeReplace = _ =>
        {
            killed = folder.Snapshot();
            throw new IOException("simulated kill");
        };
        s.Save();
        Assert.NotNull(killed);

        var afterKill = ProtectedStore.Open(killed!, folder.Log);
        Assert.Equal(1234, afterKill.GetInt("GoAwayCheater"));
        Assert.Equal(3.5f, afterKill.GetFloat("bestGameMinutes"));
        // The temp file was still there when the snapshot was taken; opening the store removed it.
        Assert.Empty(Directory.GetFiles(killed!, "*.tmp"));
        Assert.Equal(1, folder.Warnings); // only the failed save

        s.BeforeReplace = null;
        // The failed save left the change pending, so this one writes 5000 without another SetInt.
        s.Save();
        Assert.Equal(5000, Open().GetInt("GoAwayCheater"));
    }

    [Fact]
    public void A_key_file_lost_while_running_is_written_again_before_the_data()
    {
        var s = Open();
        File.Delete(KeyPath);
        s.SetInt("GoAwayCheater", 40);
        // The store still has its key in memory and must write that same key back; with another
        // one the data could not be opened.
        s.Save();
        Assert.Equal(40, Open().GetInt("GoAwayCheater"));
        Assert.Equal(0, folder.Warnings);
    }

    [Fact]
    public void A_key_file_readable_by_others_is_made_owner_only()
    {
        if (OperatingSystem.IsWindows()) return;
        SaveSample();
        File.SetUnixFileMode(KeyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        Assert.Equal(1234, Open().GetInt("GoAwayCheater"));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath));
        Assert.True(folder.LogSink.Contains(KeyPath));
    }

    [Fact]
    public void A_folder_that_vanishes_is_logged_once_and_the_store_goes_on_in_memory()
    {
        var s = Open();
        Directory.Delete(folder.Dir, recursive: true);
        s.SetInt("GoAwayCheater", 3);
        s.Save();
        s.SetInt("GoAwayCheater", 4);
        s.Save();
        Assert.Equal(4, s.GetInt("GoAwayCheater"));
        // Two saves failed but one warning is logged, so a lasting fault does not fill the log.
        Assert.Equal(1, folder.Warnings);

        Directory.CreateDirectory(folder.Dir);
        // No value changed since the last attempt, so the store must remember that its contents
        // are unsaved, and it must write its key again too.
        s.Save();
        Assert.Equal(4, Open().GetInt("GoAwayCheater"));
    }

    [Theory]
    [InlineData("edited", true)]
    [InlineData("cut short", false)]
    [InlineData("not a store", false)]
    public void Only_a_store_file_failing_its_authenticity_check_counts_as_tampered(string damage, bool tampered)
    {
        SaveSample();
        var bytes = File.ReadAllBytes(DataPath);
        // Cutting to 10 bytes ends inside the nonce, and "hello" is no store file at all, so
        // neither counts as tampering. The flipped last byte leaves the layout whole and fails the
        // authenticity check alone.
        bytes = damage switch
        {
            "edited" => Flip(bytes),
            "cut short" => bytes[..10],
            _ => Encoding.UTF8.GetBytes("hello"),
        };
        File.WriteAllBytes(DataPath, bytes);
        var s = Open();
        Assert.Equal(tampered, s.TamperSuspected);
        Assert.Equal(0, s.GetInt("GoAwayCheater"));
        Assert.False(Open().TamperSuspected); // set aside: the next start is clean
    }

    private static byte[] Flip(byte[] b)
    {
        b[^1] ^= 0x01;
        return b;
    }
}
