/*
 * Runs the folder and zip helpers against real files and checks what is left on disk, which
 * progress counts were reported and which errors were logged. Each test that writes files does so
 * in its own UtilTempDir. MakeTree builds the small tree that the packing tests zip, count and
 * unpack again, so their expected counts depend on its contents. Other archives are built entry by
 * entry, to hold names that packing a normal folder would not produce.
 */
using System.IO.Compression;

namespace Client.Tests.Core;

public class UtilFolderTests
{
    [Fact]
    public void DeleteDirectory_empties_or_removes_the_folder_including_read_only_files()
    {
        using var tmp = new UtilTempDir();
        string root = tmp["root"];
        Directory.CreateDirectory(Path.Combine(root, "a", "b"));
        File.WriteAllText(Path.Combine(root, "top.txt"), "x");
        File.WriteAllText(Path.Combine(root, "a", "b", "deep.txt"), "y");
        // Some systems refuse to delete a read-only file until the attribute is cleared, so this
        // file covers that step.
        File.SetAttributes(Path.Combine(root, "top.txt"), FileAttributes.ReadOnly);

        // With false the contents go but the root stays; the second call then removes the root,
        // which is empty by that time.
        Util.DeleteDirectory(root, false);
        Assert.True(Directory.Exists(root));
        Assert.Empty(Directory.EnumerateFileSystemEntries(root));

        Util.DeleteDirectory(root, true);
        Assert.False(Directory.Exists(root));
    }

    /// <summary>
    /// A recursive delete that followed linkdir would remove keep.txt in the outside folder. The
    /// link itself must go while its target stays. The test needs the right to create symbolic
    /// links.
    /// </summary>
    [Fact]
    public void DeleteDirectory_removes_links_without_touching_their_targets()
    {
        using var tmp = new UtilTempDir();
        string outside = tmp["outside"];
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "keep");
        string root = tmp["root"];
        Directory.CreateDirectory(root);
        Directory.CreateSymbolicLink(Path.Combine(root, "linkdir"), outside);
        File.CreateSymbolicLink(Path.Combine(root, "linkfile"), Path.Combine(outside, "keep.txt"));

        Util.DeleteDirectory(root, true);

        Assert.False(Directory.Exists(root));
        Assert.Equal("keep", File.ReadAllText(Path.Combine(outside, "keep.txt")));
    }

    /// <summary>
    /// There is no assertion; the test passes when the call returns without raising. The GUID keeps
    /// the name from matching a real folder.
    /// </summary>
    [Fact]
    public void DeleteDirectory_of_a_missing_folder_does_nothing() =>
        Util.DeleteDirectory(Path.Combine(Path.GetTempPath(), "missing_" + Guid.NewGuid().ToString("N")), true);

    [Fact]
    public void EnsureDir_creates_the_folder_part_of_a_file_path()
    {
        using var tmp = new UtilTempDir();
        using var log = new LogCapture();

        string noExtension = tmp.Path + "/c/a/b";
        Util.ensureDir(noExtension);
        Assert.Contains("failed, filepath should be c:/aaa/bbb.txt, but no extension found.", log.Errors);
        Assert.False(Directory.Exists(tmp.Path + "/c"));

        // The last piece, f, is taken as the file name and is not created; only the folders before
        // it are. A dot anywhere in those folders is enough to pass the extension check, so the
        // first case relies on a temporary path without one.
        Util.ensureDir(tmp.Path + "/x/y.z/f");   // the dot may sit in a folder name
        Assert.True(Directory.Exists(tmp.Path + "/x/y.z"));
        Assert.False(File.Exists(tmp.Path + "/x/y.z/f"));

        Util.ensureDir("plain.txt");              // no folder part: nothing to make
    }

    /// <summary>
    /// Creates three files and one empty folder. Adding or removing a file here changes the counts
    /// expected by the packing tests, such as 3 and [6, 7, 8, 8].
    /// </summary>
    static void MakeTree(string root)
    {
        Directory.CreateDirectory(Path.Combine(root, "sub", "empty"));
        File.WriteAllText(Path.Combine(root, "a.txt"), "A");
        File.WriteAllText(Path.Combine(root, "sub", "b.txt"), "B");
        File.WriteAllBytes(Path.Combine(root, "sub", "c.bin"), [1, 2, 3]);
    }

    [Fact]
    public void PackFiles_and_UnpackFiles_round_trip_a_tree_with_counted_callbacks()
    {
        using var tmp = new UtilTempDir();
        MakeTree(tmp["src"]);
        string zip = tmp["pack.zip"];
        Util.PackFiles(zip, tmp["src"]);
        // Three files are counted; the empty folder is not, though it is still restored by
        // unpacking.
        Assert.Equal(3, Util.GetZipFilenum(zip));

        var seen = new List<int>();
        Assert.True(Util.UnpackFiles(zip, tmp.Path + "/out/", 0, seen.Add));

        Assert.Equal([1, 2, 3], seen);            // n - 1 running counts, then n once
        // The file sits directly under out, so entry names are relative to the packed folder and
        // don't include src.
        Assert.Equal("A", File.ReadAllText(tmp["out/a.txt"]));
        Assert.Equal("B", File.ReadAllText(tmp["out/sub/b.txt"]));
        Assert.Equal([1, 2, 3], File.ReadAllBytes(tmp["out/sub/c.bin"]));
        Assert.True(Directory.Exists(tmp["out/sub/empty"]));
    }

    [Fact]
    public void UnpackFiles_counts_on_from_nowNum()
    {
        using var tmp = new UtilTempDir();
        MakeTree(tmp["src"]);
        Util.PackFiles(tmp["p.zip"], tmp["src"]);
        var seen = new List<int>();
        Assert.True(Util.UnpackFiles(tmp["p.zip"], tmp.Path + "/out/", 5, seen.Add));
        // A running count equal to the total is held back, because the closing call reports it.
        // From 0 the third file's 3 equals the total of 3 and is skipped; from 5 the counts 6, 7
        // and 8 all go out, and the closing call repeats 8.
        Assert.Equal([6, 7, 8, 8], seen);          // the running count never equals the total here
        Assert.True(Util.UnpackFiles(tmp["p.zip"], tmp.Path + "/out/", 0, null));
    }

    /// <summary>
    /// The callback still fires once although the result is false, so a callback alone is no sign
    /// of success. Counting a missing archive gives 0 without raising, unlike a damaged one.
    /// </summary>
    [Fact]
    public void UnpackFiles_of_a_missing_archive_calls_back_with_1()
    {
        using var tmp = new UtilTempDir();
        var seen = new List<int>();
        Assert.False(Util.UnpackFiles(tmp["none.zip"], tmp.Path + "/out/", 0, seen.Add));
        Assert.Equal([1], seen);
        Assert.Equal(0, Util.GetZipFilenum(tmp["none.zip"]));
    }

    [Fact]
    public void UnpackFiles_skips_entries_that_would_land_outside_the_folder()
    {
        using var tmp = new UtilTempDir();
        string outsideName = "escaped_" + Guid.NewGuid().ToString("N") + ".txt";
        string absName = "/tmp/abs_" + Guid.NewGuid().ToString("N") + ".txt";
        string zip = tmp["evil.zip"];
        using (var archive = ZipFile.Open(zip, ZipArchiveMode.Create))
        {
            // Two of the five names climb out of the target folder; "d/../../" enters one folder
            // and leaves two. Each writer is closed before the next entry is created, as an
            // archive in Create mode allows one open entry at a time.
            foreach (var (name, text) in new[] { ("../" + outsideName, "bad"), ("ok.txt", "ok"), (absName, "abs"), ("d/../../" + outsideName, "bad"), ("sub/in.txt", "in") })
                using (var w = new StreamWriter(archive.CreateEntry(name).Open())) w.Write(text);
        }
        string target = tmp["out"];
        using var log = new LogCapture();
        var seen = new List<int>();

        Assert.True(Util.UnpackFiles(zip, target + "/", 0, seen.Add));

        Assert.False(File.Exists(tmp[outsideName]));
        Assert.False(File.Exists(absName));
        Assert.Equal("ok", File.ReadAllText(Path.Combine(target, "ok.txt")));
        Assert.Equal("in", File.ReadAllText(Path.Combine(target, "sub/in.txt")));
        // Plain joining is needed here, because Path.Combine drops the first part when the second
        // starts with "/".
        Assert.Equal("abs", File.ReadAllText(target + absName));     // a leading "/" means the archive's top
        Assert.Equal(2, log.Errors.Count(e => e.Contains(outsideName)));
        // Only the three written files are counted; the two skipped entries add an error each but
        // no progress.
        Assert.Equal(3, seen[^1]);
        // An entry that climbed one level would land directly in this folder, where nothing but
        // the archive should be.
        Assert.DoesNotContain(Directory.GetFiles(tmp.Path), f => !f.EndsWith(".zip"));
    }

    [Fact]
    public void GetZipFilenum_counts_files_only_and_raises_for_a_damaged_archive()
    {
        using var tmp = new UtilTempDir();
        using (var archive = ZipFile.Open(tmp["z.zip"], ZipArchiveMode.Create))
        {
            // A name ending in "/" is a folder entry, so two of the three entries count.
            archive.CreateEntry("folder/");
            archive.CreateEntry("folder/a.txt");
            archive.CreateEntry("b.txt");
        }
        Assert.Equal(2, Util.GetZipFilenum(tmp["z.zip"]));

        File.WriteAllBytes(tmp["bad.zip"], [1, 2, 3, 4, 5, 6, 7, 8]);
        using var log = new LogCapture();
        // The failure is both logged and passed on, so the caller still has to handle the
        // exception.
        Assert.ThrowsAny<Exception>(() => Util.GetZipFilenum(tmp["bad.zip"]));
        Assert.Contains(log.Errors, e => e.StartsWith("GetZipFilenum exception:"));
    }
}
