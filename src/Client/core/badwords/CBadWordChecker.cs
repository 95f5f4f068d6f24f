// The scripts' front to the forbidden-word list: loads the list once (from the web service or
// from the local text file) into KPBadWordMgr over several frames, checks and masks texts,
// and offers two text rules (allowed characters, weighted length).
using System.Collections;
using System.Text;
using System.Text.RegularExpressions;
using Client.Core.Logging;
using Client.Core.Services;

namespace Client.Core.BadWords;

public partial class CBadWordChecker
{
    public static CBadWordChecker? g_instance { get => ClientState.Current.Get<CBadWordChecker>(); set => ClientState.Current.Set(value); }
    /// <summary>Bound on the lines read from the list.</summary>
    public static int MAX_WORD = 20000;

    /// <summary>Lines handled between two frames while loading.</summary>
    internal const int LinesPerFrame = 500;
    internal const string LocalListName = "public/txt_BadWord";

    bool isInited;

    public static CBadWordChecker getInstance() => g_instance ??= new CBadWordChecker();

    /// <summary>Where this checker's list comes from.</summary>
    public BadWordSources Sources { get; init; } = new();

    /// <summary>Whether the list has been requested (a failed load is not repeated).</summary>
    public bool IsInited => isInited;

    public void InitWord() => InitWord(false);

    public void InitWord(bool useLocal)
    {
        if (isInited) return;
        isInited = true;
        Sources.StartRoutine(getBadWordText(useLocal));
    }

    public string replaceBadWord(string text) => KPBadWordMgr.GetInstance().ReplaceBadWord(text);

    public bool HasBadWord(string? text) =>
        !string.IsNullOrEmpty(text) && KPBadWordMgr.GetInstance().HasBadWord(text);

    public int IndexOfFirstBadWord(string? text) => -1;

    [GeneratedRegex("^[0-9a-zA-Z一-龥~!#$%^&*]+\\z")]
    private static partial Regex AllowedChars();

    public bool CheckStrType(string? str)
    {
        if (string.IsNullOrEmpty(str)) return true;
        bool ok = AllowedChars().IsMatch(str);
        Engine.Debug.Log(str + "   " + (ok ? "True" : "False"));
        return ok;
    }

    /// <summary>2 per ideograph (U+4E00..U+9FA5) and 1.34 per other character.</summary>
    public float GetStrLen(string? str)
    {
        if (str == null) return 0f;
        float len = 0f;
        foreach (char c in str) len += c >= '一' && c <= '龥' ? 2f : 1.34f;
        return len;
    }

    /// <summary>The loading routine: waits for the list's bytes, then feeds its lines to the
    /// store, handing over to the next frame every 500 lines.</summary>
    internal IEnumerator getBadWordText(bool useLocal)
    {
        byte[]? bytes;
        if (useLocal)
        {
            bytes = Sources.LoadLocalBytes(LocalListName, ".txt");
            if (bytes == null || bytes.Length == 0)
            {
                DB.LogError("非法词库加载失败，本地配置不存在");
                yield break;
            }
        }
        else
        {
            string url = Sources.ListUrl();
            var request = Sources.Fetch(url);
            while (!request.isDone) yield return null;
            if (!string.IsNullOrEmpty(request.error) || request.bytes == null || request.bytes.Length == 0)
            {
                DB.LogError("非法词库加载失败，请求后台失败：" + url);
                yield break;
            }
            bytes = request.bytes;
        }

        var store = KPBadWordMgr.GetInstance();
        using var reader = new StreamReader(new MemoryStream(bytes, false), new UTF8Encoding(false), true);
        int count = 0;
        string? line;
        while ((line = reader.ReadLine()) != null)
        {
            if (line.Length > 0) store.AddWord(line);
            count++;
            if (count > MAX_WORD) break;
            if (count % LinesPerFrame == 0) yield return null;
        }
    }
}
