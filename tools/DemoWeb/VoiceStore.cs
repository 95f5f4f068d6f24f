// The demo's voice service: keeps uploaded recordings in memory, answers a fixed transcription
// and serves a recording back by its address. Transport-free: a web front end hands it each
// request's method, path, query and body.
//   POST /voice/upload?name=N   -> {"code":0,"fileId":"v1","url":"<base>/voice/file/v1"}
//   GET  /voice/speech?fileId=F -> {"code":0,"text":"<the fixed text>"}  (404 for an unknown id)
//   GET  /voice/file/F          -> the recording's bytes                 (404 for an unknown id)
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;

namespace DemoWeb;

public sealed class VoiceStore
{
    public const string Transcription = "集合，准备出发";
    public const int MaxRecording = 4 * 1024 * 1024;

    readonly ConcurrentDictionary<string, byte[]> m_files = new();
    int m_next;

    /// <summary>Recordings kept, by id.</summary>
    public IReadOnlyDictionary<string, byte[]> Files => m_files;

    public static bool Serves(string path) => path.StartsWith("/voice/", StringComparison.Ordinal);

    /// <summary>The answer to one voice request: status, content type and body bytes.</summary>
    public (int Status, string Type, byte[] Body) Answer(string method, string path, IReadOnlyDictionary<string, string> query, byte[] body, string baseAddress)
    {
        if (method == "POST" && path == "/voice/upload")
        {
            if (body.Length == 0 || body.Length > MaxRecording) return Json(400, "{\"code\":1}");
            string id = "v" + Interlocked.Increment(ref m_next);
            m_files[id] = body;
            return Json(200, JsonSerializer.Serialize(new { code = 0, fileId = id, url = baseAddress + "/voice/file/" + id }));
        }
        if (method == "GET" && path == "/voice/speech")
            return m_files.ContainsKey(query.GetValueOrDefault("fileId", ""))
                ? Json(200, JsonSerializer.Serialize(new { code = 0, text = Transcription }))
                : Json(404, "{\"code\":2}");
        if (method == "GET" && path.StartsWith("/voice/file/", StringComparison.Ordinal)
            && m_files.TryGetValue(path["/voice/file/".Length..], out var file))
            return (200, "audio/wav", file);
        return (404, "text/plain", Encoding.UTF8.GetBytes("not found"));
    }

    static (int, string, byte[]) Json(int status, string text) => (status, "application/json", Encoding.UTF8.GetBytes(text));
}
