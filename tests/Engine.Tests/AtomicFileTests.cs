/*
 * Pins what callers of AtomicFile rely on: a write either replaces the whole target or leaves the
 * old one as it was, and no temporary file stays behind in either case. The first two tests check
 * real files inside a TempDir. The last one only compares path strings.
 */
using Ringwing.Engine;

namespace Ringwing.Tests;

public class AtomicFileTests
{
    [Fact]
    public void A_write_replaces_the_file_whole_and_makes_its_folder()
    {
        using var d = new TempDir();
        var path = Path.Combine(d.Path, "sub", "folder", "a.json");
        AtomicFile.WriteAllText(path, "first, longer text");
        AtomicFile.WriteAllText(path, "second");
        Assert.Equal("second", File.ReadAllText(path));
        Assert.Equal(6, new FileInfo(path).Length); // no byte-order mark, nothing of the longer text
        Assert.Single(Directory.GetFiles(Path.GetDirectoryName(path)!));
    }

    [Fact]
    public void A_write_that_fails_midway_keeps_the_old_file_and_leaves_no_temporary_file()
    {
        using var d = new TempDir();
        var path = d.File("a.png");
        AtomicFile.WriteAllText(path, "old");
        // The callback throws after 100 bytes have gone into the stream, so the failure comes with
        // a half-written file, and the same exception must reach the caller.
        var e = Assert.Throws<IOException>(() => AtomicFile.Write(path, s =>
        {
            s.Write(new byte[100]);
            throw new IOException("disk gone");
        }));
        Assert.Equal("disk gone", e.Message);
        Assert.Equal("old", File.ReadAllText(path));
        Assert.Empty(Directory.GetFiles(d.Path, "*.tmp"));
    }

    [Fact]
    public void The_temporary_file_belongs_to_this_process_and_thread()
    {
        var here = AtomicFile.TempPathFor("/x/save.json");
        string other = "";
        // Both calls share one process id and one target, so only the thread can make the two
        // paths differ.
        var t = new Thread(() => other = AtomicFile.TempPathFor("/x/save.json"));
        t.Start();
        t.Join();
        Assert.StartsWith("/x/save.json.", here);
        Assert.Contains(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), here);
        Assert.NotEqual(here, other);
    }
}
