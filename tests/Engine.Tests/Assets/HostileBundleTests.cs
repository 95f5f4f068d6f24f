/*
 * Builds asset bundles in memory that make false or excessive claims and checks that loading
 * answers null, logs an error and allocates little. One test puts a single bad entry beside a good
 * one using the normal writer and fails it in LoadAsset; another writes header and manifest by
 * hand, so that the load of the bundle itself is what fails. The last puts a FIFO where a bundle
 * file is expected. ContentLimits is static and shared by the process: tests lower it before
 * loading, Dispose restores it, and the collection keeps other tests from running meanwhile.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests.Assets;

/// <summary>Tests that lower the process-wide content limits run alone.</summary>
[CollectionDefinition("ContentLimits", DisableParallelization = true)]
public class ContentLimitsCollection;

/// <summary>An abstract component type as a member: a template cannot make one.</summary>
public abstract class HostileShape : Component { public int sides; }

/// <summary>A component with a field no template may fill.</summary>
public sealed class HostileProbe : Behaviour
{
    /// <summary>
    /// The declared type is abstract, so the JSON object {"sides":3} given for it names no class
    /// that could be created.
    /// </summary>
    public HostileShape? shape;
}

/// <summary>One hostile entry per kind: each is refused with a logged error before anything
/// large is allocated, and the bundle's other entries still load.</summary>
[Collection("ContentLimits")]
public sealed class HostileBundleTests : IDisposable
{
    /// <summary>
    /// Registration must come before any template is read: the name "HostileProbe" has to resolve
    /// for the load to get as far as the shape field.
    /// </summary>
    static HostileBundleTests() => TemplateInstantiator.Registry.Register<HostileProbe>();

    /// <summary>
    /// xUnit creates and disposes one instance per theory row, so a limit lowered by one kind is
    /// back at its default for the next.
    /// </summary>
    public void Dispose() => ContentLimits.Reset();

    /// <summary>
    /// The good entry "fine" goes in ahead of the bad one in each bundle; loading it afterwards
    /// shows that a refusal concerns one entry and not the bundle.
    /// </summary>
    static byte[] Bundle(Action<BundleWriter> add)
    {
        var w = new BundleWriter();
        w.AddText("fine", "still here");
        add(w);
        return w.ToArray();
    }

    // A PNG whose header claims width × height pixels over a few bytes of image data.
    static byte[] ClaimingPng(int width, int height)
    {
        var ms = new MemoryStream();
        ms.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10]);
        // Writes one PNG chunk: big-endian body length, type, body, CRC. The length counts the
        // body alone while the CRC covers type and body, hence the joined array. With correct
        // checksums, the claimed size is left as the thing to refuse.
        void Chunk(string type, byte[] body)
        {
            Span<byte> n = stackalloc byte[4];
            BinaryPrimitives.WriteInt32BigEndian(n, body.Length);
            ms.Write(n);
            var typed = Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
            ms.Write(typed);
            BinaryPrimitives.WriteUInt32BigEndian(n, System.IO.Hashing.Crc32.HashToUInt32(typed));
            ms.Write(n);
        }
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        // Bit depth 8 and colour type 6 mean RGBA at four bytes a pixel, so a claim of 4000 × 4000
        // stands for 64,000,000 bytes.
        ihdr[8] = 8; ihdr[9] = 6;
        Chunk("IHDR", ihdr);
        // The image data stays at these eight bytes whatever width and height the header claims.
        Chunk("IDAT", [0x78, 0x9c, 0x03, 0x00, 0x00, 0x00, 0x00, 0x01]);
        Chunk("IEND", []);
        return ms.ToArray();
    }

    public static TheoryData<string> Kinds => ["huge-png", "large-png", "template-abstract-field", "template-duplicate-key", "material-null-colour", "template-too-large"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_hostile_entry_is_refused_with_a_logged_error_and_the_rest_loads(string kind)
    {
        (string name, Type type) target = ("bad", typeof(object));
        // Bundle runs this lambda before it returns, and the lambda also sets target.type, so
        // target may be read only after this call.
        byte[] bytes = Bundle(w =>
        {
            switch (kind)
            {
                // 60000 × 60000 is 3.6 billion pixels, more than an int can count, and 14.4 GB at
                // four bytes each.
                case "huge-png": w.AddPng("bad", ClaimingPng(60000, 60000)); target.type = typeof(Texture2D); break;
                case "large-png": w.AddPng("bad", ClaimingPng(4000, 4000)); target.type = typeof(Texture2D); break; // within the pixel bound, far past its data
                case "template-abstract-field":
                    w.Add("bad", AssetType.Template, Encoding.UTF8.GetBytes(
                        "{\"objects\":[{\"name\":\"u\",\"components\":[{\"type\":\"HostileProbe\",\"fields\":{\"shape\":{\"sides\":3}}}]}]}"));
                    target.type = typeof(GameObject);
                    break;
                case "template-duplicate-key":
                    // The text is well-formed JSON syntax; what is wrong is the second "name" in
                    // the same object.
                    w.Add("bad", AssetType.Template, Encoding.UTF8.GetBytes("{\"objects\":[{\"name\":\"u\",\"name\":\"v\"}]}"));
                    target.type = typeof(GameObject);
                    break;
                case "material-null-colour":
                    w.Add("bad", AssetType.Material, Encoding.UTF8.GetBytes("{\"shader\":\"Unlit\",\"colors\":{\"_Color\":null}}"));
                    target.type = typeof(Material);
                    break;
                case "template-too-large":
                    // The limit drops to 64 bytes before the bundle is loaded; the template below
                    // takes 125 bytes, 100 of them the name.
                    ContentLimits.MaxTemplateBytes = 64;
                    w.Add("bad", AssetType.Template, Encoding.UTF8.GetBytes("{\"objects\":[{\"name\":\"" + new string('u', 100) + "\"}]}"));
                    target.type = typeof(GameObject);
                    break;
            }
        });
        // The container itself is valid and opens, so the refusal has to come from LoadAsset. The
        // log starts after this step and holds only what follows.
        var bundle = BundleFile.LoadFromMemory(bytes)!;
        using var log = new LogCapture();
        // Counts managed bytes allocated by this thread, including those already collected. It is
        // read after the bundle is built, so that the test's own buffers stay out of the
        // difference.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Null(bundle.LoadAsset(target.name, target.type));
        // The shift binds tighter than the comparison: the bound is 8 × 1,048,576 = 8,388,608
        // bytes, far below the 64 MB that the smaller PNG claims.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 8 << 20);
        Assert.Contains(log.Errors, e => e.Contains("'bad'") || e.Contains("refused"));
        Assert.Equal("still here", bundle.LoadAsset<TextAsset>("fine")!.Text);
        bundle.Unload(true);
    }

    // Header and manifest written by hand, so that the manifest can lie.
    static byte[] RawBundle(int declaredCount, params (string name, long offset, long length)[] entries)
    {
        var manifest = new MemoryStream();
        var w = new BinaryWriter(manifest);
        foreach (var (name, offset, length) in entries)
        {
            // The length prefix counts UTF-8 bytes, not characters, so the name is encoded first.
            var n = Encoding.UTF8.GetBytes(name);
            w.Write((ushort)n.Length); w.Write(n);
            // These fields take 1 + 8 + 8 + 4 + 2 = 23 bytes after the name; an entry called "a"
            // fills 26 in all.
            w.Write((byte)AssetType.Bytes); w.Write(offset); w.Write(length); w.Write(0u); w.Write((ushort)0);
        }
        var m = manifest.ToArray();
        // A 20-byte header, the manifest, then 64 zero bytes as the data area. With the single
        // entry "a" that is 20 + 26 + 64 = 110 bytes.
        var file = new byte[20 + m.Length + 64];
        "GCAB"u8.CopyTo(file);
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(4), 1);
        // The count is written as given and not taken from the entries, so a header can announce
        // int.MaxValue entries over an empty manifest.
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(8), declaredCount);
        BinaryPrimitives.WriteInt32LittleEndian(file.AsSpan(12), m.Length);
        // The checksum matches the manifest as written, so a mismatch cannot be the reason for a
        // refusal.
        BinaryPrimitives.WriteUInt32LittleEndian(file.AsSpan(16), System.IO.Hashing.Crc32.HashToUInt32(m));
        m.CopyTo(file, 20);
        return file;
    }

    [Fact]
    public void Manifests_that_lie_about_counts_sizes_or_ranges_are_refused_before_allocating()
    {
        int data = 0;
        byte[] Probe(params (string, long, long)[] e) { var b = RawBundle(e.Length, e); data = b.Length - 64; return b; }
        Probe(("a", 0, 0));
        var cases = new (string why, byte[] bytes, Action? limit)[]
        {
            ("overlap", Probe(("a", data, 40), ("b", data + 20, 40)), null),
            ("same bytes twice", Probe(("a", data, 40), ("b", data, 40)), null),
            ("too many entries", RawBundle(int.MaxValue), null),
            ("entry past the limit", Probe(("a", data, 60)), () => ContentLimits.MaxEntryBytes = 50),
        };
        foreach (var (why, bytes, limit) in cases)
        {
            // The cases share one test instance, and Dispose runs only after the last, so each
            // case has to start from the default limits here.
            ContentLimits.Reset();
            limit?.Invoke();
            using var log = new LogCapture();
            long before = GC.GetAllocatedBytesForCurrentThread();
            Assert.Null(BundleFile.LoadFromMemory(bytes));
            // The same bytes are loaded again from disk, because memory and file are separate ways
            // in and both must refuse.
            var path = Path.Combine(Path.GetTempPath(), $"hostile-{Guid.NewGuid():N}.asset");
            File.WriteAllBytes(path, bytes);
            try { Assert.Null(BundleFile.LoadFromFile(path)); }
            finally { File.Delete(path); }
            // The bound of 1,048,576 bytes covers both loads and the writing of the file.
            Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 1 << 20, why);
            // Two refused loads, so at least two messages are expected.
            Assert.True(log.Errors.Count(e => e.StartsWith("Bundle")) >= 2, why + ": " + string.Join("\n", log.Errors));
        }
    }

    [Fact]
    public void A_fifo_in_place_of_a_bundle_is_not_opened()
    {
        if (OperatingSystem.IsWindows()) return;
        var path = Path.Combine(Path.GetTempPath(), $"fifo-{Guid.NewGuid():N}.asset");
        // Waiting for mkfifo to exit makes sure that it has finished before the load looks at the
        // path.
        System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit();
        try
        {
            using var log = new LogCapture();
            Assert.Null(BundleFile.LoadFromFile(path)); // would wait for a writer if it opened the FIFO
            Assert.Contains(log.Errors, e => e.Contains("not a regular file"));
        }
        finally { File.Delete(path); }
    }
}
