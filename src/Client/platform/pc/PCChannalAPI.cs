// The Windows edition's channel: the hall's start parameters, the login through the PC web
// service (its answer to the scripts' "sdk_callback.OnLoginSuc", a failure to
// "sdk_callback.OnLoginFail"), goods orders whose token goes to the hall for the payment,
// tracking-point, level and activity reports, the chat word filter ("sdk_action.ZRReplaceBadWordBack")
// and the question before the window closes. Every request runs off the main thread with a
// time-out and answers on it; a request that fails is logged and answered, never raised. The
// open id, the open key and the report signing text never reach the log, and the open key
// travels only in POST bodies.
using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Services;
using Client.Core.Utilities;
using DIVavuMsg;
using Engine;
using Scripting;

namespace Client.PlatformServices;

public class PCChannalAPI : PCChannalBase
{
    /// <summary>The "actionid" of the activity report.</summary>
    public enum ReportAction
    {
        AccoutLogin = 1,
        AccoutRegister = 2,
        AccoutLogout = 9,
        RoleLogin = 11,
        RoleCreate = 12,
        RoleLogout = 13,
    }

    public const string ObjectName = "PCChannalAPI";
    public const string LoginPath = "/apil/a30100";
    public const string DotPath = "/apip/payQLMT0/rbl";
    public const string LevelPath = "/apip/payQLMT0/level";
    public const string FilterPath = "/apip/payQLMT0/uic_fillter";
    public const string GoodsPath = "/apip/payQLMT0/buy_goods";
    public const string PicturePath = "/data/zrimg/cz_yb";
    public const string ReportPath = "/webgame/report/";
    /// <summary>Asked once when the window is to close: false keeps it open (the scripts then ask
    /// the player and quit themselves); true, nothing or no such function lets it close.</summary>
    public const string QuitQuestion = "sdk_callback.OnQuitRequest";
    public const string LoginFailFunction = "sdk_callback.OnLoginFail";
    public const string FilterAnswerFunction = "sdk_action.ZRReplaceBadWordBack";
    const int ReportAttempts = 3;

    public static PCChannalAPI? instance { get => ClientState.Current.Get<PCChannalAPI>(); set => ClientState.Current.Set(value); }

    public MsgHandler? msghander;
    public long loginTime;
    public int idBadWord = 100;
    bool _initialised;
    bool _quitAsked;

    /// <summary>The component on its kept object "PCChannalAPI" (with the window helper), made on first use.</summary>
    public static PCChannalAPI GetInstance()
    {
        if (instance == null)
        {
            var go = new GameObject(ObjectName);
            DontDestroyOnLoad(go);
            instance = go.AddComponent<PCChannalAPI>();
            go.AddComponent<WindowsRatio>();
        }
        return instance!;
    }

    /// <summary>True when the process was started with the hall's start parameters (a port and an
    /// open id), so the scripts know to use this channel.</summary>
    public static bool StartedByHall()
    {
        var args = Environment.GetCommandLineArgs();
        return args.Any(a => a.StartsWith("port", StringComparison.Ordinal)) && args.Any(a => a.StartsWith("id=", StringComparison.Ordinal));
    }

    protected override void OnDestroy()
    {
        Application.WantsToQuit -= QuitComfirm;
        if (ReferenceEquals(instance, this)) instance = null;
        base.OnDestroy();
    }

    string? OpenId => msghander?.openID;
    string? OpenKey => msghander?.openKey;
    static string PackageUrl(string path) => DeploymentSettings.Get(DeploymentSettings.KeyPcScheme) + DeploymentSettings.Get(DeploymentSettings.KeyPcPackageHost) + path;
    static string SecureUrl(string hostKey, string path) => DeploymentSettings.SecureScheme + DeploymentSettings.Get(hostKey) + path;

    // ---- start and login ------------------------------------------------------------------

    /// <summary>Reads the hall's start parameters from the process's command line.</summary>
    public void Init() => Init(Environment.CommandLine, Environment.GetCommandLineArgs());

    /// <summary>As <see cref="Init()"/>, for a given command line.</summary>
    public void Init(string commandLine, string[] args)
    {
        if (_initialised)
        {
            DB.LogWarning("PCChannalAPI.Init() -------- already done");
            return;
        }
        _initialised = true;
        DB.LogWarning("PCChannalAPI.Init() -------- ");
        msghander = new MsgHandler();
        if (string.IsNullOrEmpty(OpenId) && string.IsNullOrEmpty(OpenKey) && !msghander.Init(commandLine, args))
        {
            Message.MessageBox(IntPtr.Zero, "请重新启动游戏", "温馨提示", 1);
            Application.Quit();
        }
        Application.WantsToQuit += QuitComfirm;
        CPSReportingDot("start_up");
    }

    public void Login()
    {
        DB.LogWarning("PCChannalAPI.Login() -------- ");
        loginTime = Util.getS();
        if (msghander == null)
        {
            LoginFailed("Init has not run");
            return;
        }
        if (string.IsNullOrEmpty(OpenId) && string.IsNullOrEmpty(OpenKey) && !msghander.IsConnected())
        {
            DB.LogError("PCChannalAPI.Login: the game hall is not connected; the game quits");
            Application.Quit();
            return;
        }
        string j = Json(w =>
        {
            w.WriteNumber("protocol", 30100);
            w.WriteNumber("package", 30110001);
            w.WriteString("openid", OpenId);
            w.WriteString("openkey", OpenKey);
        });
        HttpPost(OnLoginAnswer, PackageUrl(LoginPath), [new("data", EncodeString(j))]);
    }

    void OnLoginAnswer(bool failed, string answer)
    {
        if (failed)
        {
            LoginFailed(answer);
            return;
        }
        string p;
        try { p = DecodeString(answer); }
        catch (FormatException) { LoginFailed("the answer is not a wrapped text"); return; }
        if (p.Length == 0) { LoginFailed("the answer is empty"); return; }
        Q4SDKCallback.getInstance().OnLoginSuc(p);
        if (IsNew(p)) ReportingData(ReportAction.AccoutRegister);
        ReportingData(ReportAction.AccoutLogin);
    }

    void LoginFailed(string reason)
    {
        DB.LogError("PCChannalAPI.Login() -------- failed: " + reason);
        ClientServices.Current.Scripts.CallFunction(LoginFailFunction, [reason]);
    }

    /// <summary>Whether the login answer names a new account: "is_new" true, a non-zero number, or "1"/"true".</summary>
    static bool IsNew(string answer)
    {
        try
        {
            using var doc = JsonDocument.Parse(answer);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("is_new", out var v)) return false;
            return v.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.Number => v.TryGetDouble(out double d) && d != 0,
                JsonValueKind.String => v.GetString() is "1" or "true",
                _ => false,
            };
        }
        catch (JsonException) { return false; }
    }

    /// <summary>The two logout reports, then the scripts' logout callback (whatever the reports' fate).</summary>
    public void LoginOut()
    {
        DB.LogWarning("PCChannalAPI.LoginOut() -------- ");
        ReportingData(ReportAction.RoleLogout);
        ReportingData(ReportAction.AccoutLogout);
        Q4SDKCallback.getInstance().OnLogout();
    }

    public void CreateRole(object? info) => ReportingData(ReportAction.RoleCreate);

    /// <summary>The role-login report. (The toolkit has no automatic cursor hiding to turn off.)</summary>
    public void UpdatePlayerInfo(object? info) => ReportingData(ReportAction.RoleLogin);

    public void UpdateLevel(int level) => CPSReportingLevel(level);

    public void OpenVip() => msghander?.buy_vip();

    public void QuitApplication() { }

    // ---- payment ---------------------------------------------------------------------------

    /// <summary>The pay text (price, coins, order number, product name, product id, order type,
    /// each field escaped as the SDK's argument texts are): product "100" is the hall's VIP
    /// purchase, any other a goods order.</summary>
    public void Pay(string? param)
    {
        DB.Log("pay " + param);
        var fields = SdkArgs.Split(param, ' ');
        if (fields.Length < 5
            || !int.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int money)
            || !int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int coins))
        {
            DB.LogError("PCChannalAPI.Pay: the pay text needs price, coins, order number, product name and product id; nothing is bought");
            return;
        }
        string productId = fields[4];
        if (productId == "100") msghander?.buy_vip();
        else BuyGood(productId, money, coins);
    }

    public void BuyGood(string productID, int money, int coinNum)
    {
        string? channel = Q4SDKInterface.Instance.GetChannelID();
        string payitem = productID + "*" + (money * 10).ToString(CultureInfo.InvariantCulture) + "*1";
        string coins = coinNum.ToString(CultureInfo.InvariantCulture);
        string goodsmeta = coins + "勾玉*获取" + coins + "勾玉";
        // channel "0" is no channel: nothing is taken out of the product id
        string p = string.IsNullOrEmpty(channel) || channel == "0" ? productID : productID.Replace(channel, "", StringComparison.Ordinal);
        string goodsurl = SecureUrl(DeploymentSettings.KeyPcCdnHost, PicturePath + p + ".png");
        string param = p + "_" + money.ToString(CultureInfo.InvariantCulture) + "_" + coins;
        DB.Log("payParam:" + param);
        HttpPost(OnGoodsAnswer, SecureUrl(DeploymentSettings.KeyPcPayHost, GoodsPath),
        [
            new("openid", OpenId ?? ""), new("openkey", OpenKey ?? ""), new("pfkey", msghander?.pfkey ?? ""), new("pid", ""),
            new("param", param), new("payitem", payitem), new("goodsmeta", goodsmeta), new("goodsurl", goodsurl),
        ]);
    }

    void OnGoodsAnswer(bool failed, string answer)
    {
        if (failed) { DB.LogError("BuyGood failed: " + answer); return; }
        if (answer.StartsWith('/'))
        {
            DB.Log("BuyGood 成功返回 === " + answer);
            msghander?.pay(answer);
        }
        else DB.Log(answer.Length == 0 ? "后台无响应" : answer);
    }

    // ---- reports -----------------------------------------------------------------------------

    public void CPSReportingDot(string key)
    {
        DB.Log("CPSReportingDot req " + key);
        HttpPost((failed, a) => { if (failed) DB.LogError("CPSReportingDot failed: " + a); else DB.Log("CPSReportingDot res " + a); },
            PackageUrl(DotPath), [new("key", key ?? "")]);
    }

    public void CPSReportingLevel(int level)
    {
        string l = level.ToString(CultureInfo.InvariantCulture);
        DB.Log("CPSReportingLevel req level " + l);
        HttpPost((failed, a) => { if (failed) DB.LogError("CPSReportingLevel failed: " + a); else DB.Log("CPSReportingLevel res " + a); },
            PackageUrl(LevelPath), [new("openid", OpenId ?? ""), new("level", l)]);
    }

    /// <summary>Builds one activity report and sends it (the answer is awaited off the main thread).</summary>
    public void ReportingData(ReportAction action) => ReportingData(action, null);

    /// <summary>As <see cref="ReportingData(ReportAction)"/>; <paramref name="done"/>(accepted) runs on the main thread.</summary>
    public void ReportingData(ReportAction action, Action<bool>? done)
    {
        long t = Util.getS();
        int r = Random.Shared.Next(0, 100);
        string ts = t.ToString(CultureInfo.InvariantCulture);
        var f = new StringBuilder();
        f.Append("dtEventTime=").Append(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture).Replace(" ", ""))
            .Append("&iversion=1.0.0&appid=").Append(msghander?.appID ?? 0)
            .Append("&action_time=").Append(ts).Append("&domain=10&optype=3&actionid=").Append((int)action)
            .Append("&opopenid=").Append(OpenId).Append("&iworldid=1");
        if (action is ReportAction.AccoutLogout or ReportAction.RoleLogout)
            f.Append("&onlinetime=").Append((t - loginTime).ToString(CultureInfo.InvariantCulture));
        string body = Json(w =>
        {
            w.WriteStartObject("title");
            w.WriteString("app_id", (msghander?.appID ?? 0).ToString(CultureInfo.InvariantCulture));
            w.WriteString("timestamp", ts);
            w.WriteString("seq_id", ts + r.ToString(CultureInfo.InvariantCulture));
            w.WriteEndObject();
            w.WriteStartArray("data");
            w.WriteStartObject();
            w.WriteString("log_name", "log_common");
            w.WriteString("log_fields", f.ToString());
            w.WriteEndObject();
            w.WriteEndArray();
        });
        DB.Log("report json action " + (int)action);
        ReportingDataRunner(body, done);
    }

    public void ReportingDataRunner(string msg) => ReportingDataRunner(msg, null);

    /// <summary>Sends the report body signed, up to three attempts while the answer's data.code is
    /// not 200; a transport failure or an unreadable answer ends the attempts with a logged error.</summary>
    public void ReportingDataRunner(string msg, Action<bool>? done)
    {
        string url = SecureUrl(DeploymentSettings.KeyPcReportHost, ReportPath);
        string signature = PcTextWrap.ReportSignature(msg, DeploymentSettings.Get(DeploymentSettings.KeyPcReportSecret));
        var transport = Transport;
        _ = Task.Run(async () =>
        {
            bool accepted = false;
            for (int attempt = 1; attempt <= ReportAttempts && !accepted; attempt++)
            {
                var (failed, text) = await transport.SendCore(JsonPost(url, msg, [new("signature", signature), new("version", "1.0")])).ConfigureAwait(false);
                if (failed)
                {
                    DB.LogError("report failed: " + text);
                    break;
                }
                DB.LogError("report result " + text);
                string? code = ReportCode(text);
                if (code == null)
                {
                    DB.LogError("report: the answer has no data.code; the report is dropped");
                    break;
                }
                accepted = code == "200";
            }
            if (done != null) MainThreadQueue.Post(() => done(accepted));
        });
    }

    static string? ReportCode(string answer)
    {
        try
        {
            using var doc = JsonDocument.Parse(answer);
            if (doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("data", out var data)
                && data.ValueKind == JsonValueKind.Object && data.TryGetProperty("code", out var code))
                return code.ValueKind == JsonValueKind.String ? code.GetString() : code.GetRawText();
        }
        catch (JsonException) { }
        return null;
    }

    // ---- word filter -------------------------------------------------------------------------

    /// <summary>Starts a word-filter request and returns its id; the answer reaches the scripts'
    /// "sdk_action.ZRReplaceBadWordBack" as a table with "orgMsg", "orgScene" and "resultID".</summary>
    public int ZRReplaceBadWord(string msg, int scene)
    {
        int id = idBadWord++;
        msg ??= "";
        string s = scene.ToString(CultureInfo.InvariantCulture);
        DB.Log("ZRReplaceBadWord req " + msg + " " + s);
        HttpPost((failed, answer) => OnFilterAnswer(failed, answer, msg, scene, id), PackageUrl(FilterPath),
            [new("openid", OpenId ?? ""), new("openkey", OpenKey ?? ""), new("text", msg), new("text_scene", s)]);
        return id;
    }

    void OnFilterAnswer(bool failed, string answer, string msg, int scene, int id)
    {
        DB.Log("ZRReplaceBadWord res " + answer);
        var runtime = ClientServices.Current.Scripts.Runtime;
        var t = runtime?.NewTable();
        if (t == null) return;
        try
        {
            if (failed || !FillFromAnswer(runtime!, t, answer)) t.Set("ret", 0L);
            t.Set("orgMsg", msg);
            t.Set("orgScene", (long)scene);
            t.Set("resultID", (long)id);
            ClientServices.Current.Scripts.CallFunction(FilterAnswerFunction, [t]);
        }
        finally { t.Dispose(); }
    }

    // The answer's members into the table; false (and a logged error) when it is no JSON object
    // or its "text_result_list_" is no array of objects.
    static bool FillFromAnswer(ScriptRuntime runtime, ScriptTable t, string answer)
    {
        try
        {
            using var doc = JsonDocument.Parse(answer);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) throw new JsonException("not an object");
            if (root.TryGetProperty("text_result_list_", out var list)
                && (list.ValueKind != JsonValueKind.Array || list.EnumerateArray().Any(e => e.ValueKind != JsonValueKind.Object)))
                throw new JsonException("text_result_list_ is not an array of objects");
            foreach (var m in root.EnumerateObject())
            {
                if (m.Name == "text_result_list_")
                {
                    var array = runtime.NewTable();
                    if (array == null) continue;
                    long i = 1;
                    foreach (var e in m.Value.EnumerateArray())
                    {
                        var row = runtime.NewTable();
                        if (row == null) continue;
                        foreach (var p in e.EnumerateObject()) row.Set(p.Name, Value(p.Value));
                        array.Set(i++, row);
                        row.Dispose();
                    }
                    t.Set(m.Name, array);
                    array.Dispose();
                }
                else t.Set(m.Name, Value(m.Value));
            }
            return true;
        }
        catch (JsonException e)
        {
            DB.LogError("ZRReplaceBadWord: the answer cannot be read (" + e.Message + "); the scripts get ret 0");
            return false;
        }
    }

    static object? Value(JsonElement v) => v.ValueKind switch
    {
        JsonValueKind.String => v.GetString(),
        JsonValueKind.Number => v.TryGetInt64(out long l) ? l : v.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        JsonValueKind.Null => null,
        _ => v.GetRawText(),
    };

    // ---- closing -----------------------------------------------------------------------------

    /// <summary>The window's close request: the scripts are asked once; they keep the window open
    /// only by answering false (and then quit themselves when the player confirms). Without an
    /// answer, with any other answer, or when they were asked before, the close goes through. The
    /// program's own quit never comes here.</summary>
    public bool QuitComfirm()
    {
        if (_quitAsked) return true;
        _quitAsked = true;
        object? answer = ClientServices.Current.Scripts.CallFunctionByName(QuitQuestion, null);
        if (answer is false)
        {
            DB.Log("PCChannalAPI.QuitComfirm() -------- the scripts ask the player first");
            return false;
        }
        return true;
    }

    static string Json(Action<Utf8JsonWriter> members)
    {
        var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, new JsonWriterOptions { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            members(w);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(ms.ToArray());
    }
}
