// The shared emoji provider: one emoji per sprite of the picture atlas "ui_atlas_emoji", written
// in text as "[#" + the sprite's name + "]". The atlas is taken from the asset loader's keep-alive
// pool; while it is not there the provider has no emoji and looks again at its next use, so a
// provider made before the atlas was loaded fills as soon as the atlas arrives. Only sequences of
// five characters (two-character picture names) are recognised.
using Engine;
using Toolkit;
using Client.Core.Services;

namespace Client.UI;

public class DefaultEmojiProvider : EmojiProvider
{
    public const string AtlasName = "ui_atlas_emoji";
    const int SequenceLength = 5;

    static DefaultEmojiProvider? mInstance { get => ClientState.Current.Get<DefaultEmojiProvider>(); set => ClientState.Current.Set(value); }

    /// <summary>The shared provider, made on first use.</summary>
    public static DefaultEmojiProvider instance => mInstance ??= new DefaultEmojiProvider();

    public string mAtlasPath = "";
    public UIAtlas? mAtlas;
    public readonly List<EmojiVO> mEmojis = new();
    public readonly Dictionary<int, EmojiVO> mEmojiMatchCache = new();
    public readonly Dictionary<string, EmojiVO> mEmojiDic = new(StringComparer.Ordinal);
    public string? mLastMatchText;
    readonly Dictionary<string, EmojiVO>.AlternateLookup<ReadOnlySpan<char>> mBySpan;
    Action? mOnAtlasChanged;

    protected DefaultEmojiProvider()
    {
        mBySpan = mEmojiDic.GetAlternateLookup<ReadOnlySpan<char>>();
        FindAtlas();
    }

    /// <summary>True when the atlas is at hand (taking it from the keep-alive pool when it has
    /// arrived since the last look); a destroyed atlas takes its emoji with it.</summary>
    bool FindAtlas()
    {
        if (mAtlas is not null && mAtlas) return true;
        if (mAtlas is not null) Forget();
        var atlas = ClientServices.Current.Assets.GetDontDestroyObj(AtlasName) switch
        {
            UIAtlas a => a,
            GameObject go => go.GetComponent<UIAtlas>(),
            Component c => c.GameObject.GetComponent<UIAtlas>(),
            _ => null,
        };
        if (atlas is null || !atlas) return false;
        mAtlas = atlas;
        LoadEmojis();
        atlas.onChange += mOnAtlasChanged ??= LoadEmojis;
        return true;
    }

    void Forget()
    {
        mAtlas = null;
        mEmojis.Clear();
        mEmojiDic.Clear();
        mEmojiMatchCache.Clear();
        mLastMatchText = null;
    }

    /// <summary>One emoji per atlas sprite, in atlas order; the sequence table and the match cache
    /// follow (a changed atlas is read again as a whole).</summary>
    void LoadEmojis()
    {
        if (mAtlas is null || !mAtlas || mAtlas.spriteList.Count == 0) return;
        mEmojis.Clear();
        foreach (var sprite in mAtlas.spriteList)
            mEmojis.Add(new EmojiVO(new UISymbol { sequence = "[#" + sprite.name + "]", spriteName = sprite.name }));
        mEmojiDic.Clear();
        foreach (var e in mEmojis) mEmojiDic[e.symbol.sequence] = e;
        mEmojiMatchCache.Clear();
        mLastMatchText = null;
    }

    /// <summary>Fills the match cache: every recognised five-character sequence by its index.</summary>
    public virtual void CheckEmojiMatches(string text)
    {
        mEmojiMatchCache.Clear();
        for (int i = 0; i + SequenceLength <= text.Length; i++)
        {
            if (text[i] != '[' || text[i + 1] != '#') continue;
            if (mBySpan.TryGetValue(text.AsSpan(i, SequenceLength), out var vo)) mEmojiMatchCache[i] = vo;
        }
    }

    public override Texture? mainTexture => FindAtlas() ? mAtlas!.texture : null;

    public override bool HasEmojis(string text)
    {
        FindAtlas();
        return mEmojis.Count > 0;
    }

    public override UISymbol? MatchEmoji(string text, int offset, int length)
    {
        if (string.IsNullOrEmpty(text) || length < 1) return null;
        if (!FindAtlas()) return null;
        if (!ReferenceEquals(text, mLastMatchText) && text != mLastMatchText)
        {
            // one scan per text; the look-ups of a layout at every offset read the cache
            mLastMatchText = text;
            if (text.Contains("[#", StringComparison.Ordinal)) CheckEmojiMatches(text);
            else mEmojiMatchCache.Clear();
        }
        if (!mEmojiMatchCache.TryGetValue(offset, out var hit)) return null;
        var symbol = hit.symbol;
        return symbol.sequence.Length <= length && symbol.Validate(mAtlas) ? symbol : null;
    }

    public override List<EmojiVO> GetAllEmojis()
    {
        FindAtlas();
        return mEmojis;
    }
}
