// Fire-and-forget HTTP requests for the scripts: GET or POST of a link, optionally with a query
// built from a script table. Nothing comes back to the scripts; the outcome is logged. A failed
// request is sent again, without limit; each resend is posted to the next frame so that a link
// that keeps failing never recurses.
using System.Collections;
using System.Globalization;
using System.Text;
using Client.Core.Logging;

namespace Client.Net;

public class CHttpWebResponseUtility : Engine.Behaviour
{
    public static void HttpGet(string? url)
    {
        if (string.IsNullOrEmpty(url)) return;
        DB.LogError("HttpGet: " + url);
        new CHttpRequest(HttpMethod.Get, url).Send(HttpRespGetDelegate);
    }

    public static void HttpPost(string? url)
    {
        if (string.IsNullOrEmpty(url)) return;
        DB.LogError("HttpPost: " + url);
        new CHttpRequest(HttpMethod.Post, url).Send(HttpRespPostDelegate);
    }

    public static void HttpGetLua(string? url, object? tbl)
    {
        if (string.IsNullOrEmpty(url)) { Engine.Debug.LogError("HttpGetLua url is null!"); return; }
        if (tbl != null) url = url + "?" + BuildQuery(tbl);
        DB.Log("HttpGetLua url : " + url);
        new CHttpRequest(HttpMethod.Get, url).Send(HttpGetLuaRespDelegate);
    }

    public static void HttpPostLua(string? url, object? tbl)
    {
        if (string.IsNullOrEmpty(url)) { Engine.Debug.LogError("HttpPostLua url is null!"); return; }
        if (tbl != null) url = url + "?" + BuildQuery(tbl);
        DB.Log("HttpPostLua url : " + url);
        new CHttpRequest(HttpMethod.Post, url).Send(HttpPostLuaRespDelegate);
    }

    // ---- completion callbacks (main thread) --------------------------------------------

    static void HttpRespGetDelegate(CHttpRequest r)
    {
        if (r.State == CHttpRequestState.Finished) DB.LogError("请求成功===" + r.Url);
        else if (r.IsFailure)
        {
            Engine.Debug.LogError("Http connect is timeout. reconnecting!!!");
            Resend(() => HttpGet(r.Url));
        }
    }

    static void HttpRespPostDelegate(CHttpRequest r)
    {
        if (r.State == CHttpRequestState.Finished) DB.LogError("请求成功===" + r.Url);
        else if (r.IsFailure)
        {
            Engine.Debug.LogError("Http connect is timeout. reconnecting!!!");
            Resend(() => HttpPost(r.Url));
        }
    }

    static void HttpGetLuaRespDelegate(CHttpRequest r)
    {
        if (r.State == CHttpRequestState.Finished) DB.Log("HttpGetLuaRespDelegate connect succeed: " + r.Url);
        else if (r.IsFailure)
        {
            DB.LogError("HttpGetLuaRespDelegate connect fail. reconnecting!!!");
            Resend(() => HttpGetLua(r.Url, null));
        }
    }

    static void HttpPostLuaRespDelegate(CHttpRequest r)
    {
        if (r.State == CHttpRequestState.Finished) DB.Log("HttpPostLuaRespDelegate connect succeed: " + r.Url);
        else if (r.IsFailure)
        {
            DB.LogError("HttpPostLuaRespDelegate connect fail. reconnecting!!!");
            Resend(() => HttpPostLua(r.Url, null));
        }
    }

    // Callbacks already run inside the main-thread pump; work posted from there runs next frame.
    static void Resend(Action send) => Engine.MainThreadQueue.Post(send);

    // ---- query -------------------------------------------------------------------------

    /// <summary>key=value pairs of a table in its iteration order, joined by "&amp;"; keys and
    /// values are URL-encoded.</summary>
    public static string BuildQuery(object tbl)
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in Pairs(tbl))
        {
            if (sb.Length > 0) sb.Append('&');
            sb.Append(Uri.EscapeDataString(TextOf(k))).Append('=').Append(Uri.EscapeDataString(TextOf(v)));
        }
        return sb.ToString();
    }

    static IEnumerable<(object? key, object? value)> Pairs(object tbl)
    {
        if (Scripting.ScriptTable.PairsOf(tbl) is { } pairs)
        {
            foreach (var p in pairs) yield return (p.Key, p.Value);
            yield break;
        }
        if (tbl is IDictionary dict)
        {
            foreach (DictionaryEntry e in dict) yield return (e.Key, e.Value);
            yield break;
        }
        if (tbl is not IEnumerable seq) throw new ArgumentException("not a table: " + tbl.GetType().Name, nameof(tbl));
        foreach (var item in seq)
        {
            switch (item)
            {
                case DictionaryEntry e: yield return (e.Key, e.Value); break;
                case null: break;
                default:
                    var t = item.GetType();
                    if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(KeyValuePair<,>))
                        yield return (t.GetProperty("Key")!.GetValue(item), t.GetProperty("Value")!.GetValue(item));
                    else
                        throw new ArgumentException("not a key/value pair: " + t.Name, nameof(tbl));
                    break;
            }
        }
    }

    // The scripts' default text form: integers plainly, floats with a fraction, booleans in words.
    static string TextOf(object? v) => v switch
    {
        null => "nil",
        bool b => b ? "true" : "false",
        double d when double.IsFinite(d) && d == Math.Floor(d) && Math.Abs(d) < 1e15 => d.ToString("0", CultureInfo.InvariantCulture) + ".0",
        double d => d.ToString("G14", CultureInfo.InvariantCulture),
        float f => ((double)f).ToString("G14", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => v.ToString() ?? "",
    };
}
