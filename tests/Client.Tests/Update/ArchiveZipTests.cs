/*
 * Checks the two zip wrappers, UtilityZip and ZipHelper, by writing real archives into a temporary
 * folder and reading them back. Most tests pack with the wrapper, look at the raw entries through
 * Entries, unpack again and compare bytes; damaged or hostile archives are built by hand or with
 * the platform's own zip writer. The two Recording classes plug into the callback hooks, so a test
 * can refuse entries and see how often and with what result a run reported its end. LogCapture is
 * opened before the calls whose error lines are checked, because failures show up as log lines
 * plus a false or null result, not as exceptions.
 */
using Client.Tests.Core;
using ICSharpCode.SharpZipLib.Zip;

namespace Client.Tests.Update;

public class ArchiveZipTests
{
    // Compressible content, so that deflate visibly shrinks it.
    static readonly byte[] Payload = System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("local data 本地数据 ", 400)));

    /// <summary>
    /// Keeps the reported results in a list rather than a flag, so a test that compares Finished
    /// with [true] or [false] also fails when the end is reported twice or not at all. Pre accepts
    /// all entries unless a test replaces it.
    /// </summary>
    sealed class RecordingUnzip : UtilityZip.UnzipCallback
    {
        public readonly List<bool> Finished = [];
        public readonly List<string> Post = [];
        public Func<ZipEntry, bool> Pre = _ => true;
        public override bool OnPreUnzip(ZipEntry entry) => Pre(entry);
        public override void OnPostUnzip(ZipEntry entry) => Post.Add(entry.Name);
        public override void OnFinished(bool result) => Finished.Add(result);
    }

    sealed class RecordingZip : UtilityZip.ZipCallback
    {
        public readonly List<bool> Finished = [];
        public Func<ZipEntry, bool> Pre = _ => true;
        public override bool OnPreZip(ZipEntry entry) => Pre(entry);
        public override void OnFinished(bool result) => Finished.Add(result);
    }

    /// <summary>
    /// Reads the entry list without a password, since names, sizes and the encryption flag can be
    /// read without decrypting. The list is filled before the archive is disposed, which also
    /// releases the file for the calls that follow.
    /// </summary>
    static List<ZipEntry> Entries(string zip)
    {
        using var z = new ICSharpCode.SharpZipLib.Zip.ZipFile(zip);
        return [.. z.Cast<ZipEntry>()];
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("s3cret-pass")]
    public void Zip_and_UnzipFile_round_trip_one_file(string? password)
    {
        using var tmp = new UtilTempDir();
        File.WriteAllBytes(tmp["data.txt"], Payload);
        Assert.True(UtilityZip.Zip([tmp["data.txt"]], tmp["a.zip"], password));

        var entry = Assert.Single(Entries(tmp["a.zip"]));
        // UtilityZip stores a file at the root with a leading slash; ZipHelper does not, so the
        // two kinds of archive differ in their entry names.
        Assert.Equal("/data.txt", entry.Name);
        // Null and the empty string both mean a plain archive; a non-empty password encrypts the
        // entry.
        Assert.Equal(!string.IsNullOrEmpty(password), entry.IsCrypted);
        Assert.Equal(CompressionMethod.Deflated, entry.CompressionMethod);
        Assert.Equal(Payload.Length, entry.Size);
        // The payload is 24 bytes repeated 400 times, 9600 in all, so the compressed entry must
        // stay under 2400 bytes. A stored or barely compressed entry would fail here.
        Assert.True(entry.CompressedSize < Payload.Length / 4);

        var cb = new RecordingUnzip();
        // The nested target out/new is not made by the test, so the unzip has to cope with a
        // target that is not there yet.
        Assert.True(UtilityZip.UnzipFile(tmp["a.zip"], tmp["out/new"], password, cb));
        Assert.Equal(Payload, File.ReadAllBytes(tmp["out/new/data.txt"]));
        Assert.Equal([true], cb.Finished);
        // The hook gets the entry name as stored, slash included, although the file itself lands
        // below the target folder.
        Assert.Equal(["/data.txt"], cb.Post);
    }

    [Fact]
    public void Zip_writes_folders_with_their_entries_and_unzips_the_tree()
    {
        using var tmp = new UtilTempDir();
        Directory.CreateDirectory(tmp["lua/sub/empty"]);
        File.WriteAllText(tmp["lua/main.lua"], "print(1)");
        File.WriteAllText(tmp["lua/sub/m.lua"], "return {}");
        File.WriteAllText(tmp["top.txt"], "t");

        Assert.True(UtilityZip.Zip([tmp["lua"], tmp["top.txt"]], tmp["t.zip"], "pw"));
        var names = Entries(tmp["t.zip"]).Select(e => e.Name).ToHashSet();
        // Compared as sets, so the order of entries is left open. Folders get entries of their own
        // ending in a slash, and that entry is what lets the empty folder survive the round trip.
        Assert.Equal(new HashSet<string> { "/lua/", "/lua/main.lua", "/lua/sub/", "/lua/sub/m.lua", "/lua/sub/empty/", "/top.txt" }, names);

        Assert.True(UtilityZip.UnzipFile(tmp["t.zip"], tmp["out"], "pw"));
        Assert.Equal("print(1)", File.ReadAllText(tmp["out/lua/main.lua"]));
        Assert.Equal("return {}", File.ReadAllText(tmp["out/lua/sub/m.lua"]));
        Assert.Equal("t", File.ReadAllText(tmp["out/top.txt"]));
        Assert.True(Directory.Exists(tmp["out/lua/sub/empty"]));
    }

    [Fact]
    public void Zip_refuses_missing_input_and_stops_at_a_path_that_is_neither_file_nor_folder()
    {
        using var tmp = new UtilTempDir();
        File.WriteAllText(tmp["a.txt"], "a");
        var cb = new RecordingZip();
        // Three kinds of refusal: no input list, an empty output name, and a path in the list that
        // does not exist. The last is found only after a.txt has been packed.
        Assert.False(UtilityZip.Zip(null, tmp["x.zip"], null, cb));
        Assert.False(UtilityZip.Zip([tmp["a.txt"]], "", null, cb));
        Assert.False(UtilityZip.Zip([tmp["a.txt"], tmp["missing"]], tmp["y.zip"], null, cb));
        // One entry per call: even a call refused at the start must report its end through
        // OnFinished.
        Assert.Equal([false, false, false], cb.Finished);
        // The archive is still closed properly after the failure, otherwise Entries could not open
        // it.
        Assert.Equal("/a.txt", Assert.Single(Entries(tmp["y.zip"])).Name); // entries so far stay
    }

    [Fact]
    public void Refusing_hooks_skip_entries_and_still_succeed()
    {
        using var tmp = new UtilTempDir();
        File.WriteAllText(tmp["keep.txt"], "k");
        File.WriteAllText(tmp["skip.txt"], "s");
        // The hook sees the entry before it is written; returning false leaves it out of the
        // archive but does not turn the result into a failure.
        var zcb = new RecordingZip { Pre = e => !e.Name.Contains("skip") };
        Assert.True(UtilityZip.Zip([tmp["keep.txt"], tmp["skip.txt"]], tmp["h.zip"], null, zcb));
        Assert.Equal(["/keep.txt"], Entries(tmp["h.zip"]).Select(e => e.Name));
        Assert.Equal([true], zcb.Finished);

        var ucb = new RecordingUnzip { Pre = _ => false };
        Assert.True(UtilityZip.UnzipFile(tmp["h.zip"], tmp["out"], null, ucb));
        // GetFiles throws on a missing folder, so this also shows that the target folder is made
        // even when all entries are refused.
        Assert.Empty(Directory.GetFiles(tmp["out"]));
        Assert.Equal([true], ucb.Finished);
    }

    [Fact]
    public void A_wrong_password_fails_and_leaves_no_partial_file()
    {
        using var tmp = new UtilTempDir();
        File.WriteAllBytes(tmp["data.txt"], Payload);
        UtilityZip.Zip([tmp["data.txt"]], tmp["a.zip"], "right");
        using var log = new LogCapture();
        var cb = new RecordingUnzip();

        Assert.False(UtilityZip.UnzipFile(tmp["a.zip"], tmp["out"], "wrong", cb));

        Assert.Equal([false], cb.Finished);
        Assert.Contains(log.Errors, e => e.StartsWith("[ZipUtility.UnzipFile]: "));
        // The target folder must exist and be empty: listing a missing folder would throw, and a
        // half-written data.txt would be found here.
        Assert.Empty(Directory.GetFileSystemEntries(tmp["out"]));
    }

    [Fact]
    public void UnzipFile_refuses_missing_input_and_damaged_archives()
    {
        using var tmp = new UtilTempDir();
        using var log = new LogCapture();
        var cb = new RecordingUnzip();
        Assert.False(UtilityZip.UnzipFile(tmp["missing.zip"], tmp["out"], null, cb));
        // The cast picks the byte array overload; a bare null would also fit the overloads that
        // take a path or a stream.
        Assert.False(UtilityZip.UnzipFile((byte[]?)null, tmp["out"], null, cb));
        Assert.False(UtilityZip.UnzipFile(tmp["missing.zip"], "", null, cb));
        // Ten bytes are too few for a complete archive, so the file exists and can be opened but
        // cannot be unpacked.
        File.WriteAllBytes(tmp["bad.zip"], [0x50, 0x4B, 0x03, 0x04, 9, 9, 9, 9, 9, 9]);
        Assert.False(UtilityZip.UnzipFile(tmp["bad.zip"], tmp["out"], null, cb));
        Assert.Equal([false, false, false, false], cb.Finished);
        // Four calls fail and report false, but exactly two of them log this prefix. Code that
        // watches the log alone would miss some refusals.
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("[ZipUtility.UnzipFile]: ")));
    }

    [Fact]
    public void UnzipFile_from_bytes_and_from_a_stream_closes_the_stream()
    {
        using var tmp = new UtilTempDir();
        File.WriteAllBytes(tmp["data.txt"], Payload);
        UtilityZip.Zip([tmp["data.txt"]], tmp["a.zip"], "pw");
        byte[] zip = File.ReadAllBytes(tmp["a.zip"]);

        Assert.True(UtilityZip.UnzipFile(zip, tmp["b"], "pw"));
        Assert.Equal(Payload, File.ReadAllBytes(tmp["b/data.txt"]));

        var stream = new MemoryStream(zip);
        Assert.True(UtilityZip.UnzipFile(stream, tmp["s"], "pw"));
        Assert.Equal(Payload, File.ReadAllBytes(tmp["s/data.txt"]));
        // UnzipFile takes over the stream and closes it, so a caller cannot rewind or reuse it
        // afterwards. CanRead turns false once a MemoryStream is closed.
        Assert.False(stream.CanRead);
    }

    [Fact]
    public void UnzipFile_skips_entries_that_climb_out_and_unpacks_the_rest()
    {
        using var tmp = new UtilTempDir();
        // A fresh name per run means that the file check and the count of log lines below can
        // match nothing but this test's own entries.
        string outsideName = "escaped_" + Guid.NewGuid().ToString("N") + ".txt";
        string zip = tmp["evil.zip"];
        // The block must end before the unzip, because disposing the archive is what completes the
        // file on disk.
        using (var archive = System.IO.Compression.ZipFile.Open(zip, System.IO.Compression.ZipArchiveMode.Create))
        {
            // Two names climb out, one with each kind of slash, and both must be caught on
            // whatever platform the test runs. The name with a leading slash is not refused: it is
            // taken as relative to the target, like the names UtilityZip writes itself.
            foreach (var (name, text) in new[] { ("../" + outsideName, "bad"), ("/abs.txt", "abs"), ("ok.txt", "ok"), ("..\\" + outsideName, "bad") })
                using (var w = new StreamWriter(archive.CreateEntry(name).Open())) w.Write(text);
        }
        using var log = new LogCapture();

        // A climbing entry is skipped rather than fatal, so the result stays true and ok.txt,
        // which lies between the two, is still unpacked.
        Assert.True(UtilityZip.UnzipFile(zip, tmp["out"], null));

        // From the target folder out, one step up is the temporary folder itself, so this is where
        // an escaped file would appear.
        Assert.False(File.Exists(tmp[outsideName]));
        Assert.Equal("ok", File.ReadAllText(tmp["out/ok.txt"]));
        Assert.Equal("abs", File.ReadAllText(tmp["out/abs.txt"]));
        Assert.Equal(2, log.Errors.Count(e => e.Contains(outsideName)));
    }

    [Fact]
    public void A_file_entry_without_its_folder_entry_fails_the_unzip()
    {
        using var tmp = new UtilTempDir();
        using (var archive = System.IO.Compression.ZipFile.Open(tmp["n.zip"], System.IO.Compression.ZipArchiveMode.Create))
        {
            using (var w = new StreamWriter(archive.CreateEntry("first.txt").Open())) w.Write("1");
            // No "dir/" entry comes before this one. Unpacking relies on folder entries to make
            // folders, so the second file has nowhere to go and the run fails.
            using (var w = new StreamWriter(archive.CreateEntry("dir/second.txt").Open())) w.Write("2");
        }
        using var log = new LogCapture();
        Assert.False(UtilityZip.UnzipFile(tmp["n.zip"], tmp["out"], null));
        Assert.Equal("1", File.ReadAllText(tmp["out/first.txt"]));  // files written before stay
        Assert.False(Directory.Exists(tmp["out/dir"]));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("k3y")]
    public void ZipByte_and_UnzipByte_round_trip_in_memory(string? password)
    {
        // The name given here becomes the entry name, and UnzipByte needs the same name to find
        // the data again.
        byte[]? zip = UtilityZip.ZipByte(Payload, "main.lua", password);
        Assert.NotNull(zip);
        Assert.Equal(Payload, UtilityZip.UnzipByte(zip, "main.lua", password));
    }

    [Fact]
    public void UnzipByte_gives_null_quietly_for_an_unknown_name_and_loudly_for_a_wrong_password()
    {
        byte[] zip = UtilityZip.ZipByte(Payload, "main.lua", "right")!;
        using var log = new LogCapture();

        Assert.Null(UtilityZip.UnzipByte(zip, "other.lua", "right"));
        Assert.Null(UtilityZip.UnzipByte(null, "main.lua", "right"));
        // An unknown name and null input are ordinary answers and log nothing, so this check must
        // come before the wrong password is tried. That one also returns null but leaves an error
        // line.
        Assert.Empty(log.Lines);

        Assert.Null(UtilityZip.UnzipByte(zip, "main.lua", "wrong"));
        Assert.Contains(log.Errors, e => e.StartsWith("[ZipUtility.UnzipFile]: "));
        Assert.Null(UtilityZip.ZipByte(null, "x", null));
    }

    [Fact]
    public void UnzipByte_matches_the_name_exactly()
    {
        byte[] zip = UtilityZip.ZipByte([7], "/lua/main.lua", null)!;
        // No slash is added or dropped in the lookup, so an entry stored as "/lua/main.lua" is not
        // found as "lua/main.lua".
        Assert.Null(UtilityZip.UnzipByte(zip, "lua/main.lua", null));
        Assert.Equal([7], UtilityZip.UnzipByte(zip, "/lua/main.lua", null));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("pw")]
    public void ZipHelper_round_trips_a_folder_and_a_file(string? password)
    {
        using var tmp = new UtilTempDir();
        Directory.CreateDirectory(tmp["pkg/sub"]);
        File.WriteAllBytes(tmp["pkg/a.bin"], Payload);
        File.WriteAllText(tmp["pkg/sub/b.txt"], "b");

        // The same Zip call takes a folder or a file. For a folder the entries start with the
        // folder's own name, so unpacking into out gives out/pkg and not the bare contents.
        Assert.True(ZipHelper.Zip(tmp["pkg"], tmp["d.zip"], password));
        Assert.Contains("pkg/", Entries(tmp["d.zip"]).Select(e => e.Name));
        Assert.True(ZipHelper.UnZip(tmp["d.zip"], tmp["out"], password));
        Assert.Equal(Payload, File.ReadAllBytes(tmp["out/pkg/a.bin"]));
        Assert.Equal("b", File.ReadAllText(tmp["out/pkg/sub/b.txt"]));

        Assert.True(ZipHelper.Zip(tmp["pkg/a.bin"], tmp["f.zip"], password));
        Assert.Equal("a.bin", Assert.Single(Entries(tmp["f.zip"])).Name);
        // A second target folder keeps this result apart from the tree unpacked above.
        Assert.True(ZipHelper.UnZip(tmp["f.zip"], tmp["out2"], password));
        Assert.Equal(Payload, File.ReadAllBytes(tmp["out2/a.bin"]));
    }

    [Fact]
    public void ZipHelper_answers_false_for_missing_input_and_guards_entry_paths()
    {
        using var tmp = new UtilTempDir();
        Assert.False(ZipHelper.Zip(tmp["none"], tmp["x.zip"]));
        Assert.False(ZipHelper.ZipDirectory(tmp["none"], tmp["x.zip"]));
        Assert.False(ZipHelper.ZipFile(tmp["none"], tmp["x.zip"]));
        Assert.False(ZipHelper.UnZip(tmp["none.zip"], tmp["out"]));

        string outsideName = "escaped_" + Guid.NewGuid().ToString("N");
        using (var archive = System.IO.Compression.ZipFile.Open(tmp["e.zip"], System.IO.Compression.ZipArchiveMode.Create))
        {
            using (var w = new StreamWriter(archive.CreateEntry("../" + outsideName).Open())) w.Write("bad");
            using (var w = new StreamWriter(archive.CreateEntry("ok").Open())) w.Write("ok");
        }
        // As with UtilityZip, the climbing entry is passed over, the rest is unpacked and the
        // result is true.
        Assert.True(ZipHelper.UnZip(tmp["e.zip"], tmp["out"]));
        Assert.False(File.Exists(tmp[outsideName]));
        Assert.Equal("ok", File.ReadAllText(tmp["out/ok"]));
    }
}
