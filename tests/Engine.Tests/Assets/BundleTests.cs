/*
 * Tests the bundle format from writer to reader: the content of the entries, identical bytes for
 * identical input, and refusal of damaged data. BuildAllTypes writes one bundle with linked assets
 * and CheckAllTypes reads it back, whether it was opened from memory, from a file or
 * asynchronously. The damage tests change valid bytes, mostly through Flip or ShiftFirstOffset,
 * and expect null plus a logged error instead of an exception. LogCapture is created before the
 * failing call, since it has to be listening when the error is logged.
 */
using System.Numerics;
using System.Text;

namespace Engine.Tests.Assets;

[Collection("Engine")]
public class BundleTests
{
    static Texture2D MakeTexture()
    {
        var t = new Texture2D(3, 2) { Name = "tex", FilterMode = FilterMode.Point, WrapMode = TextureWrapMode.Clamp };
        // Each pixel gets its own value in four packed bytes: (2, 1) has 80 in the lowest, then
        // 90, 7 and 202. The top byte stays below 255, so an encoding that drops alpha would be
        // noticed.
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 3; x++) t.SetPixel32(x, y, (uint)(x * 40 | y * 90 << 8 | 7 << 16 | (200 + x) << 24));
        return t;
    }

    /// <summary>
    /// Four vertices over two bones: the third is split half and half, the others hang on one bone.
    /// Two submeshes show that triangle lists are kept apart.
    /// </summary>
    static Mesh MakeSkinnedMesh()
    {
        var m = new Mesh("part")
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0)],
            Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ],
            UV = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)],
            BoneWeights = [new(0, 1), new(1, 1), new(0, 0.5f, 1, 0.5f), new(1, 1)],
            BindPoses = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0, -1, 0)],
        };
        m.SubMeshCount = 2;
        m.SetTriangles([0, 2, 1], 0);
        m.SetTriangles([1, 2, 3], 1);
        return m;
    }

    // A bundle past the size that is read whole while checked.
    static byte[] BuildLarge()
    {
        var w = new BundleWriter();
        var big = new byte[BundleFile.SmallBundleBytes + 1000];
        // Adding i >> 8 keeps 256-byte blocks from repeating: byte 0 is 0, byte 256 is 1 because
        // 256 * 13 alone wraps to 0.
        for (int i = 0; i < big.Length; i++) big[i] = (byte)(i * 13 + (i >> 8));
        w.AddBytes("big", big);
        return w.ToArray();
    }

    static byte[] BuildAllTypes()
    {
        var w = new BundleWriter();
        var root = new TemplateObject("unit") { Layer = 8, LocalPosition = new Vector3(1, 2, 3) };
        root.AddComponent(new TemplateComponent("Marker").Set("speed", 2.5f));
        // The last argument lists what this entry depends on; it comes back through FindEntry.
        Assert.True(w.AddTemplate("unit", new TemplateDocument("unit", root), ["demo_ground.asset"]));
        w.AddScene("scene", new TemplateDocument("scene", new TemplateObject("a"), new TemplateObject("b")));
        w.AddTexture("tex", MakeTexture());
        w.AddTexture("rawtex", MakeTexture(), png: false);
        w.AddMesh("quad", PrimitiveMeshes.Quad());
        w.AddSkinnedMesh("part", new SkinnedMeshData(MakeSkinnedMesh(), ["Bip001", "Bip001 Head"], "Bip001"));
        // The texture is named "tex" like the entry above, and on loading the material gets that
        // entry's object.
        var mat = new Material("HX/PlayerShader") { Name = "body_mat", RenderQueue = 2450, MainTexture = MakeTexture() };
        mat.SetColor("_Color", new Color(1, 0.5f, 0.25f, 1));
        mat.SetFloat("_Cutoff", 0.3f);
        mat.SetVector("_Wind", new Vector4(1, 2, 3, 4));
        mat.SetTextureOffset("_MainTex", new Vector2(0.5f, 0));
        mat.SetTextureScale("_MainTex", new Vector2(2, 2));
        w.AddMaterial("body_mat", mat);
        var clip = new AnimationClip("run") { WrapMode = WrapMode.Loop, Length = 1f };
        clip.SetCurve("Bip001 Pelvis", "localPosition.y", AnimationCurve.EaseInOut(0, 0, 1, 0.2f));
        clip.AddEvent(new AnimationEvent(0.5f, "OnStep", "left") { intParameter = 3 });
        w.AddClip("run", clip);
        var ctrl = new AnimatorController { Name = "unit_ctrl", DefaultState = "run" };
        ctrl.AddState("run", clip, 1.5f);
        w.AddController("unit_ctrl", ctrl);
        // The atlas and the bitmap font below hold only a texture name, not the texture; the atlas
        // must find it in the bundle when loaded.
        var atlas = new SpriteAtlas { Name = "ui", TextureName = "tex" };
        atlas.Sprites.Add(new SpriteRect { Name = "btn", X = 1, Y = 0, Width = 2, Height = 2, Border = new Vector4(1, 0, 1, 0) });
        w.AddAtlas("ui", atlas);
        w.AddFont("ttf", new FontAsset { TrueTypeBytes = [1, 2, 3, 4] });
        var bmp = new BitmapFontInfo { TextureName = "tex", Size = 16, LineHeight = 18, Base = 14 };
        bmp.Glyphs.Add(new BitmapGlyph { Id = 'A', X = 1, Width = 2, Height = 2, Advance = 3 });
        w.AddFont("bmp", new FontAsset { Name = "bmp", Bitmap = bmp });
        w.AddSound("beep", SoundAsset.EncodeWav16([0, 1000, -1000, 0], 1, 8000));
        w.AddText("hello", "你好, world");
        w.AddBytes("blob", [9, 8, 7]);
        return w.ToArray();
    }

    /// <summary>
    /// Expects exactly what BuildAllTypes wrote, so the two methods must be changed together, the
    /// entry count of 15 included. It takes null so that a failed open shows as a failed assertion.
    /// </summary>
    static void CheckAllTypes(BundleFile? b)
    {
        Assert.NotNull(b);
        Assert.Equal(15, b.Entries.Count);
        Assert.Equal(["demo_ground.asset"], b.FindEntry("unit")!.Dependencies);

        var doc = b.LoadAsset<TemplateDocument>("unit")!;
        Assert.Equal(8, doc.Root!.Layer);
        Assert.Equal(new Vector3(1, 2, 3), doc.Root.LocalPosition);
        Assert.Equal(2.5f, TemplateValues.ToFloat(doc.Root.Components[0].Fields["speed"]));
        Assert.Equal(2, b.LoadAsset<TemplateDocument>("scene")!.Roots.Count);

        foreach (var name in new[] { "tex", "rawtex" })
        {
            var t = b.LoadAsset<Texture2D>(name)!;
            Assert.Equal(MakeTexture().GetPixels32(), t.GetPixels32());
            Assert.Equal(FilterMode.Point, t.FilterMode);
            Assert.Equal(TextureWrapMode.Clamp, t.WrapMode);
        }

        Assert.Equal(PrimitiveMeshes.Quad().Vertices, b.LoadAsset<Mesh>("quad")!.Vertices);
        var skinned = b.LoadAsset<SkinnedMeshData>("part")!;
        var src = MakeSkinnedMesh();
        Assert.Equal(["Bip001", "Bip001 Head"], skinned.BoneNames);
        Assert.Equal(src.BoneWeights, skinned.Mesh.BoneWeights);
        Assert.Equal(src.BindPoses, skinned.Mesh.BindPoses);
        Assert.Equal(2, skinned.Mesh.SubMeshCount);
        Assert.Equal([1, 2, 3], skinned.Mesh.GetTriangles(1));
        // One entry serves two types: asked for as a Mesh it returns the mesh inside the
        // SkinnedMeshData, not a second copy.
        Assert.Same(skinned.Mesh, b.LoadAsset<Mesh>("part"));

        var mat = b.LoadAsset<Material>("body_mat")!;
        Assert.Equal("HX/PlayerShader", mat.ShaderName);
        Assert.Equal(2450, mat.RenderQueue);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 1), mat.GetColor("_Color"));
        Assert.Equal(0.3f, mat.GetFloat("_Cutoff"));
        Assert.Equal(new Vector4(1, 2, 3, 4), mat.GetVector("_Wind"));
        Assert.Same(b.LoadAsset<Texture2D>("tex"), mat.MainTexture);
        Assert.Equal(new Vector2(0.5f, 0), mat.GetTextureOffset("_MainTex"));
        Assert.Equal(new Vector2(2, 2), mat.GetTextureScale("_MainTex"));

        var clip = b.LoadAsset<AnimationClip>("run")!;
        Assert.Equal(WrapMode.Loop, clip.WrapMode);
        Assert.Equal(0.1f, clip.Curves[0].Curve.Evaluate(0.5f), 5);
        Assert.Equal("OnStep", clip.Events[0].functionName);
        Assert.Equal(3, clip.Events[0].intParameter);
        var ctrl = b.LoadAsset<AnimatorController>("unit_ctrl")!;
        // The controller's clip has to be the very object that loading "run" by name returns.
        Assert.Same(clip, ctrl.FindState("run")!.Clip);
        Assert.Equal(1.5f, ctrl.States[0].Speed);

        var atlas = b.LoadAsset<SpriteAtlas>("ui")!;
        Assert.NotNull(atlas.Texture);
        Assert.Equal(new Vector4(1, 0, 1, 0), atlas.Find("btn")!.Border);

        Assert.Equal([1, 2, 3, 4], b.LoadAsset<FontAsset>("ttf")!.TrueTypeBytes);
        var bmp = b.LoadAsset<FontAsset>("bmp")!.Bitmap!;
        Assert.Equal(18, bmp.LineHeight);
        Assert.Equal('A', bmp.Glyphs[0].Id);

        var sound = b.LoadAsset<SoundAsset>("beep")!;
        Assert.Equal((1, 8000, 4), (sound.Channels, sound.Frequency, sound.Samples));

        Assert.Equal("你好, world", b.LoadAsset<TextAsset>("hello")!.Text);
        Assert.Equal([9, 8, 7], b.LoadBytes("blob"));
    }

    [Fact]
    public void RoundTripsEveryAssetTypeFromMemoryFileAndAsync()
    {
        var bytes = BuildAllTypes();
        CheckAllTypes(BundleFile.LoadFromMemory(bytes));

        var path = Path.Combine(Path.GetTempPath(), $"bundle-{Guid.NewGuid():N}.asset");
        File.WriteAllBytes(path, bytes);
        try
        {
            CheckAllTypes(BundleFile.LoadFromFile(path));
            var req = BundleFile.LoadFromFileAsync(path);
            // Blocks until the asynchronous load ends, which lets the test run without a frame
            // loop.
            var b = req.WaitForCompletion();
            Assert.True(req.IsDone);
            Assert.Equal(1f, req.Progress);
            Assert.Same(b, req.Bundle);
            CheckAllTypes(b);
        }
        finally { File.Delete(path); }
    }

    /// <summary>
    /// Both calls build their assets afresh, so the bytes may depend only on content, not on object
    /// identity, time or random values.
    /// </summary>
    [Fact]
    public void SameInputsGiveSameBytes() => Assert.Equal(BuildAllTypes(), BuildAllTypes());

    /// <summary>
    /// These names pick an arm of the switch in the test; "offset-outside" has no arm of its own
    /// and falls to the default.
    /// </summary>
    public static TheoryData<string> BadBundles => ["truncated", "bitflip-data", "bitflip-manifest", "foreign", "empty", "offset-outside"];

    [Theory]
    [MemberData(nameof(BadBundles))]
    public void RefusesDamagedOrForeignBundles(string kind)
    {
        var bytes = BuildAllTypes();
        // Byte 30 lies in the manifest, which starts at 20, and the second last byte lies in the
        // entry data. The foreign bytes begin with a zip signature.
        byte[] bad = kind switch
        {
            "truncated" => bytes[..(bytes.Length - 10)],
            "bitflip-data" => Flip(bytes, bytes.Length - 2),
            "bitflip-manifest" => Flip(bytes, 30),
            "foreign" => Encoding.ASCII.GetBytes("PK\x03\x04 this is a zip file, not a bundle at all"),
            "empty" => [],
            _ => ShiftFirstOffset(bytes),
        };
        using var log = new LogCapture();
        Assert.Null(BundleFile.LoadFromMemory(bad));
        var path = Path.Combine(Path.GetTempPath(), $"bad-{Guid.NewGuid():N}.asset");
        File.WriteAllBytes(path, bad);
        try
        {
            Assert.Null(BundleFile.LoadFromFile(path));
            var req = BundleFile.LoadFromFileAsync(path);
            // A refused load still completes: IsDone is true and the bundle is null, so waiting
            // callers aren't left hanging.
            Assert.Null(req.WaitForCompletion());
            Assert.True(req.IsDone);
            Assert.Null(req.Bundle);
        }
        finally { File.Delete(path); }
        // Only this test's messages: other test classes may log meanwhile.
        Assert.True(log.Errors.Count(e => e.StartsWith("Bundle")) >= 3, string.Join("\n", log.Errors));
    }

    /// <summary>
    /// Changes one bit in a copy. The input stays intact, and flipping the same place twice would
    /// restore it.
    /// </summary>
    static byte[] Flip(byte[] b, int at) { var c = (byte[])b.Clone(); c[at] ^= 0x10; return c; }

    // The file check reads entries in chunks: a damaged byte deep inside a large entry (past the
    // first chunk) or in a small entry after it must still be found; an intact file opens.
    [Theory]
    [InlineData(-1)]
    [InlineData(150_000)]
    [InlineData(65_536)]
    [InlineData(-2)]
    public void FileCheckCoversEveryByteOfLargeAndSmallEntries(int flipInBig)
    {
        var big = new byte[200_000];
        for (int i = 0; i < big.Length; i++) big[i] = (byte)(i * 7 + (i >> 9));
        var w = new BundleWriter();
        w.AddBytes("big", big);
        w.AddText("small", "after the big one");
        var bytes = w.ToArray();
        // Opened from memory only to learn where the two entries start, since the flips are placed
        // relative to them.
        var probe = BundleFile.LoadFromMemory(bytes)!;
        long bigAt = probe.FindEntry("big")!.Offset, smallAt = probe.FindEntry("small")!.Offset;
        probe.Unload(false);
        // -1 means no damage, -2 hits the fourth byte of the small entry, and other values are
        // offsets inside the big one.
        var file = flipInBig switch
        {
            -1 => bytes,
            -2 => Flip(bytes, (int)smallAt + 3),
            _ => Flip(bytes, (int)bigAt + flipInBig),
        };
        var path = Path.Combine(Path.GetTempPath(), $"chunks-{Guid.NewGuid():N}.asset");
        File.WriteAllBytes(path, file);
        using var log = new LogCapture();
        try
        {
            var b = BundleFile.LoadFromFile(path);
            if (flipInBig == -1)
            {
                Assert.NotNull(b);
                Assert.Equal(big, b!.LoadBytes("big"));
                b.Unload(false);
            }
            else
            {
                Assert.Null(b);
                // The message must name the damaged entry, so an error raised for the wrong one
                // doesn't pass.
                Assert.Contains(log.Errors, e => e.Contains("checksum mismatch in entry '" + (flipInBig == -2 ? "small" : "big") + "'"));
            }
        }
        finally { File.Delete(path); }
    }


    // Rewrites the first entry's offset far past the end and fixes the manifest checksum so only the bounds check can catch it.
    static byte[] ShiftFirstOffset(byte[] b)
    {
        var c = (byte[])b.Clone();
        // The manifest starts at 20, and its first entry has a 2-byte name length, the name, one
        // more byte and then the 8-byte offset. A name of 4 bytes puts the offset at 20 + 2 + 4 +
        // 1 = 27.
        int nameLen = BitConverter.ToUInt16(c, 20);
        int at = 20 + 2 + nameLen + 1;
        BitConverter.GetBytes((long)c.Length + 100).CopyTo(c, at);
        int manifestLen = BitConverter.ToInt32(c, 12);
        // Must follow the offset change: the checksum at 16 covers the manifest alone, whose
        // length is stored at 12. With a stale checksum the bundle could be refused for that
        // instead of for its bounds.
        BitConverter.GetBytes(System.IO.Hashing.Crc32.HashToUInt32(c.AsSpan(20, manifestLen))).CopyTo(c, 16);
        return c;
    }

    [Fact]
    public void MissingFileAndFileChangedAfterOpenAreLoggedNotThrown()
    {
        using var log = new LogCapture();
        Assert.Null(BundleFile.LoadFromFile(Path.Combine(Path.GetTempPath(), "no-such-bundle.asset")));

        var path = Path.Combine(Path.GetTempPath(), $"lazy-{Guid.NewGuid():N}.asset");
        File.WriteAllBytes(path, BuildAllTypes());
        try
        {
            // A small bundle is read whole while it is checked: a later change to the file does
            // not reach what it serves (the bytes that were checked), and no second open happens.
            var b = BundleFile.LoadFromFile(path)!;
            var blob = b.LoadBytes("blob");
            var small = BundleFile.LoadFromFile(path)!;
            File.WriteAllBytes(path, Flip(File.ReadAllBytes(path), (int)small.FindEntry("blob")!.Offset));
            Assert.Equal(blob, small.LoadBytes("blob"));
            Assert.DoesNotContain(log.Errors, e => e.Contains("checksum mismatch"));

            // A large one is read entry by entry from the file, and a change is caught there.
            var large = BuildLarge();
            File.WriteAllBytes(path, large);
            var lazy = BundleFile.LoadFromFile(path)!;
            // Opening succeeds because the file is still intact; the flip lands on the entry's
            // first byte before that entry is read.
            File.WriteAllBytes(path, Flip(large, (int)lazy.FindEntry("big")!.Offset));
            Assert.Null(lazy.LoadBytes("big"));
            Assert.Contains(log.Errors, e => e.Contains("checksum mismatch in entry 'big'"));
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void UnloadKeepsOrReleasesLoadedObjects()
    {
        var bytes = BuildAllTypes();
        var keep = BundleFile.LoadFromMemory(bytes)!;
        var mesh = keep.LoadAsset<Mesh>("quad")!;
        keep.Unload(false);
        // Kept objects stay usable after the bundle is gone: the quad still has its 4 vertices.
        Assert.Equal(4, mesh.VertexCount);

        var drop = BundleFile.LoadFromMemory(bytes)!;
        var mesh2 = drop.LoadAsset<Mesh>("quad")!;
        drop.Unload(true);
        // The reference is still held here, but unloading with true has emptied the mesh it points
        // to.
        Assert.Equal(0, mesh2.VertexCount);
        using var log = new LogCapture();
        Assert.Null(drop.LoadAsset<Mesh>("quad"));
        Assert.Single(log.Errors, e => e.StartsWith("Bundle"));
    }

    [Fact]
    public void WrongTypeOrDuplicateIsRefused()
    {
        using var log = new LogCapture();
        var b = BundleFile.LoadFromMemory(BuildAllTypes())!;
        // The entry exists, yet only as a texture, so asking for a Mesh gives null and the first
        // of two errors.
        Assert.Null(b.LoadAsset<Mesh>("tex"));
        var w = new BundleWriter();
        Assert.True(w.AddText("a", "x"));
        Assert.False(w.AddText("a", "y"));
        // A name may be used again for another type; the refused call above repeated both name and
        // type, and logged the second error.
        Assert.True(w.AddBytes("a", [1]));
        Assert.Equal(2, log.Errors.Count(e => e.StartsWith("Bundle")));
    }
}
