/*
 * Checks how a label turns sequences such as [#01] into pictures, using a real widget tree that a
 * FrameDriver steps. PoolAtlas puts an atlas into the pool under the name the default provider
 * looks for, Label builds a label in a font of ten units a character, and after a step Quads reads
 * back where letters or pictures landed. The toolkit and client state are shared by the process,
 * so each test starts and ends with a reset, and the Engine collection keeps these tests from
 * running in parallel with others of that collection. One test makes its label before the atlas on
 * purpose.
 */
using System.Numerics;
using CLoader;
using Engine;
using Toolkit;

namespace Client.Tests.UI.Widgets;

/// <summary>Labels with emoji from the pooled picture atlas: the room left in the text, the
/// pictures drawn by the emoji layer, the late atlas, the filter and the switch.</summary>
[Collection("Engine")]
public class EmojiLabelTests : IDisposable
{
    readonly FrameDriver _driver;
    readonly GameObject _root;

    /// <summary>
    /// The resets come first, so that the driver, the composition and the emoji source are set up
    /// on clean state and not wiped again. The root's manual size equals the fed screen size, and
    /// UpdateScale applies it at once instead of waiting for a frame.
    /// </summary>
    public EmojiLabelTests()
    {
        ToolkitState.Reset();
        _driver = new FrameDriver(1f / 30f);
        ClientState.Reset();
        ClientComposition.Compose();
        UIToolkit.Emojis = new DefaultEmojiSource();
        Screen.Feed(1280, 720, 96f, false);
        _root = new GameObject("UI Root");
        var root = _root.AddComponent<UIRoot>();
        root.manualWidth = 1280;
        root.manualHeight = 720;
        root.UpdateScale();
        _root.AddComponent<UIPanel>();
    }

    public void Dispose()
    {
        ClientState.Reset();
        ToolkitState.Reset();
    }

    /// <summary>Ten units a character, lines ten apart.</summary>
    static BitmapFont MonoFont()
    {
        // Every number in the expected positions comes from here: an advance of 10 puts the nth
        // character at x = 10n, and a line height of 10 puts the lines at 0, -10 and -20.
        var info = new BitmapFontInfo { Size = 10, LineHeight = 10, Base = 8, Texture = new Texture2D(256, 256) { Name = "mono" } };
        int slot = 0;
        foreach (char c in " abcdefghijklmnopqrstuvwxyz0123456789[]#")
        {
            // The space has an advance but no size, and the glyphs sit 25 to a row so that they
            // stay inside the 256-wide texture. A character missing from the list above has no
            // glyph, so new test texts must keep to it.
            info.Glyphs.Add(new BitmapGlyph { Id = c, X = slot % 25 * 10, Y = slot / 25 * 10, Width = c == ' ' ? 0 : 8, Height = c == ' ' ? 0 : 8, OffsetX = 1, Advance = 10 });
            slot++;
        }
        return new BitmapFont("mono", info);
    }

    /// <summary>The picture atlas with 16 x 16 sprites (the last one given a height of its own).</summary>
    static UIAtlas PoolAtlas(params string[] names)
    {
        var atlas = new GameObject(DefaultEmojiProvider.AtlasName).AddComponent<UIAtlas>();
        atlas.texture = new Texture2D(64, 64) { Name = "emoji" };
        for (int i = 0; i < names.Length; i++)
        {
            var s = new UISpriteData { name = names[i] };
            // Sprites stand side by side, so the 64-wide texture holds four at most. "hi" is 30
            // high to give a line whose picture is far taller than its text.
            s.SetRect(i * 16, 0, 16, names[i] == "hi" ? 30 : 16);
            atlas.spriteList.Add(s);
        }
        atlas.MarkAsChanged();
        // The pool entry is what the provider finds; without it the atlas exists but yields no
        // emoji.
        CPoolManager.GetInstance().CacheDontDestroyObj(DefaultEmojiProvider.AtlasName, atlas.GameObject);
        return atlas;
    }

    /// <summary>
    /// The top-left pivot makes positions run right and down from (0, 0), and ClampContent keeps
    /// the given width, which the wrapping test depends on.
    /// </summary>
    UILabel Label(string text, int width = 300, bool useEmojis = true)
    {
        var go = new GameObject("label");
        go.Transform.SetParent(_root.Transform, false);
        var l = go.AddComponent<UILabel>();
        l.SetDimensions(width, 100);
        l.pivot = Pivot.TopLeft;
        l.font = MonoFont();
        l.fontSize = 10;
        l.overflowMethod = UILabel.Overflow.ClampContent;
        l.useEmojis = useEmojis;
        l.text = text;
        return l;
    }

    /// <summary>Left and top of every quad of a geometry, in the widget's space.</summary>
    static List<(float X, float Top)> Quads(UIGeometry g) =>
        Enumerable.Range(0, g.verts.Count / 4).Select(q => (g.verts[q * 4].X, g.verts[q * 4 + 1].Y)).ToList();

    /// <summary>
    /// "a[#01]b" has seven characters. With the sprite, five of them become one picture and two
    /// letters remain, so the text has 2 * 4 vertices; without it all seven are drawn.
    /// </summary>
    [Theory]
    [InlineData("01", 2, 1, 10f)]   // a picture between the two letters
    [InlineData("02", 7, 0, 0f)]    // the atlas lacks "01": all seven characters are text
    public void ASequenceOfTheAtlasShowsAPictureBetweenItsLetters(string sprite, int glyphs, int pictures, float pictureX)
    {
        var atlas = PoolAtlas(sprite);
        var l = Label("a[#01]b");
        _driver.Step();
        Assert.True(l.hasEmojis);
        Assert.Equal(glyphs * 4, l.geometry.verts.Count);
        // The picture layer exists in both cases, because the atlas has some emoji even if not
        // this one; only its quad count differs.
        var tex = l.emojiTexture!;
        Assert.Equal(UILabel.EmojiTextureName, tex.GameObject.Name);
        Assert.Same(l.Transform, tex.Transform.Parent);
        Assert.Equal(int.MaxValue, tex.depth);
        Assert.Same(atlas.texture, tex.mainTexture);
        var quads = Quads(tex.geometry);
        Assert.Equal(pictures, quads.Count);
        if (pictures == 1)
        {
            Assert.Equal((pictureX, 0f), quads[0]); // the first line's top, at the top-left pivot
            Assert.Equal(new Vector2(0f, 0f), tex.geometry.uvs[0]);
            // A 16-unit sprite in a 64-unit texture covers 16 / 64 = 0.25 each way.
            Assert.Equal(new Vector2(0.25f, 0.25f), tex.geometry.uvs[2]);
            // The picture widens the line by its 16 units but does not raise it: the height stays
            // 10 although the sprite is 16 high.
            Assert.Equal(new Vector2(10 + 16 + 10, 10), l.printedSize);
        }
    }

    [Fact]
    public void WrappedTextKeepsEveryPictureOnItsSpotAndAlignmentMovesThemInTallLines()
    {
        PoolAtlas("01", "hi");
        var l = Label("abcd ef[#01]g [#hi]", width: 60);
        // At width 60 "abcd ef" would need 70, so the first break falls at the space. "ef[#01]g "
        // takes 20 + 16 + 10 + 10 = 56, and the next picture's 16 no longer fit. A picture is
        // never split from its sequence here, and the space before the second break stays.
        Assert.Equal("abcd\nef[#01]g \n[#hi]", l.processedText);
        _driver.Step();
        // line tops 0, -10, -20: lines ten apart from the label's top
        Assert.Equal([(20f, -10f), (0f, -20f)], Quads(l.emojiTexture!.geometry));
        l.emojiAlignment = EmojiAlignment.Center;
        _driver.Step();
        // the pictures make their lines 6 and 20 taller than the text: half of that down
        Assert.Equal([(20f, -13f), (0f, -30f)], Quads(l.emojiTexture!.geometry));
        l.emojiAlignment = EmojiAlignment.Bottom;
        _driver.Step();
        // Bottom moves each picture by the whole extra height: 16 - 10 = 6 gives -16, and 30 - 10
        // = 20 gives -40.
        Assert.Equal([(20f, -16f), (0f, -40f)], Quads(l.emojiTexture!.geometry));
    }

    [Fact]
    public void AProviderMadeBeforeItsAtlasFillsWhenTheAtlasArrives()
    {
        // The provider is taken while the pool is still empty, so it has to look for the atlas
        // again later rather than settle on finding none.
        var provider = DefaultEmojiProvider.instance;
        Assert.False(provider.HasEmojis("a[#01]"));
        Assert.Null(provider.MatchEmoji("a[#01]", 1));
        var l = Label("a[#01]b");
        Assert.False(l.hasEmojis);
        Assert.Null(l.emojiTexture);

        PoolAtlas("01", "02");
        // The answer depends on the atlas having emoji, not on the text passed in, so even an
        // empty text gives true.
        Assert.True(provider.HasEmojis(""));
        Assert.Equal(["[#01]", "[#02]"], provider.GetAllEmojis().Select(e => e.symbol.sequence));
        Assert.Equal("01", provider.MatchEmoji("a[#01]", 1)!.spriteName);
        // The sequence "[#01]" is five characters long, so a limit of 4 rejects it. The match must
        // also begin exactly at the index: index 0 holds the "a".
        Assert.Null(provider.MatchEmoji("a[#01]", 1, 4)); // longer than the length allowed
        Assert.Null(provider.MatchEmoji("a[#01]", 0));
        l.text = "b[#02]";
        Assert.True(l.hasEmojis);
        Assert.NotNull(l.emojiTexture);
    }

    [Fact]
    public void AChangedAtlasIsReadAgainAndADestroyedOneTakesItsEmojiWithIt()
    {
        var atlas = PoolAtlas("01");
        var provider = DefaultEmojiProvider.instance;
        Assert.NotNull(provider.MatchEmoji("[#01]", 0));
        var s = new UISpriteData { name = "07" };
        s.SetRect(32, 0, 16, 16);
        atlas.spriteList.Add(s);
        // Adding to spriteList alone is not the signal; MarkAsChanged is called so that the
        // provider, which has already read the atlas once, reads it again.
        atlas.MarkAsChanged();
        Assert.NotNull(provider.MatchEmoji("[#07]", 0));
        CPoolManager.GetInstance().CleanDontDestroyObj(DefaultEmojiProvider.AtlasName);
        Assert.False(provider.HasEmojis("[#07]"));
        Assert.Null(provider.MatchEmoji("[#07]", 0));
    }

    [Fact]
    public void TheFilterHidesThePicturesItNames()
    {
        PoolAtlas("01", "dg");
        var l = Label("[#01][#dg]");
        var filter = l.GameObject.AddComponent<AddFilter>();
        filter.hiddenEmojis = ["dg"];
        // One step is enough for the filter to put its own provider on the label; the second step
        // below lets the geometry be rebuilt with it.
        _driver.Step();
        Assert.IsType<FilterEmojiProvider>(l.emojiProvider);
        _driver.Step();
        Assert.Equal([0f], Quads(l.emojiTexture!.geometry).Select(q => q.X));
        Assert.Equal(5 * 4, l.geometry.verts.Count); // "[#dg]" as text, "01" as a picture
    }

    [Fact]
    public void TurningEmojiOffIgnoresTheProviderAndHidesTheLayer()
    {
        PoolAtlas("01");
        var l = Label("a[#01]b");
        _driver.Step();
        // Kept in a variable because the same layer is checked again after the switch: it is
        // disabled and later enabled, not replaced.
        var tex = l.emojiTexture!;
        Assert.True(tex.Enabled);

        var button = l.GameObject.AddComponent<SwitchUseEmoji>();
        button.label = l;
        button.GameObject.SendMessage("OnClick");
        Assert.False(l.useEmojis);
        Assert.Null(l.emojiProvider);
        // Set while emoji are off, so it must be dropped; the check after switching back on would
        // otherwise find this provider.
        l.emojiProvider = new FilterEmojiProvider(null, null);
        _driver.Step();
        Assert.False(l.hasEmojis);
        Assert.False(tex.Enabled);
        Assert.Equal(7 * 4, l.geometry.verts.Count);

        l.useEmojis = true;
        Assert.IsType<Client.UI.DefaultEmojiProvider>(l.emojiProvider); // the ignored provider was not kept
        _driver.Step();
        Assert.True(l.hasEmojis && tex.Enabled);
    }
}
