/*
 * Drives the key-value store through real files in throwaway folders and checks what reaches the
 * disk, what stays in memory and what is reported. Most tests write or damage a store file, open a
 * store on it, then open a second store on the same folder to see what was really saved. A damaged
 * file has to be set aside unchanged while its readable entries carry on. A separate test kills a
 * writing process again and again and inspects the file left behind, and the last one covers the
 * lock that gives a data folder one holder at a time.
 */
using System.Diagnostics;
using System.Reflection;
using System.Text;
using System.Text.Json;
using Ringwing.Engine;

namespace Ringwing.Tests;

/// <summary>
/// A folder of its own for each instance, named with a fresh GUID so that tests never see each
/// other's files. Disposing deletes the whole tree; an IOException there is swallowed, so a file
/// still in use does not fail a test that has passed.
/// </summary>
public sealed class TempDir : IDisposable
{
    public readonly string Path =
        System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rw-store-" + Guid.NewGuid().ToString("N"));
    public TempDir() { Directory.CreateDirectory(Path); }
    /// <summary>
    /// Builds the path and creates nothing, so a test can choose whether a file, a folder or
    /// nothing stands there.
    /// </summary>
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose() { try { Directory.Delete(Path, true); } catch (IOException) { } }
}

/// <summary>Broken, unwritable and damaged stores: each of these logs an error on purpose.</summary>
public sealed class StoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new StoreTests for each test case, so this lives for one case and is disposed
    /// with it.
    /// </summary>
    private readonly QuietLog quiet = new();
    public void Dispose() => quiet.Dispose();

    [Fact]
    public void Values_survive_a_new_store_on_the_same_folder()
    {
        using var d = new TempDir();
        var a = new KeyValueStore(d.Path);
        a.SetInt("best", 1234);
        a.SetInt("neg", -7);
        a.SetString("name", "조종사 \"Ace\" \\ ☆");
        a.SetString("empty", "");
        a.SetInt("gone", 1);
        a.DeleteKey("gone");
        // The second store shares no memory with the first, so whatever it returns has come from
        // the file.
        var b = new KeyValueStore(d.Path);
        Assert.Equal(1234, b.GetInt("best"));
        Assert.Equal(-7, b.GetInt("neg"));
        Assert.Equal("조종사 \"Ace\" \\ ☆", b.GetString("name"));
        Assert.True(b.HasKey("empty"));
        Assert.False(b.HasKey("gone"));
        Assert.Equal(5, b.GetInt("gone", 5));
        Assert.Equal("x", b.GetString("missing", "x"));
        Assert.Null(b.RecoveredFrom);
        // the file is plain JSON
        using var doc = JsonDocument.Parse(File.ReadAllText(b.FilePath));
        Assert.Equal(1234, doc.RootElement.GetProperty("ints").GetProperty("best").GetInt32());
    }

    [Fact]
    public void Every_change_is_written_and_an_unchanged_value_is_not()
    {
        using var d = new TempDir();
        var s = new KeyValueStore(d.Path);
        var written = new List<string>();
        s.Written += written.Add;
        s.SetInt("a", 1);
        // Setting the value already held must neither write nor raise Written, which is why four
        // calls give three events.
        s.SetInt("a", 1);
        s.SetString("b", "x");
        s.SetString("b", "y");
        Assert.Equal(new[] { "a", "b", "b" }, written);
        Assert.Equal(3, s.WriteCount);
        Assert.Empty(Directory.GetFiles(d.Path, "*.tmp"));
    }

    [Fact]
    public void Game_code_reaches_the_worlds_store()
    {
        using var w = new TestWorld(withStore: true);
        PlayerPrefs.SetInt("coins", 30);
        PlayerPrefs.SetString("lang", "ko");
        Assert.True(PlayerPrefs.HasKey("coins"));
        // Opened on the world's own data folder: finding the values here shows that the static
        // calls reached that world's store and its file.
        var again = new KeyValueStore(Path.Combine(w.Dir, "data"));
        Assert.Equal(30, again.GetInt("coins"));
        Assert.Equal("ko", again.GetString("lang"));
    }

    /// <summary>
    /// Each text breaks a different rule: nothing at all, JSON cut short, no JSON, a root or
    /// section that is not an object, a number given as text, 3000000000 (above the int limit of
    /// 2147483647), a fraction, a text given as a number, and NUL characters. None holds an entry
    /// worth keeping, so the store must come up empty.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{")]
    [InlineData("{\"ints\":{\"best\":12")]
    [InlineData("garbage")]
    [InlineData("[1,2]")]
    [InlineData("{\"ints\":[]}")]
    [InlineData("{\"ints\":{\"best\":\"12\"}}")]
    [InlineData("{\"ints\":{\"best\":3000000000}}")]
    [InlineData("{\"ints\":{\"best\":1.5}}")]
    [InlineData("{\"strings\":{\"name\":5}}")]
    [InlineData("\0\0\0\0\0\0\0\0")]
    public void UnreadableStoreIsMovedAsideAndTheGameStartsFresh(string content)
    {
        using var d = new TempDir();
        var path = d.File(KeyValueStore.FileName);
        File.WriteAllText(path, content);
        var s = new KeyValueStore(d.Path);
        Assert.NotNull(s.RecoveredFrom);
        Assert.Equal(content, File.ReadAllText(s.RecoveredFrom!));
        // The name carries date and time down to the second. The pattern has no end anchor, so a
        // longer name, as a second file in the same second needs, would match too.
        Assert.Matches(@"store\.json\.unreadable-\d{8}-\d{6}", Path.GetFileName(s.RecoveredFrom!));
        // With nothing to carry over, no new file is written on opening; the next change creates
        // it. Where entries do survive, they are written back at once, as the bad-byte test
        // checks.
        Assert.False(File.Exists(path));
        Assert.False(s.HasKey("best"));
        Assert.Contains(Ringwing.Engine.Log.Recent,
            l => l.Contains("could not be read") && l.Contains(s.RecoveredFrom!));
        s.SetInt("best", 1);
        Assert.Equal(1, new KeyValueStore(d.Path).GetInt("best"));

        // a second broken file in the same second gets a name of its own; the first is kept
        File.WriteAllText(path, "again");
        var t = new KeyValueStore(d.Path);
        Assert.NotEqual(s.RecoveredFrom, t.RecoveredFrom);
        Assert.True(File.Exists(s.RecoveredFrom));
        Assert.Equal("again", File.ReadAllText(t.RecoveredFrom!));
    }

    /// <summary>A store as the game writes it: texts (one of them a record, one in Korean) and numbers.</summary>
    private static byte[] WrittenStore(TempDir d)
    {
        // Leaves the file in the folder as well as returning its bytes; the caller then overwrites
        // it with the damaged copy.
        var s = new KeyValueStore(d.Path);
        s.SetString("profile", "{\"HighScore\":120,\"GamePlay\":50}");
        s.SetString("pilot", "조종사");
        s.SetInt("runs", 50);
        s.SetInt("sound", 1);
        return File.ReadAllBytes(s.FilePath);
    }

    /// <summary>
    /// Must name the same keys as WrittenStore sets, or the survival checks miss an entry or look
    /// for one that was not written.
    /// </summary>
    private static readonly string[] AllKeys = { "profile", "pilot", "runs", "sound" };

    /// <summary>
    /// One byte that is not UTF-8 at the first place after <paramref name="at"/>, <paramref name="into"/> bytes in.
    /// </summary>
    private static byte[] Damage(byte[] bytes, string at, int into, byte with = 0xFF)
    {
        // Works on a copy and counts in bytes from the start of the marker, not in characters. In
        // "runs":50 with its quotes, offset 8 is the 0 of 50; 조 takes three bytes, so offset 1 is
        // its middle one. The marker has to match the file exactly, so the cases depend on the
        // store writing no space after the colon and Korean text unescaped. 0xFF occurs nowhere in
        // valid UTF-8.
        var copy = bytes.ToArray();
        var marker = Encoding.UTF8.GetBytes(at);
        int i = copy.AsSpan().IndexOf(marker);
        Assert.True(i >= 0, $"no {at} in the store");
        copy[i + into] = with;
        return copy;
    }

    /// <summary>
    /// An empty last argument means that nothing may be lost: a damaged section name still leaves
    /// its entries recognisable, so all four keys must survive. A damaged key or value costs that
    /// one entry.
    /// </summary>
    [Theory]
    [InlineData("a text's key", "\"pilot\"", 2, "pilot")]
    [InlineData("a number's key", "\"sound\"", 1, "sound")]
    [InlineData("the name of the texts", "\"strings\"", 4, "")]
    [InlineData("the name of the numbers", "\"ints\"", 1, "")]
    [InlineData("a record's field name inside a text", "HighScore", 4, "profile")]
    [InlineData("a text's value", "조", 1, "pilot")]
    [InlineData("a number's value", "\"runs\":50", 8, "runs")]
    public void One_bad_byte_costs_only_the_entry_it_is_in(string where, string at, int into, string lost)
    {
        using var d = new TempDir();
        var damaged = Damage(WrittenStore(d), at, into);
        var path = d.File(KeyValueStore.FileName);
        File.WriteAllBytes(path, damaged);
        // The log is static, so lines from before this opening are dropped before the single
        // message is counted.
        Ringwing.Engine.Log.Recent.Clear();

        var s = new KeyValueStore(d.Path);
        // the damaged file is kept byte for byte, and said so
        Assert.NotNull(s.RecoveredFrom);
        Assert.Equal(damaged, File.ReadAllBytes(s.RecoveredFrom!));
        Assert.Single(Ringwing.Engine.Log.Recent, l => l.Contains("could not be read", StringComparison.Ordinal)
            && l.Contains(s.RecoveredFrom!, StringComparison.Ordinal));
        foreach (var key in AllKeys) Assert.True(key == lost ? !s.HasKey(key) : s.HasKey(key), $"{where}: {key}");
        // HasKey alone would accept an entry that survived with a changed value, so the contents
        // are compared too.
        if (lost != "profile") Assert.Equal("{\"HighScore\":120,\"GamePlay\":50}", s.GetString("profile"));
        if (lost != "pilot") Assert.Equal("조종사", s.GetString("pilot"));
        if (lost != "runs") Assert.Equal(50, s.GetInt("runs"));

        // what carried on is a whole store again, before any change is made
        var again = new KeyValueStore(d.Path);
        Assert.Null(again.RecoveredFrom);
        foreach (var key in AllKeys) Assert.Equal(s.HasKey(key), again.HasKey(key));
    }

    /// <summary>
    /// Both sections must be present, so a file with just one is set aside although its entry is
    /// kept. A key given twice is dropped altogether, as neither value can be preferred; null or a
    /// value of the wrong type costs that entry alone. A misspelt section name, strinks, still
    /// gives up its entries, like the damaged names above.
    /// </summary>
    [Theory]
    [InlineData("{\"ints\":{\"runs\":5}}", "runs")]
    [InlineData("{\"strings\":{\"pilot\":\"a\"}}", "pilot")]
    [InlineData("{\"strings\":{\"pilot\":\"a\",\"pilot\":\"b\",\"ok\":\"c\"},\"ints\":{}}", "ok")]
    [InlineData("{\"strings\":{\"pilot\":null,\"ok\":\"c\"},\"ints\":{\"runs\":null}}", "ok")]
    [InlineData("{\"strings\":{\"ok\":\"c\"},\"ints\":{\"runs\":\"5\"}}", "ok")]
    [InlineData("{\"strinks\":{\"ok\":\"c\"},\"ints\":{\"runs\":5}}", "ok runs")]
    public void A_store_without_what_it_must_hold_is_set_aside_with_its_whole_entries_kept(string content, string kept)
    {
        using var d = new TempDir();
        File.WriteAllText(d.File(KeyValueStore.FileName), content);
        var s = new KeyValueStore(d.Path);
        Assert.NotNull(s.RecoveredFrom);
        Assert.Equal(content, File.ReadAllText(s.RecoveredFrom!));
        var wanted = kept.Split(' ');
        // Checks absence as well as presence: a key not listed as kept must be gone, not filled
        // with a default.
        foreach (var key in new[] { "pilot", "runs", "ok" }) Assert.Equal(wanted.Contains(key), s.HasKey(key));
        Assert.Null(new KeyValueStore(d.Path).RecoveredFrom);
    }

    [Fact]
    public void A_store_with_a_byte_order_mark_or_another_section_still_reads()
    {
        // written by hand in an editor, or by a later version with more to keep
        using var d = new TempDir();
        // The first three bytes are the UTF-8 byte order mark. The unknown section is no damage
        // here because both required sections are present and whole.
        File.WriteAllBytes(d.File(KeyValueStore.FileName), [0xEF, 0xBB, 0xBF,
            .. Encoding.UTF8.GetBytes("{\"strings\":{\"a\":\"조\"},\"ints\":{\"b\":2},\"later\":{\"c\":1}}")]);
        var s = new KeyValueStore(d.Path);
        Assert.Null(s.RecoveredFrom);
        Assert.Equal("조", s.GetString("a"));
        Assert.Equal(2, s.GetInt("b"));
    }

    [Fact]
    public void Store_that_is_a_folder_does_not_crash_the_game()
    {
        using var d = new TempDir();
        Directory.CreateDirectory(d.File(KeyValueStore.FileName));
        var s = new KeyValueStore(d.Path);
        var failures = new List<string>();
        // Subscribed after the store is opened, so the one failure counted below belongs to
        // SetInt.
        s.WriteFailed += failures.Add;
        s.SetInt("a", 1);
        // nothing can be written over a folder: the game is told and plays on with the value in memory
        Assert.Single(failures);
        Assert.True(s.LastWriteFailed);
        Assert.Equal(1, s.GetInt("a"));
        Assert.True(Directory.Exists(s.FilePath));
    }

    [Fact]
    public void Failed_write_keeps_values_in_memory_reports_it_and_recovers()
    {
        using var d = new TempDir();
        // A file stands where the parent folder should be, so the data folder cannot be created
        // and every save fails until the file is deleted.
        var blocker = d.File("blocker");
        File.WriteAllText(blocker, "a file where the folder should be");
        var dir = Path.Combine(blocker, "data");
        var s = new KeyValueStore(dir);
        var failures = new List<string>();
        s.WriteFailed += failures.Add;
        s.SetInt("best", 10);
        s.SetString("name", "x");
        Assert.True(s.LastWriteFailed);
        // Each failed change is reported to the game, but the log gets one line for the two of
        // them, checked below.
        Assert.Equal(2, failures.Count);
        Assert.Equal(10, s.GetInt("best"));
        Assert.Equal("x", s.GetString("name"));
        Assert.Equal(0, s.WriteCount);
        Assert.Single(Ringwing.Engine.Log.Recent, l => l.Contains("cannot save to") && l.Contains(dir));

        // once the folder can be made, the next change writes everything
        File.Delete(blocker);
        s.SetInt("best", 10); // same value: still written, as the last write failed
        Assert.False(s.LastWriteFailed);
        var again = new KeyValueStore(dir);
        Assert.Equal(10, again.GetInt("best"));
        Assert.Equal("x", again.GetString("name"));
    }

    [Fact]
    public void Write_over_an_old_file_that_cannot_be_replaced_leaves_the_old_file()
    {
        using var d = new TempDir();
        var s = new KeyValueStore(d.Path);
        s.SetInt("best", 5);
        // a folder in the way of this thread's temporary file makes the next write fail
        Directory.CreateDirectory(AtomicFile.TempPathFor(s.FilePath));
        s.SetInt("best", 6);
        Assert.True(s.LastWriteFailed);
        // Memory and disk differ from here on: the running store answers 6, while a new one reads
        // the 5 of the last write that succeeded.
        Assert.Equal(6, s.GetInt("best"));
        Assert.Equal(5, new KeyValueStore(d.Path).GetInt("best"));
    }
}

/// <summary>
/// Runs a separate probe program that keeps writing to one folder, kills it after a short random
/// wait and checks the file, round after round. The folder is kept between rounds, so each probe
/// has to carry on from the counter the one before it left.
/// </summary>
public class StoreCrashTests
{
    private static string ProbePath()
    {
        // The probe's path is put into this assembly's metadata at build time; First throws if the
        // entry is missing.
        var meta = typeof(StoreCrashTests).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .First(a => a.Key == "StoreCrashProbe");
        return Path.GetFullPath(meta.Value!);
    }

    /// <summary>
    /// Also the number of rounds that must show progress at the end, so the two cannot drift apart.
    /// </summary>
    private const int Kills = 60;

    [Fact]
    public async Task Store_killed_at_random_moments_always_holds_the_last_complete_write()
    {
        var probe = ProbePath();
        Assert.True(File.Exists(probe), "the crash probe was not built: " + probe);
        using var d = new TempDir();
        // The fixed seed repeats the same waits on every run; where in a write the kill lands
        // still depends on the machine.
        var rng = new Random(12345);
        // The counter found in the file after the latest kill, which the next probe must report
        // when it starts.
        int last = 0, killedWhileWriting = 0;
        for (int k = 0; k < Kills; k++)
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false
            };
            psi.ArgumentList.Add(probe);
            psi.ArgumentList.Add(d.Path);
            using var p = Process.Start(psi)!;
            try
            {
                // A probe that hangs ends the test with a timeout after 15 seconds instead of
                // blocking the run.
                var first = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(15));
                Assert.True(first != null && first.StartsWith("started ", StringComparison.Ordinal),
                    $"probe said '{first}'");
                // Skips the 8 characters of "started " to reach the counter the probe loaded.
                Assert.Equal(last, int.Parse(first!.AsSpan(8)));
                // Waiting for this line keeps the kill out of the probe's start-up, so the random
                // delay falls in its writing.
                var writing = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(15));
                Assert.Equal("writing", writing);
                await Task.Delay(rng.Next(0, 25));
                Assert.False(p.HasExited, "probe ended on its own");
            }
            finally
            {
                // SIGKILL: no chance to finish the write in progress
                try { p.Kill(); } catch (InvalidOperationException) { }
                // The file is read next, so the process gets time to be gone first.
                p.WaitForExit(10000);
            }

            var file = Path.Combine(d.Path, KeyValueStore.FileName);
            if (!File.Exists(file))
            {
                // killed before its first write; once there is a store, it never goes away
                Assert.Equal(0, last);
                continue;
            }
            var bytes = File.ReadAllBytes(file);
            Assert.True(bytes.Length > 0, $"empty store after kill {k}");
            using (var doc = JsonDocument.Parse(bytes))
            {
                int counter = doc.RootElement.GetProperty("ints").GetProperty("counter").GetInt32();
                // A kill between the very first counter write and the first text leaves counter 1
                // and no trail; "0:" then stands for the step before.
                var trail =
                    doc.RootElement.GetProperty("strings").TryGetProperty("trail", out var t) ? t.GetString()! : "0:";
                int trailOf = int.Parse(trail.AsSpan(0, trail.IndexOf(':')));
                // the text is written just after the counter, so it is the same step or the one before
                Assert.InRange(trailOf, counter - 1, counter);
                if (trailOf == counter)
                {
                    // The trail is the counter, a colon, counter % 700 characters and a closing 한.
                    // For 705 that is 3 + 1 + 5 + 1 = 10 characters with the colon at index 3, and
                    // 10 − 3 − 2 = 5. A shortened text would fail here even inside valid JSON.
                    Assert.Equal(counter % 700, trail.Length - trail.IndexOf(':') - 2);
                    Assert.EndsWith("한", trail);
                }
                Assert.True(counter >= last, $"counter went back from {last} to {counter}");
                if (counter > last) killedWhileWriting++;
                last = counter;
            }
            // The raw JSON was checked above; the store itself must also accept the file without
            // setting it aside.
            var s = new KeyValueStore(d.Path);
            Assert.Null(s.RecoveredFrom);
            Assert.Equal(last, s.GetInt("counter"));
        }
        // Every round must have moved the counter on; one that ends with no file or no new value
        // leaves the count short.
        Assert.Equal(Kills, killedWhileWriting);
        // The probes open the store too, so this also shows that none of them had to set it aside.
        Assert.Empty(Directory.GetFiles(d.Path, "*.unreadable-*"));
    }
}

public class DataFolderLockTests
{
    [Fact]
    public void A_folder_is_held_by_one_taker_at_a_time_and_free_once_let_go()
    {
        using var d = new TempDir();
        // The folder does not exist yet, so taking the lock has to create it.
        var dir = Path.Combine(d.Path, "not yet made");
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir, out var first, out _));
        Assert.NotNull(first);
        // The first lock is still held by this same process, so being refused does not depend on a
        // second program.
        Assert.Equal(DataFolderLock.Outcome.HeldElsewhere, DataFolderLock.TryTake(dir, out var second, out var why));
        Assert.Null(second);
        Assert.NotEqual("", why);
        // the turned-away attempt changed nothing in the folder
        Assert.Equal(new[] { DataFolderLock.FileName }, Directory.GetFileSystemEntries(dir).Select(Path.GetFileName));
        first!.Dispose();
        Assert.Equal(DataFolderLock.Outcome.Taken, DataFolderLock.TryTake(dir, out var third, out _));
        third!.Dispose();
    }
}
