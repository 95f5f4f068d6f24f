// The first-package unpack: on the first start after installation, the zips of the first package
// ("txt/list_asset_first" entries ending ".zip") are read from the install's read-only data
// folder and unpacked into the local bundle folder by eight routines, with the loading bar. The
// done flag is saved only when every zip was read and unpacked; a zip that cannot be read or
// unpacked ends the run with a logged failure and the callback, so the start goes on and the next
// start unpacks again (never a saved flag over incomplete content, never a wait without end).
using System.Collections;
using Engine;
using Client.Assets;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Net;
using Client.Startup;

namespace Client.Update;

public class CCopyStreamingToLocal : Behaviour
{
    public const string FLAG_KEY = "copyStreamingToLocal";
    const string Tip = "请稍候，首次进入游戏需要解压少量资源，该过程不消耗流量";
    const int Workers = 8;

    public static CCopyStreamingToLocal? m_instance;
    public EVENT_ELEMENT? mCallback;
    public object? mCallbackParam;
    public int mTotal;
    public int mCurrent;
    int m_finished;
    int m_failed;
    bool m_done;
    bool m_barOpened;

    public static CCopyStreamingToLocal GetInstance()
    {
        if (m_instance != null && m_instance) return m_instance;
        var host = ClientServices.Current.ManagerHost.Host();
        m_instance = host.AddComponent<CCopyStreamingToLocal>();
        m_instance.Enabled = false;
        return m_instance;
    }

    /// <summary>The zip's address in the install's read-only data folder.</summary>
    public static string ParseNameGetPath(string name) => GlobalPath.PATH_ASSETBUNDLE_STREAMING + name + GlobalPath.Extension_Zip;

    /// <summary>The first package's zips, split into eight lists of n / 8 + 1 in order.</summary>
    public static List<List<string>> Split(IReadOnlyList<string> names)
    {
        int capacity = names.Count / Workers + 1;
        var lists = new List<List<string>>();
        for (int i = 0; i < Workers; i++) lists.Add([.. names.Skip(i * capacity).Take(capacity)]);
        return lists;
    }

    public void StartCopy(EVENT_ELEMENT? onFinish, object? param)
    {
        if (GameData.getInstance().GetLocalValue(FLAG_KEY) != null)
        {
            onFinish?.Invoke(param);
            return;
        }
        mCallback = onFinish;
        mCallbackParam = param;
        m_done = false;
        m_finished = m_failed = 0;
        var names = CDefaultAssetManager.getInstance().GetFirstAssets(GlobalPath.Extension_Zip);
        if (names.Count == 0)
        {
            DB.LogError("error : 首包资源为空");
            CompleteCopy();
            return;
        }
        mTotal = names.Count;
        mCurrent = 0;
        var bar = CLoadSlider.Instance;
        bar.CreateLoadSliderUI();
        m_barOpened = true;
        bar.SetTextTips(Tip);
        bar.UpdateProgress(0f);
        Enabled = true;
        string folder = GlobalPath.PATH_ASSETBUNDLE;
        try
        {
            Directory.CreateDirectory(folder);
            Util.DeleteDirectory(folder, false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DB.LogError("首包资源解压失败：the bundle folder cannot be emptied: " + e.Message);
            Fail();
            return;
        }
        foreach (var list in Split(names)) StartRoutine(runCopy(list, folder));
    }

    IEnumerator runCopy(List<string> zipFiles, string unpackPath)
    {
        foreach (var name in zipFiles)
        {
            if (m_done) yield break;
            string address = Platform.Current switch
            {
                RuntimePlatform.Android or RuntimePlatform.Windows => ParseNameGetPath(name),
                RuntimePlatform.IPhone => Util.EscapeCharacter(ParseNameGetPath(name)),
                _ => "",
            };
            if (address.Length == 0)
            {
                DB.LogError("首包资源解压失败，平台错误：" + Platform.Current);
                Finished(false);
                continue;
            }
            // The read runs off the main thread; the routine looks once a frame.
            var read = Task.Run(() => File.ReadAllBytes(address));
            while (!read.IsCompleted) yield return null;
            if (!read.IsCompletedSuccessfully)
            {
                DB.LogError(address + "\n首包资源解压失败：" + read.Exception?.GetBaseException().Message);
                Finished(false);
                continue;
            }
            bool ok = UtilityZip.UnzipFile(read.Result, unpackPath, null, null);
            if (!ok) DB.LogError(address + "\n首包资源解压失败：the archive cannot be unpacked");
            Finished(ok);
        }
    }

    void Finished(bool ok)
    {
        if (m_done) return;
        m_finished++;
        if (!ok) m_failed++;
        else
        {
            mCurrent++;
            UpdateProgress();
        }
        if (m_finished == mTotal)
        {
            if (m_failed > 0) Fail();
            else CompleteCopy();
        }
    }

    void UpdateProgress()
    {
        var bar = CLoadSlider.Instance;
        bar.SetTextTips(string.Format("{0}({1}/{2})", Tip, mCurrent, mTotal));
        bar.UpdateProgress(mTotal > 0 ? (float)mCurrent / mTotal : 1f);
    }

    void CompleteCopy()
    {
        GameData.getInstance().Save(FLAG_KEY, 1);
        DB.Log("首包资源解压完毕!");
        End();
    }

    // Something could not be unpacked: no flag, so the next start unpacks again; the start goes on.
    void Fail()
    {
        DB.LogError("首包资源解压失败：" + m_failed + " of " + mTotal + " archives; the next start unpacks again");
        End();
    }

    void End()
    {
        m_done = true;
        StopAllRoutines();
        Enabled = false;
        // The bar is touched only when this run opened it.
        if (m_barOpened && CLoadSlider.Instance.Exists()) CLoadSlider.Instance.CloseLoadSliderUI();
        m_barOpened = false;
        var callback = mCallback;
        mCallback = null;
        callback?.Invoke(mCallbackParam);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(m_instance, this)) m_instance = null;
    }
}
