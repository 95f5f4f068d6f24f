/*
 * Feeds hostile, damaged and ordinary archives to UtilityZip and ZipHelper and checks the return
 * value, the logged errors and what is left on disk. Archives are built in memory by Bomb, by
 * UtilityZip itself, or by a ZipOutputStream whose bytes are then altered at known header offsets.
 * Failure tests usually store a file at the target path first, so a half-done unpack would show.
 * One test lowers a process-wide deployment setting and must restore it, and the asynchronous test
 * depends on MainThreadQueue being pumped by the test's own thread.
 */
using Client.Tests.Core;
using Engine;
using ICSharpCode.SharpZipLib.Zip;

namespace Client.Tests.Update;

/// <summary>Archives built to hurt: a zip bomb of a few KB, an entry whose header lies about its
/// size, a damaged entry. Each ends in a logged failure, bounded output and nothing lost of
/// what was stored before.</summary>
[Collection("DeploymentLimits")]
public class HostileArchiveTests
{
    // One entry of 8 MB of zeros: deflate packs it into about 8 KB, a ratio of about 1000.
    static byte[] Bomb(string name = "/bomb.bin", int size = 8 << 20)
    {
        // The memory stream must outlive the zip stream, hence IsStreamOwner is false. With
        // NameTransform null the name is written as given, so "/bomb.bin" keeps the leading slash
        // that UnzipByte is asked for.
        var ms = new MemoryStream();
        using (var zos = new ZipOutputStream(ms) { IsStreamOwner = false, NameTransform = null })
        {
            zos.SetLevel(9);
            zos.PutNextEntry(new ZipEntry(name) { Size = size });
            var zeros = new byte[65536];
            // The default size takes 128 writes of 65536 bytes; Math.Min shortens the last write
            // when a size is no multiple of the buffer.
            for (int left = size; left > 0; left -= zeros.Length) zos.Write(zeros, 0, Math.Min(left, zeros.Length));
            zos.Finish();
        }
        return ms.ToArray();
    }

    [Fact]
    public void A_zip_bomb_is_stopped_on_disk_and_in_memory_under_the_default_bounds()
    {
        byte[] bomb = Bomb();
        // Guards the test itself: 8 MB from under 16 KB means a ratio above 512, so a failure
        // below comes from expansion and not from a large archive.
        Assert.True(bomb.Length < 16 * 1024);
        using var tmp = new UtilTempDir();
        Directory.CreateDirectory(tmp["out"]);
        // This is the path the bomb's entry unpacks to, so overwriting before the bound trips
        // would destroy this text.
        File.WriteAllText(tmp["out/bomb.bin"], "stored before");
        File.WriteAllBytes(tmp["bomb.zip"], bomb);
        using var log = new LogCapture();

        Assert.False(UtilityZip.UnzipFile(tmp["bomb.zip"], tmp["out"], null));
        Assert.Null(UtilityZip.UnzipByte(bomb, "/bomb.bin", null));
        // ZipHelper reports the limit by throwing, while the two calls above return false or null
        // and log. That is why two log lines are expected below for three attempts.
        Assert.Throws<UnpackLimitException>(() => ZipHelper.UnZip(tmp["bomb.zip"], tmp["out"]));

        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("[ZipUtility.UnzipFile]: ", StringComparison.Ordinal) && e.Contains("expands more than")));
        Assert.Equal("stored before", File.ReadAllText(tmp["out/bomb.bin"]));
        Assert.Single(Directory.GetFiles(tmp["out"])); // no temporary file left behind
    }

    [Fact]
    public void The_total_bound_holds_for_content_that_does_not_compress()
    {
        // Seeded noise hardly shrinks under deflate, so an expansion ratio cannot stop it; 300000
        // bytes against a bound of 200000 leaves the total size as the reason.
        var noise = new byte[300_000];
        new Random(3).NextBytes(noise);
        byte[] zip = UtilityZip.ZipByte(noise, "/n.bin", null)!;
        // The setting is static and outlives the test, so the finally block reloads the settings
        // even when an assertion fails. The archive is built before the bound is lowered.
        DeploymentSettings.Set(DeploymentSettings.KeyUnpackMaxBytes, "200000");
        try
        {
            using var tmp = new UtilTempDir();
            using var log = new LogCapture();
            Assert.False(UtilityZip.UnzipFile(zip, tmp["out"], null));
            Assert.Null(UtilityZip.UnzipByte(zip, "/n.bin", null));
            Assert.Equal(2, log.Errors.Count(e => e.Contains("exceeds the unpack limit of 200000 bytes")));
            Assert.Empty(Directory.GetFiles(tmp["out"]));
        }
        finally { DeploymentSettings.Reload(); }
    }

    [Fact]
    public void A_header_that_announces_a_huge_entry_allocates_nothing_for_it()
    {
        // The local header says 2 GB; the entry holds 10 bytes. The reader trusts neither the
        // size for a buffer nor the content, which then fails its size check.
        byte[] zip = UtilityZip.ZipByte("0123456789"u8.ToArray(), "s.lua", null)!;
        // In a zip local header the four bytes at offset 22 hold the uncompressed size,
        // little-endian. Writing int.MaxValue there leaves the ten bytes of content as they were.
        Array.Copy(BitConverter.GetBytes(int.MaxValue), 0, zip, 22, 4);
        long before = GC.GetAllocatedBytesForCurrentThread();
        using var log = new LogCapture();
        Assert.Null(UtilityZip.UnzipByte(zip, "s.lua", null));
        // The counter covers this thread, so tests running in parallel do not disturb it. The 4 MB
        // allowance leaves room for ordinary work and the log capture, yet is far below the
        // announced 2 GB.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 4 << 20);
        Assert.Single(log.Errors);
    }

    /// <summary>
    /// Level 0 leaves the content uncompressed, so a flipped bit keeps the length right and shows
    /// up in the checksum alone. Level 6 damages a deflate stream, and the password case damages
    /// encrypted data.
    /// </summary>
    [Theory]
    [InlineData(0, null)]
    [InlineData(6, null)]
    [InlineData(6, "pass")]
    public void A_damaged_entry_never_reports_success(int level, string? password)
    {
        var payload = System.Text.Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("content line\n", 300)));
        var ms = new MemoryStream();
        using (var zos = new ZipOutputStream(ms) { IsStreamOwner = false, NameTransform = null })
        {
            zos.SetLevel(level);
            if (password != null) zos.Password = password;
            zos.PutNextEntry(new ZipEntry("/c.txt") { Size = payload.Length });
            zos.Write(payload);
            zos.Finish();
        }
        byte[] zip = ms.ToArray();
        // Entry data starts after the fixed 30-byte local header, the name and the extra field,
        // whose lengths are the 16-bit values at offsets 26 and 28.
        int data = 30 + BitConverter.ToUInt16(zip, 26) + BitConverter.ToUInt16(zip, 28);
        // Classic zip encryption puts 12 bytes before the data, so offset 21 with a password hits
        // the same data byte as offset 9 without one.
        zip[data + (password == null ? 9 : 21)] ^= 0x10;

        using var tmp = new UtilTempDir();
        Directory.CreateDirectory(tmp["out"]);
        File.WriteAllText(tmp["out/c.txt"], "stored before");
        using var log = new LogCapture();
        Assert.False(UtilityZip.UnzipFile(zip, tmp["out"], password));
        Assert.Null(UtilityZip.UnzipByte(zip, "/c.txt", password));
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("[ZipUtility.UnzipFile]: ", StringComparison.Ordinal)));
        Assert.Equal("stored before", File.ReadAllText(tmp["out/c.txt"]));
    }

    [Fact]
    public void The_asynchronous_unzip_works_off_the_main_thread_and_reports_on_it()
    {
        using var tmp = new UtilTempDir();
        File.WriteAllText(tmp["a.txt"], "fine");
        Assert.True(UtilityZip.Zip([tmp["a.txt"]], tmp["a.zip"], null));
        File.WriteAllBytes(tmp["bomb.zip"], Bomb());

        // Success, a refused archive and a missing file must arrive through the same callback, so
        // a caller waiting for it is not left hanging.
        foreach (var (zip, expected) in new[] { ("a.zip", true), ("bomb.zip", false), ("missing.zip", false) })
        {
            // The list needs no lock: the callback is expected to run inside Pump, on this thread,
            // which the recorded thread id proves.
            var results = new List<(bool ok, int thread)>();
            UtilityZip.UnzipFileAsync(tmp[zip], tmp["out"], null, ok => results.Add((ok, Environment.CurrentManagedThreadId)));
            // Waits for the worker to queue its result without pumping, so the empty list checked
            // next shows that the worker did not call back directly.
            Assert.True(SpinWait.SpinUntil(() => MainThreadQueue.PendingCount > 0, TimeSpan.FromSeconds(30)));
            Assert.Empty(results); // nothing reported before the main thread pumps
            MainThreadQueue.Pump();
            Assert.Equal([(expected, Environment.CurrentManagedThreadId)], results);
        }
        Assert.Equal("fine", File.ReadAllText(tmp["out/a.txt"]));
    }

    [Fact]
    public void A_fifo_in_place_of_an_archive_is_not_opened()
    {
        // Named pipes made with mkfifo do not exist on Windows, so there the test passes without
        // checking anything.
        if (OperatingSystem.IsWindows()) return;
        using var tmp = new UtilTempDir();
        System.Diagnostics.Process.Start("mkfifo", tmp["a.zip"])!.WaitForExit();
        using var log = new LogCapture();
        Assert.False(UtilityZip.UnzipFile(tmp["a.zip"], tmp["out"], null)); // would wait for a writer if opened
        Assert.Contains(log.Errors, e => e.Contains("is not a regular file"));
    }
}
