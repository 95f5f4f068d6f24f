// The PC first-package download of the Windows edition: asks the PC version service which
// package to fetch, downloads its zip (streamed into a temporary file, the loading bar showing
// the megabytes), unpacks it into the shipped-content folder one file entry a frame (entries
// confined to that folder, each file written whole) and records that it is done. Nothing blocks
// the main thread. Every failure (no answer, no usable entry, a failed download or unpack, a
// folder that cannot be written) is logged, closes the bar and calls back without the flag, so
// the start goes on and the next start tries again.
using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using CSubpackageRequest;
using Engine;
using ICSharpCode.SharpZipLib.Zip;
using Client.Assets;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Net;
using Client.Startup;

namespace Client.Update;

public class CPCDownload : Behaviour
{
    public const string FLAG_KEY = "pc_download";

    public static CPCDownload? m_instance;
    public EVENT_VOID? m_fnComplete;
    public StringBuilder tipsBuider = new();
    /// <summary>The downloaded zip, as a file (the download is streamed, not held in memory).</summary>
    public string? data;
    public string outputPath = "";
    /// <summary>The clock of the download client's idle time-out.</summary>
    public CSubPackageUtil? DownloadClock;
    CSubPackageRequest? m_request;
    bool m_barOpened;

    public static CPCDownload getInstance()
    {
        if (m_instance != null && m_instance) return m_instance;
        var host = ClientServices.Current.ManagerHost.Host();
        m_instance = host.AddComponent<CPCDownload>();
        return m_instance;
    }

    protected override void Awake() => outputPath = GlobalPath.PATH_ASSETBUNDLE_STREAMING.TrimEnd('/');

    /// <summary>The PC version service on the web server.</summary>
    public static string VersionUrl => GlobalPath.protocol + GlobalPath.domain + "/kx/pc_version?channelid=5";

    public void StartDownload(EVENT_VOID? fnComplete)
    {
        m_fnComplete = fnComplete;
        if (GameData.getInstance().GetLocalValue(FLAG_KEY) != null)
        {
            Finish();
            return;
        }
        if (CSubPackageRequest.ServerOf(VersionUrl).Server.Length == 0)
        {
            // Nothing to ask: the start goes on at once.
            Fail("no web-service host is configured");
            return;
        }
        var bar = CLoadSlider.Instance;
        if (!bar.Exists()) bar.CreateLoadSliderUI();
        m_barOpened = true;
        StartRoutine(Run());
    }

    /// <summary>The usable entries of the answer: objects whose "bigver" reads "1".</summary>
    public static List<RemoteItem> ParseItems(string text)
    {
        var items = new List<RemoteItem>();
        using var doc = JsonDocument.Parse(text);
        if (doc.RootElement.ValueKind != JsonValueKind.Array) throw new JsonException("the answer is not a JSON array");
        foreach (var e in doc.RootElement.EnumerateArray())
        {
            if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("bigver", out var big) || Text(big) != "1") continue;
            items.Add(new RemoteItem
            {
                bigVer = UtilObject.ToInt32(Text(big)),
                addTime = e.TryGetProperty("addtime", out var t) ? UtilObject.ToInt32(Text(t)) : 0,
                urlFile = e.TryGetProperty("filename", out var f) ? Text(f) : "",
            });
        }
        return items;
    }

    static string Text(JsonElement e) => e.ValueKind == JsonValueKind.String ? e.GetString() ?? "" : e.GetRawText();

    IEnumerator Run()
    {
        var request = WebBytesRequest.Get(VersionUrl);
        while (!request.isDone) yield return null;
        if (request.bytes is not { } answer)
        {
            Fail("the PC version service did not answer: " + request.error);
            yield break;
        }
        List<RemoteItem> items;
        try { items = ParseItems(Encoding.ASCII.GetString(answer)); }
        catch (JsonException e) { Fail("the PC version answer cannot be read: " + e.Message); yield break; }
        if (items.Count == 0) { Fail("the PC version answer lists no package"); yield break; }
        var item = items[0];
        DB.Log("CPCDownload: " + item.urlFile);
        yield return Download(item);
    }

    IEnumerator Download(RemoteItem item)
    {
        string part = Path.Combine(Folders.TemporaryCachePath, "pc_first_package.zip" + DownloadedFile.PartEnding);
        m_request = CSubPackageRequest.ForAddress(item.urlFile, DownloadClock);
        bool ended = false;
        StartRoutine(m_request.RequestDownload(item.urlFile, _ => ended = true, null, part));
        var bar = CLoadSlider.Instance;
        while (!ended)
        {
            float total = m_request.fileLength / 1024f / 1024f, done = m_request.received / 1024f / 1024f;
            bar.UpdateProgress(total > 0 ? done / total : 0f);
            tipsBuider.Clear().AppendFormat(CultureInfo.InvariantCulture, "游戏资源下载中 ({0:F2}MB/{1:F2}MB)", done, total);
            bar.SetTextTips(tipsBuider.ToString());
            yield return null;
        }
        string error = m_request.error;
        bool isDone = m_request.isDone;
        m_request.Release();
        m_request = null;
        if (!isDone)
        {
            DB.LogError("CPCDownload Error: " + error);
            DownloadedFile.Discard(part);
            Fail("the download failed");
            yield break;
        }
        data = part;
        yield return Unpack(part);
    }

    IEnumerator Unpack(string zipPath)
    {
        var bar = CLoadSlider.Instance;
        ZipFile zip;
        try
        {
            Directory.CreateDirectory(outputPath);
            zip = new ZipFile(zipPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ZipException)
        {
            DownloadedFile.Discard(zipPath);
            Fail("the package cannot be unpacked: " + e.Message);
            yield break;
        }
        long total = new FileInfo(zipPath).Length, done = 0;
        int failed = 0;
        float progress = 0;
        var buffer = new byte[1024];
        using (zip)
        {
            foreach (ZipEntry entry in zip)
            {
                bar.UpdateProgress(progress);
                tipsBuider.Clear().AppendFormat(CultureInfo.InvariantCulture, "游戏资源解压中，请耐心等待 {0:F1}%", progress * 100f);
                bar.SetTextTips(tipsBuider.ToString());
                if (string.IsNullOrEmpty(entry.Name)) continue;
                string? target = ArchivePath.Entry(outputPath, entry.Name);
                if (target == null) { failed++; continue; } // refused and logged: outside the folder
                if (target.Length == 0) continue;
                try
                {
                    if (entry.IsDirectory) { Directory.CreateDirectory(target); continue; }
                    Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                    using var input = zip.GetInputStream(entry);
                    AtomicFile.Write(target, output =>
                    {
                        int n;
                        while ((n = input.Read(buffer, 0, buffer.Length)) > 0) output.Write(buffer, 0, n);
                    });
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ZipException)
                {
                    DB.LogError("[ZipUtility.UnzipFile]: " + e.Message);
                    failed++;
                    continue;
                }
                done += entry.CompressedSize;
                progress = total > 0 ? (float)done / total : 1f;
                yield return null;
            }
        }
        DownloadedFile.Discard(zipPath);
        data = null;
        if (failed > 0) { Fail(failed + " entries of the package were not written"); yield break; }
        GameData.getInstance().Save(FLAG_KEY, 1);
        DB.Log("pc首包下载解压完毕!");
        Finish();
    }

    void Fail(string why)
    {
        DB.LogError("CPCDownload: " + why + "; the start goes on and the next start tries again");
        Finish();
    }

    // Calls back once and closes the bar.
    void Finish()
    {
        // The bar is touched only when this run opened it.
        if (m_barOpened && CLoadSlider.Instance.Exists()) CLoadSlider.Instance.CloseLoadSliderUI();
        m_barOpened = false;
        var done = m_fnComplete;
        m_fnComplete = null;
        done?.Invoke();
    }

    protected override void OnDestroy()
    {
        m_request?.Release();
        m_request = null;
        if (ReferenceEquals(m_instance, this)) m_instance = null;
    }
}
