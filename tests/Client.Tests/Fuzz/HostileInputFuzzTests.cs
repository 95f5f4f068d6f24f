/*
 * Feeds damaged bytes to four kinds of reader and counts how each one ends. Mutate alters a copy
 * of a valid seed, and Tally.Run executes one read and sorts the result into success, allowed
 * refusal or escape. LoadEverything and ReadAll drive the bundle and buffer readers far enough to
 * touch the damaged bytes, while the archive helpers are called directly. One seeded Random
 * supplies the draws for the whole test, so adding or moving a draw changes every later input. The
 * tallies are printed before they are asserted, so a failing run still leaves its report.
 */
using System.Diagnostics;
using Client.Tests.Core;
using Engine;
using Xunit.Abstractions;

namespace Client.Tests.Fuzz;

/// <summary>Random mutations of real inputs (the demo bundles the build wrote, message buffers,
/// zip and LZMA archives) fed to their readers for a fixed count each. An escape is an exception
/// the reader's contract does not allow; the test expects none and reports the peak memory.
/// The default run does a short pass; a long run:
///   GAMECLIENT_FUZZ_COUNT=20000 bash test.sh --filter FullyQualifiedName~HostileInputFuzz</summary>
[Collection("Engine")]
public sealed class HostileInputFuzzTests(ITestOutputHelper output)
{
    /// <summary>
    /// An unset, non-numeric, zero or negative value falls back to 150 rounds.
    /// </summary>
    static int Count => int.TryParse(Environment.GetEnvironmentVariable("GAMECLIENT_FUZZ_COUNT"), out int n) && n > 0 ? n : 150;

    // The bundles the client's build wrote (see DemoSceneTests); a small bundle of our own when absent.
    static List<byte[]> SeedBundles()
    {
        // The trailing separator has to go first, because GetFileName returns an empty string for
        // a path that ends in one. From repo/tests/Client.Tests/bin/config/tfm the last two names
        // are then read off, and five steps up lead to the repo folder.
        var here = AppContext.BaseDirectory.TrimEnd('/', '\\');
        var tfm = Path.GetFileName(here);
        var config = Path.GetFileName(Path.GetDirectoryName(here)!);
        var repo = Path.GetFullPath(Path.Combine(here, "..", "..", "..", "..", ".."));
        var dir = Path.Combine(repo, "src", "App", "bin", config, tfm, "StreamingAssets", "assets");
        var seeds = Directory.Exists(dir) ? Directory.GetFiles(dir, "*.asset").Select(File.ReadAllBytes).ToList() : [];
        // Also taken when the folder exists but holds no .asset file, so the callers can index
        // into the list without checking for an empty one.
        if (seeds.Count == 0)
        {
            var w = new BundleWriter();
            w.AddText("t", "text");
            w.AddTexture("tex", new Texture2D(4, 4));
            seeds.Add(w.ToArray());
        }
        return seeds;
    }

    /// <summary>
    /// Applies one to six random edits to a copy and leaves the seed as it was, so each round
    /// starts from valid data. The result may be longer, shorter or empty.
    /// </summary>
    static byte[] Mutate(Random r, byte[] seed)
    {
        var b = new List<byte>(seed);
        int edits = 1 + r.Next(6);
        // The count is checked on each pass because a removal at position 0 can empty the list,
        // and b[at] would then be out of range.
        for (int e = 0; e < edits && b.Count > 0; e++)
        {
            int at = r.Next(b.Count);
            switch (r.Next(6))
            {
                case 0: b[at] ^= (byte)(1 << r.Next(8)); break;
                case 1: b[at] = (byte)r.Next(256); break;
                case 2: // a length-like field set to an extreme
                    // Zero, one and the values around the signed and unsigned 16-bit and 32-bit
                    // limits. All four bytes are written at any offset, aligned or not, and cut
                    // off at the end of the list.
                    uint[] extremes = [0, 1, 0x7FFFFFFF, 0x80000000, 0xFFFFFFFF, 0xFFFF, 0x10000];
                    var v = BitConverter.GetBytes(extremes[r.Next(extremes.Length)]);
                    for (int i = 0; i < 4 && at + i < b.Count; i++) b[at + i] = v[i];
                    break;
                // Removes 1 to 64 bytes, clipped to what remains: at = 95 in a list of 100 removes
                // at most 5.
                case 3: b.RemoveRange(at, Math.Min(b.Count - at, 1 + r.Next(64))); break;
                case 4: b.InsertRange(at, Enumerable.Range(0, 1 + r.Next(64)).Select(_ => (byte)r.Next(256))); break;
                default: b.RemoveRange(at, b.Count - at); break; // truncated
            }
        }
        return [.. b];
    }

    /// <summary>
    /// Counts for one kind of reader. Runs equals successes plus Refused plus Escapes.
    /// </summary>
    sealed class Tally(string name)
    {
        public readonly string Name = name;
        public int Runs, Refused, Escapes;
        public readonly List<string> Samples = [];
        public long PeakHeap;

        /// <summary>
        /// Runs the body at once and swallows its exception, so one escape does not end the test.
        /// The filtered catch must stand first, otherwise allowed failures would be counted as
        /// escapes. The first five escapes are kept as samples.
        /// </summary>
        public void Run(Action body, Func<Exception, bool> allowed)
        {
            Runs++;
            try { body(); }
            catch (Exception e) when (allowed(e)) { Refused++; }
            catch (Exception e)
            {
                Escapes++;
                if (Samples.Count < 5) Samples.Add(e.GetType().Name + ": " + e.Message);
            }
            // Read after the body without forcing a collection, so garbage not yet collected
            // counts too, and a spike already collected by then is missed.
            PeakHeap = Math.Max(PeakHeap, GC.GetTotalMemory(false));
        }
    }

    static bool Never(Exception _) => false;

    /// <summary>
    /// The library's exceptions are matched by namespace prefix, so they need not be listed by
    /// type. An exception type without a namespace gives false.
    /// </summary>
    static bool DataFailure(Exception e) =>
        e is IOException or InvalidDataException || (e.GetType().Namespace?.StartsWith("SharpCompress", StringComparison.Ordinal) ?? false);

    [Fact]
    public void Mutated_bundles_buffers_and_archives_never_escape_their_readers()
    {
        int count = Count;
        // The fixed seed makes a run repeatable for the same count and the same seed bundles.
        var r = new Random(20261227);
        var tallies = new List<Tally>();
        using var tmp = new UtilTempDir();
        var peakBefore = Process.GetCurrentProcess().PeakWorkingSet64;
        using (new LogSilence())
        {
            // Bundles: whole files mutated (mostly stopped by the checksums), and entries mutated
            // inside a bundle rewritten with good checksums, so each entry's reader sees the hostile bytes.
            var seeds = SeedBundles();
            var whole = new Tally("bundle file");
            var entries = new Tally("bundle entry");
            tallies.Add(whole); tallies.Add(entries);
            var originals = seeds.Select(s => BundleFile.LoadFromMemory(s, "seed")!).ToList();
            // ToList makes the entries load here. A lazy query would call LoadBytes only after the
            // bundles had been unloaded below.
            var payloads = originals.SelectMany(b => b.Entries.Select(e => (e, data: b.LoadBytes(e.Name, e.Type)!))).ToList();
            foreach (var b in originals) b.Unload(true);
            for (int i = 0; i < count; i++)
            {
                // A null bundle is the accepted way to refuse and is handled in LoadEverything, so
                // any exception counts as an escape.
                whole.Run(() => LoadEverything(BundleFile.LoadFromMemory(Mutate(r, seeds[r.Next(seeds.Count)]), "fuzz")), Never);
                var (entry, data) = payloads[r.Next(payloads.Count)];
                var w = new BundleWriter();
                w.Add(entry.Name, entry.Type, Mutate(r, data), entry.Dependencies);
                entries.Run(() => LoadEverything(BundleFile.LoadFromMemory(w.ToArray(), "fuzz")), Never);
            }

            // Message buffers: a run of reads over random bytes; a refused read is its contract.
            var buffers = new Tally("message buffer");
            tallies.Add(buffers);
            var seedBuffer = new CByteBuffer();
            seedBuffer.WriteString("名字 name"); seedBuffer.WriteInt(7); seedBuffer.WriteUInt(9); seedBuffer.WriteShort(-2);
            seedBuffer.WriteFloat(1.5f); seedBuffer.WriteDouble(2.5); seedBuffer.WriteString(new string('x', 300));
            var seedBytes = seedBuffer.ToBytes();
            for (int i = 0; i < count; i++)
            {
                var bytes = Mutate(r, seedBytes);
                // Drawn outside the lambda and used as the seed of ReadAll's own generator, so
                // however many reads succeed, the shared sequence moves on by the same amount.
                int pick = r.Next();
                buffers.Run(() => ReadAll(new CByteBuffer(bytes), pick), e => e is CByteBufferException);
            }

            // Archives: the zip helpers never throw; the LZMA helpers raise data failures only.
            var zips = new Tally("zip archive");
            var lzmas = new Tally("lzma stream");
            tallies.Add(zips); tallies.Add(lzmas);
            var script = System.Text.Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("function f(a) return a * 2 end\n", 200)));
            // One seed has a password and a plain entry name, the other has no password and a name
            // with a leading path. Even rounds use the first and odd rounds the second.
            var zipSeed = UtilityZip.ZipByte(script, "main.lua", "pw")!;
            var plainZipSeed = UtilityZip.ZipByte(script, "/a/main.lua", null)!;
            var lzmaSeed = UtiltyLZMA.CompressByteLZMA(script);
            for (int i = 0; i < count; i++)
            {
                var z = Mutate(r, i % 2 == 0 ? zipSeed : plainZipSeed);
                zips.Run(() =>
                {
                    // Name and password follow the same parity as the seed, so a refusal comes
                    // from the mutation and not from a wrong key or name.
                    UtilityZip.UnzipByte(z, i % 2 == 0 ? "main.lua" : "/a/main.lua", i % 2 == 0 ? "pw" : null);
                    UtilityZip.UnzipFile(z, tmp["out" + (i % 4)], i % 2 == 0 ? "pw" : null);
                }, Never);
                var l = Mutate(r, lzmaSeed);
                lzmas.Run(() => UtiltyLZMA.DecompressByteLZMA(l), DataFailure);
            }
        }

        // This peak covers the life of the process, earlier tests included, which is why the value
        // from before the run is printed beside it.
        long peakSet = Process.GetCurrentProcess().PeakWorkingSet64;
        foreach (var t in tallies)
            output.WriteLine($"{t.Name}: {t.Runs} runs, {t.Refused} refused as allowed, {t.Escapes} escapes, peak managed heap {t.PeakHeap >> 20} MB"
                + (t.Samples.Count > 0 ? " — " + string.Join(" | ", t.Samples) : ""));
        output.WriteLine($"peak working set {peakSet >> 20} MB (before {peakBefore >> 20} MB)");
        Assert.All(tallies, t => Assert.True(t.Escapes == 0, t.Name + ": " + string.Join(" | ", t.Samples)));
        Assert.All(tallies, t => Assert.True(t.PeakHeap < 1L << 30, t.Name + " peak heap " + t.PeakHeap));
    }

    /// <summary>
    /// Loads each entry by name and type, then all of them together, so both ways into the bundle
    /// meet the damaged data. The finally block unloads it even when a load throws, which keeps
    /// rounds from piling up assets.
    /// </summary>
    static void LoadEverything(BundleFile? bundle)
    {
        if (bundle == null) return;
        try
        {
            foreach (var e in bundle.Entries)
            {
                bundle.LoadAsset(e.Name, e.Type == AssetType.Template ? typeof(GameObject) : typeof(object));
                bundle.LoadBytes(e.Name, e.Type);
            }
            bundle.LoadAllAssets();
        }
        finally { bundle.Unload(true); }
    }

    /// <summary>
    /// Makes up to twelve reads in an order fixed by pick. The first refused read leaves through
    /// the exception and ends the round.
    /// </summary>
    static void ReadAll(CByteBuffer b, int pick)
    {
        var r = new Random(pick);
        for (int i = 0; i < 12; i++)
        {
            switch (r.Next(10))
            {
                case 0: b.ReadString(); break;
                case 1: b.ReadInt(); break;
                case 2: b.ReadSize(); break;
                // Asks for -4 to 599 bytes, which covers negative and zero counts and counts
                // beyond the end of the data.
                case 3: b.ReadBytes(r.Next(-4, 600)); break;
                case 4: b.ReadLong(); break;
                case 5: b.ReadFloat(); break;
                case 6: b.ReadDouble(); break;
                case 7: b.ReadUShort(); break;
                case 8: b.ReadByte(); break;
                // Rewinding lets later reads interpret the same bytes as other types.
                default: b.Reset(); break;
            }
        }
    }

    // The readers log every refusal; thousands of lines would only slow the run down.
    sealed class LogSilence : IDisposable
    {
        /// <summary>
        /// The initializer runs before the constructor body, so it holds the caller's setting,
        /// which Dispose puts back.
        /// </summary>
        readonly bool _active = DB.IsActive;
        public LogSilence() => DB.IsActive = false;
        public void Dispose() => DB.IsActive = _active;
    }
}
