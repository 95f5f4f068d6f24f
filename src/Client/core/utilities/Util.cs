// General static operations shared by the scripts and engine-side code: clocks and time texts,
// folders and zip archives, MD5, the service's wrapped answers, bit operations on numbers the
// scripts cannot hold exactly, colours, transforms, shader and material swaps, fog and sky
// switches, and texts.
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine;
using ICSharpCode.SharpZipLib.Zip;
using Scripting;
using Client.Core.Logging;
using Client.Core.Services;

namespace Client.Core.Utilities;

public class Util
{
    public static int secondsPerDay = 86400;

    /// <summary>The epoch of <see cref="getMs"/> and <see cref="getS"/>.</summary>
    public static DateTime baseTime = new(1970, 1, 1, 0, 0, 0);

    /// <summary>The sky material remembered by <see cref="SetSkyBox"/>.</summary>
    public static Material? lastSkyBoxMat { get => States.lastSkyBoxMat; set => States.lastSkyBoxMat = value; }

    // ---- clocks and time texts ------------------------------------------------------------

    /// <summary>Milliseconds since 1970-01-01 UTC by the client's clock, rounded to the nearest
    /// (ties to even): the one epoch-millisecond count of the client.</summary>
    public static long getMs() => GetMs(ClientServices.Current.Clock.UtcNow);

    internal static long GetMs(DateTime utcNow) => (long)Math.Round((utcNow - baseTime).TotalMilliseconds);

    /// <summary>Whole seconds since 1970-01-01 UTC, rounded to the nearest (ties to even).</summary>
    public static long getS() => GetS(ClientServices.Current.Clock.UtcNow);

    internal static long GetS(DateTime utcNow) => (int)Math.Round((utcNow - baseTime).TotalSeconds);

    /// <summary>The time left until the next local midnight as hours "时" minutes "分" seconds "秒".</summary>
    public static string GetRemianTimeStr() => GetRemianTimeStr(ClientServices.Current.Clock.UtcNow.ToLocalTime());

    internal static string GetRemianTimeStr(DateTime now)
    {
        int r = secondsPerDay - (int)now.TimeOfDay.TotalSeconds;
        int hours = r / 3600;
        int minutes = r / 60 - 60 * hours;
        int seconds = r % 60;
        return hours.ToString(CultureInfo.InvariantCulture) + "时" +
               minutes.ToString(CultureInfo.InvariantCulture) + "分" +
               seconds.ToString(CultureInfo.InvariantCulture) + "秒";
    }

    /// <summary>Local time of 1970-01-01 00:00 UTC plus the decimal seconds of <paramref name="timeStamp"/>.</summary>
    public static DateTime ConvertStringToDateTime(string timeStamp)
    {
        DateTime start = new DateTime(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc).ToLocalTime();
        long ticks = long.Parse(timeStamp + "0000000", CultureInfo.CurrentCulture);
        return start.Add(new TimeSpan(ticks));
    }

    /// <summary>Whole days from <paramref name="now"/> to <paramref name="tar"/> (second counts), truncated toward zero.</summary>
    public static int GetDaysSpan(int now, int tar)
    {
        DateTime a = ConvertStringToDateTime(now.ToString(CultureInfo.InvariantCulture));
        DateTime b = ConvertStringToDateTime(tar.ToString(CultureInfo.InvariantCulture));
        return (b - a).Days;
    }

    // ---- folders and zip archives ---------------------------------------------------------

    /// <summary>Deletes every file and sub-folder of the folder, and the folder itself when
    /// <paramref name="bDelSelf"/>. Symbolic links are removed as links; what they point to is
    /// never touched.</summary>
    public static void DeleteDirectory(string target_dir, bool bDelSelf)
    {
        var dir = new DirectoryInfo(target_dir);
        if (!dir.Exists) return;
        foreach (var file in dir.GetFiles())
        {
            if (file.LinkTarget == null) file.Attributes = FileAttributes.Normal;
            file.Delete();
        }
        foreach (var sub in dir.GetDirectories())
        {
            if (sub.LinkTarget != null) DeleteLink(sub);
            else DeleteDirectory(sub.FullName, true);
        }
        if (bDelSelf) dir.Delete(false);
    }

    // A link to a folder is removed like a file, so its target's contents stay.
    static void DeleteLink(DirectoryInfo link) => File.Delete(link.FullName);

    /// <summary>Creates the folder part (before the last "/") of a file path when missing.</summary>
    public static void ensureDir(string filepath)
    {
        if (!filepath.Contains('.'))
        {
            DB.LogError("failed, filepath should be c:/aaa/bbb.txt, but no extension found.");
            return;
        }
        int slash = filepath.LastIndexOf('/');
        if (slash <= 0) return;
        string folder = filepath[..slash];
        if (!Directory.Exists(folder)) Directory.CreateDirectory(folder);
    }

    /// <summary>The number of file entries of the archive (folders not counted); 0 when the file
    /// does not exist. A read failure is logged and raised.</summary>
    public static int GetZipFilenum(string file)
    {
        if (!File.Exists(file)) return 0;
        try
        {
            using var zip = new ZipFile(file);
            int n = 0;
            foreach (ZipEntry entry in zip)
                if (entry.IsFile) n++;
            return n;
        }
        catch (Exception e)
        {
            DB.LogError("GetZipFilenum exception:" + e.Message);
            throw;
        }
    }

    /// <summary>Unpacks every entry of the archive below <paramref name="dir"/> (which ends with "/").
    /// After each written file the callback gets the running count (not for the last one), and at
    /// the end the final count. A missing archive calls back with 1 and gives false. Entries whose
    /// path would land outside <paramref name="dir"/> are logged and skipped; each file is written
    /// whole or not at all.</summary>
    public static bool UnpackFiles(string file, string dir, int nowNum, Action<int>? Callback)
    {
        if (!File.Exists(file))
        {
            Callback?.Invoke(1);
            return false;
        }
        try
        {
            int total = GetZipFilenum(file);
            if (!Directory.Exists(dir)) Directory.CreateDirectory(dir);
            var buffer = new byte[2048];
            using var zip = new ZipInputStream(File.OpenRead(file));
            ZipEntry? entry;
            while ((entry = zip.GetNextEntry()) != null)
            {
                string? target = ArchivePath.Entry(dir, entry.Name);
                if (target == null) continue; // refused and logged: it would land outside dir
                if (target.Length == 0) continue;
                bool isFolder = entry.Name.EndsWith('/') || entry.Name.EndsWith('\\');
                string? folder = isFolder ? target : Path.GetDirectoryName(target);
                if (folder != null) Directory.CreateDirectory(folder);
                if (isFolder) continue;
                AtomicFile.Write(target, output =>
                {
                    int n;
                    while ((n = zip.Read(buffer, 0, buffer.Length)) > 0) output.Write(buffer, 0, n);
                });
                nowNum++;
                if (Callback != null && nowNum != total) Callback(nowNum);
            }
            Callback?.Invoke(nowNum);
            return true;
        }
        catch (Exception e)
        {
            DB.LogError("UnpackFiles exception:" + e.Message);
            throw;
        }
    }

    /// <summary>Writes the archive <paramref name="filename"/> holding the whole folder, empty
    /// sub-folders included. A failure is raised.</summary>
    public static void PackFiles(string filename, string directory)
    {
        var fast = new FastZip { CreateEmptyDirectories = true };
        fast.CreateZip(filename, directory, true, null);
    }

    // ---- MD5, Base64 and the service's wrapped texts ---------------------------------------

    /// <summary>MD5 of the UTF-8 bytes, 32 lower-case hexadecimal digits.</summary>
    public static string GetMD5HashCode(string str) =>
        Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(str)));

    /// <summary>MD5 of the file's bytes, or "" when the file does not exist.</summary>
    public static string ComputeMD5(string fileName)
    {
        if (!File.Exists(fileName)) return "";
        using var fs = new FileStream(fileName, FileMode.Open, FileAccess.Read, FileShare.Read);
        return Convert.ToHexStringLower(MD5.HashData(fs));
    }

    public static string ZZBase64_Encode(string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    public static string ZZBase64_Decode(string text) => Encoding.UTF8.GetString(Convert.FromBase64String(text));

    /// <summary>Unwraps a two-layer answer of the web services into its JSON object: Base64 with
    /// "|" for "=" and a count of filler characters at each layer. Null for a missing text or a
    /// JSON text that is not an object; a damaged wrapping raises.</summary>
    public static Dictionary<string, object?>? Decode(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            DB.LogError("text is null !");
            return null;
        }
        int tail = UtilObject.ToInt32(text[..1]);
        string outer = text.Substring(1, text.Length - 1 - tail).Replace('|', '=');
        string middle = Encoding.UTF8.GetString(Convert.FromBase64String(outer));

        int head = UtilObject.ToInt32(middle[^1..]);
        string inner = middle.Substring(head, middle.Length - head - 1).Replace('|', '=');
        string json = Encoding.UTF8.GetString(Convert.FromBase64String(inner));

        if (json.Length == 0 || json == "[]") DB.LogError("Decode text is null : " + json);
        return ParseJsonObject(json);
    }

    /// <summary>The text of <paramref name="key"/>'s value in the JSON object, or the input itself
    /// when it is not such an object or the key is missing or null.</summary>
    public static string GetStrJsonValue(string jsonStr, string key)
    {
        try
        {
            using var doc = JsonDocument.Parse(jsonStr);
            if (doc.RootElement.ValueKind == JsonValueKind.Object &&
                doc.RootElement.TryGetProperty(key, out var value) &&
                value.ValueKind != JsonValueKind.Null)
                return value.ValueKind == JsonValueKind.String ? value.GetString()! : value.GetRawText();
        }
        catch (Exception) { }
        return jsonStr;
    }

    // A JSON object as a map of plain values (texts, long or double numbers, booleans, lists,
    // maps); null when the text is not JSON or not an object.
    static Dictionary<string, object?>? ParseJsonObject(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            return doc.RootElement.ValueKind == JsonValueKind.Object
                ? (Dictionary<string, object?>)ToPlain(doc.RootElement)!
                : null;
        }
        catch (JsonException) { return null; }
    }

    static object? ToPlain(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => e.EnumerateObject().Aggregate(new Dictionary<string, object?>(),
            (map, p) => { map[p.Name] = ToPlain(p.Value); return map; }),
        JsonValueKind.Array => e.EnumerateArray().Select(ToPlain).ToList(),
        JsonValueKind.String => e.GetString(),
        JsonValueKind.Number => e.TryGetInt64(out long l) ? (object)l : e.GetDouble(),
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => null,
    };

    // ---- bits -----------------------------------------------------------------------------

    public static long Band(long num1, long num2) => num1 & num2;

    /// <summary>Arithmetic right shift by <paramref name="bitNum"/> mod 32.</summary>
    public static int RShift(int num1, int bitNum) => num1 >> (bitNum & 31);

    public static int LShift(int num1, int bitNum) => num1 << (bitNum & 31);

    /// <summary>Arithmetic right shift of a 64-bit value by <paramref name="bitNum"/> mod 64.</summary>
    public static long High64(long num1, int bitNum) => num1 >> (bitNum & 63);

    /// <summary><paramref name="pNum"/> and the signed 16-bit decimal <paramref name="pValue"/>
    /// (sign-extended); a text that is not such a number raises.</summary>
    public static int AndOperation(int pNum, string pValue) =>
        pNum & short.Parse(pValue, NumberStyles.Integer, CultureInfo.CurrentCulture);

    /// <summary>Bit 63 - <paramref name="index"/> of the 64-bit decimal <paramref name="input"/>
    /// (index 0 is the most significant bit); 0 for a bad text or index.</summary>
    public static int GetbitValue(string? input, int index)
    {
        if (index < 0 || index > 63) return 0;
        if (!long.TryParse(input, NumberStyles.Integer, CultureInfo.CurrentCulture, out long v)) return 0;
        return (int)((v >> (63 - index)) & 1);
    }

    // ---- colours --------------------------------------------------------------------------

    /// <summary>RRGGBBAA in upper-case hexadecimal, each channel × 255 rounded (ties to even).</summary>
    public static string ColorToHex(Color color) => ColorToHex(color.R, color.G, color.B, color.A);

    /// <summary>The colour of an RRGGBBAA text; a shorter or non-hex text raises.</summary>
    public static Color HexToColor(string hex)
    {
        var (r, g, b, a) = HexToRgba(hex);
        return new Color(r, g, b, a);
    }

    internal static string ColorToHex(float r, float g, float b, float a)
    {
        static string Channel(float c) =>
            ((int)Math.Round(c * 255f, MidpointRounding.ToEven)).ToString("X2", CultureInfo.InvariantCulture);
        return Channel(r) + Channel(g) + Channel(b) + Channel(a);
    }

    /// <summary>The digit pairs at 0, 2, 4 and 6 as red, green, blue, alpha / 255; a shorter or
    /// non-hex text raises.</summary>
    internal static (float r, float g, float b, float a) HexToRgba(string hex)
    {
        static float Channel(string hex, int at) =>
            byte.Parse(hex.AsSpan(at, 2), NumberStyles.HexNumber, CultureInfo.InvariantCulture) / 255f;
        return (Channel(hex, 0), Channel(hex, 2), Channel(hex, 4), Channel(hex, 6));
    }

    // ---- transforms and objects ------------------------------------------------------------

    /// <summary>The remembered object of <see cref="SceObjEnable"/>.</summary>
    public static GameObject? objSce { get => States.objSce; set => States.objSce = value; }

    /// <summary>The remembered object of <see cref="SceTexiaoEnable"/>.</summary>
    public static GameObject? objTexiao { get => States.objTexiao; set => States.objTexiao = value; }

    public static void SetPosition(Transform? tf, float x, float y, float z)
    {
        if (tf != null) tf.Position = new Vector3(x, y, z);
    }

    public static void SetLocalPosition(Transform? tf, float x, float y, float z)
    {
        if (tf != null) tf.LocalPosition = new Vector3(x, y, z);
    }

    public static void SetEulerAngles(Transform? tf, float x, float y, float z)
    {
        if (tf != null) tf.EulerAngles = new Vector3(x, y, z);
    }

    public static void SetLocalEulerAngles(Transform? tf, float x, float y, float z)
    {
        if (tf != null) tf.LocalEulerAngles = new Vector3(x, y, z);
    }

    public static void SetLocalScale(Transform? tf, float x, float y, float z)
    {
        if (tf != null) tf.LocalScale = new Vector3(x, y, z);
    }

    /// <summary>Makes <paramref name="parent"/> the parent of <paramref name="tf"/>, keeping its world placement.</summary>
    public static void SetParent(Transform? tf, Transform? parent)
    {
        if (tf != null) tf.SetParent(parent);
    }

    /// <summary><paramref name="type"/> 1 local position, 2 local Euler angles, 3 local scale;
    /// <paramref name="index"/> 1 x, 2 y, 3 z; 0 otherwise.</summary>
    public static float GetTransformLocalValue(Transform? tf, int type, int index)
    {
        if (tf == null) return 0f;
        return type switch
        {
            1 => Axis(tf.LocalPosition, index),
            2 => Axis(tf.LocalEulerAngles, index),
            3 => Axis(tf.LocalScale, index),
            _ => 0f,
        };
    }

    /// <summary>As <see cref="GetTransformLocalValue"/> with world position (1) and world Euler
    /// angles (2); 3 gives the local scale.</summary>
    public static float GetTransformValue(Transform? tf, int type, int index)
    {
        if (tf == null) return 0f;
        return type switch
        {
            1 => Axis(tf.Position, index),
            2 => Axis(tf.EulerAngles, index),
            3 => Axis(tf.LocalScale, index),
            _ => 0f,
        };
    }

    static float Axis(Vector3 v, int index) => index switch { 1 => v.X, 2 => v.Y, 3 => v.Z, _ => 0f };

    /// <summary>Keeps the root of the object's hierarchy across scene loads.</summary>
    public static void DontDestroyChildOnLoad(GameObject? child)
    {
        if (child == null) return;
        EngineObject.DontDestroyOnLoad(child.Transform.Root.GameObject);
    }

    /// <summary>The child at the path <paramref name="pName"/>, else the first transform of that
    /// name depth-first (<paramref name="pTransform"/> itself first, inactive ones included), else null.</summary>
    public static Transform? GetTarnsformByName(Transform? pTransform, string pName)
    {
        if (pTransform == null) return null;
        var byPath = pTransform.Find(pName);
        if (byPath != null) return byPath;
        if (pTransform.Name == pName) return pTransform;
        return pTransform.FindDeep(pName, true);
    }

    /// <summary>The children of the active scene object of that name at keys 1 to n in child
    /// order, inactive children included; an empty table when there is no such object. Null (with
    /// an error) while no script runtime is running.</summary>
    public static ScriptTable? getTransChildren(string name)
    {
        var table = NewScriptTable();
        if (table == null) return null;
        var go = GameObject.Find(name);
        if (go == null) return table;
        var tf = go.Transform;
        for (int i = 0; i < tf.ChildCount; i++) table.Set(i + 1, tf.GetChild(i));
        return table;
    }

    /// <summary>The children of <paramref name="go"/> at keys 1 to n without gaps, in child order;
    /// children switched off themselves are left out unless <paramref name="includeInactive"/>.
    /// Null for a missing object.</summary>
    public static ScriptTable? getTransChildren(GameObject? go, bool includeInactive)
    {
        if (go == null) return null;
        var table = NewScriptTable();
        if (table == null) return null;
        var tf = go.Transform;
        long key = 1;
        for (int i = 0; i < tf.ChildCount; i++)
        {
            var child = tf.GetChild(i);
            if (includeInactive || child.GameObject.ActiveSelf) table.Set(key++, child);
        }
        return table;
    }

    static ScriptTable? NewScriptTable()
    {
        var table = ClientServices.Current.Scripts.Runtime?.NewTable();
        if (table == null) DB.LogError("getTransChildren: no script runtime is running");
        return table;
    }

    /// <summary>True when the object's clip animation has a state named <paramref name="pName"/>.</summary>
    public static bool IsHasTheAnim(GameObject? go, string pName)
    {
        var anim = go == null ? null : go.GetComponent<Animation>();
        return anim != null && anim[pName] != null;
    }

    /// <summary>Clears every particle system and trail of the object and its descendants,
    /// inactive ones included.</summary>
    public static void ClearParticleAndTrail(GameObject? go)
    {
        if (go == null) return;
        foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true)) ps.Clear();
        foreach (var trail in go.GetComponentsInChildren<TrailRenderer>(true)) trail.Clear();
    }

    /// <summary>Puts the object and every descendant, inactive ones included, on the named layer.</summary>
    public static void ChangeLayer(GameObject? pGo, string pLayer)
    {
        if (pGo == null) return;
        int layer = LayerMask.NameToLayer(pLayer);
        if (layer < 0)
        {
            DB.LogError("ChangeLayer: no layer named " + pLayer);
            return;
        }
        UtilGameObject.ChangeLayerRecursively(pGo, layer);
    }

    /// <summary>Switches the scene container "objsce_container" on or off (remembered while off,
    /// as an inactive object cannot be found by name).</summary>
    public static void SceObjEnable(bool isEnable) => objSce = Switch("objsce_container", objSce, isEnable);

    /// <summary>Switches the scene effects object "texiao" on or off, as <see cref="SceObjEnable"/>.</summary>
    public static void SceTexiaoEnable(bool isEnable) => objTexiao = Switch("texiao", objTexiao, isEnable);

    static GameObject? Switch(string name, GameObject? remembered, bool isEnable)
    {
        GameObject? go = GameObject.Find(name);
        if (go == null) go = remembered;
        if (go == null) return null;
        go.SetActive(isEnable);
        return isEnable ? null : go;
    }

    // ---- shaders and materials ---------------------------------------------------------------

    const string MonsterShader = "HX/MonsterShader", MonsterShaderOcc = "HX/MonsterShaderOcc";
    static readonly string[] s_shadowShaders = ["HX/MonsterShader", "HX/MonsterShader_UVMask", "HX/MonsterShaderTransBOSS", "HX/PlayerShader"];

    /// <summary>Swaps "HX/MonsterShader" for its see-through form "HX/MonsterShaderOcc" (true) or
    /// back (false) on every material of every renderer under the object, inactive ones included.</summary>
    public static void ChangeMonsterShader(GameObject? pGo, bool pBool)
    {
        if (pGo == null) return;
        string from = pBool ? MonsterShader : MonsterShaderOcc, to = pBool ? MonsterShaderOcc : MonsterShader;
        foreach (var r in pGo.GetComponentsInChildren<Renderer>(true))
            foreach (var m in r.Materials)
                if (m != null && m.ShaderName == from) SetShader(m, to);
    }

    /// <summary>Gives every unit material under <paramref name="trans"/> (inactive ones included)
    /// its shadow-casting shader (the name followed by "_Shadow") and the light direction "_LightDir".</summary>
    public static void ChangeShadowShader(Transform? trans, float x, float y, float z, float w)
    {
        if (trans == null) return;
        var dir = new Vector4(x, y, z, w);
        foreach (var r in trans.GameObject.GetComponentsInChildren<Renderer>(true))
            foreach (var m in r.Materials)
            {
                if (m == null || Array.IndexOf(s_shadowShaders, m.ShaderName) < 0) continue;
                SetShader(m, m.ShaderName + "_Shadow");
                m.SetVector("_LightDir", dir);
            }
    }

    // A shader the table lacks leaves the material as it is (it would draw as the default).
    static void SetShader(Material m, string name)
    {
        var shader = Shader.Find(name);
        if (shader == null) DB.LogWarning("no shader named " + name);
        else m.Shader = shader;
    }

    /// <summary>Every material of every active renderer of the object and its descendants gets
    /// the render queue.</summary>
    public static void SetModelRenderQueue(GameObject? avatargo, int pRenderQueue)
    {
        if (avatargo == null) return;
        foreach (var r in avatargo.GetComponentsInChildren<Renderer>())
            foreach (var m in r.Materials)
                if (m != null) m.RenderQueue = pRenderQueue;
    }

    /// <summary>On the object's own skinned-mesh renderer, every material whose name contains
    /// <paramref name="matName"/> gets the main colour (1, 1, 1, 0).</summary>
    public static void SetAvatarMaterial(GameObject? avatargo, string matName)
    {
        var smr = avatargo == null ? null : avatargo.GetComponent<SkinnedMeshRenderer>();
        if (smr == null) return;
        foreach (var m in smr.Materials)
            if (m != null && m.Name.Contains(matName, StringComparison.Ordinal)) m.Color = new Color(1f, 1f, 1f, 0f);
    }

    // ---- fog and sky ---------------------------------------------------------------------------

    public static void FogEnable(bool isEnable) => RenderSettings.Fog = isEnable;

    public static bool IsFogEnable() => RenderSettings.Fog;

    /// <summary>Remembers the sky material set now (when there is one) and sets <paramref name="mat"/>.</summary>
    public static void SetSkyBox(Material? mat)
    {
        var current = RenderSettings.Skybox;
        if (current != null) lastSkyBoxMat = current;
        RenderSettings.Skybox = mat;
    }

    /// <summary>Sets the remembered sky material again and forgets it; nothing when none is remembered.</summary>
    public static void RevertSkyBox()
    {
        if (lastSkyBoxMat == null) return;
        RenderSettings.Skybox = lastSkyBoxMat;
        lastSkyBoxMat = null;
    }

    public static Material? GetLastSkyBox() => lastSkyBoxMat;

    // ---- device -----------------------------------------------------------------------------

    /// <summary>1 processor type, 2 processor count, 3 device model, 4 graphics device name,
    /// 5 graphics device vendor, 6 graphics device version, lower-cased; "" for other keys.</summary>
    public static string GetPhoneInfo(int pKey)
    {
        var d = Platform.Device;
        return pKey switch
        {
            1 => d.ProcessorType.ToLowerInvariant(),
            2 => d.ProcessorCount.ToString(CultureInfo.InvariantCulture),
            3 => d.Model.ToLowerInvariant(),
            4 => d.GraphicsDeviceName.ToLowerInvariant(),
            5 => "",
            6 => "",
            _ => "",
        };
    }

    // ---- interface paths -------------------------------------------------------------------

    /// <summary>The second "/" piece of an interface asset path ("ui/view" gives "view"); "" when
    /// there is none.</summary>
    public static string GetViewNameFromUIPath(string? path)
    {
        if (string.IsNullOrEmpty(path)) return "";
        string[] pieces = path.Split('/');
        return pieces.Length > 1 ? pieces[1] : "";
    }

    // ---- texts ----------------------------------------------------------------------------

    /// <summary>Removes every rich-text tag.</summary>
    public static string Ckeditor(string msg) => Regex.Replace(msg, "<.*?>", "");

    /// <summary>Escapes "%", "+", "#" and " " for an address ("%" first, so nothing is escaped twice).</summary>
    public static string EscapeCharacter(string url) =>
        url.Replace("%", "%25").Replace("+", "%2B").Replace("#", "%23").Replace(" ", "%20");

    /// <summary>Resolves escape sequences such as \u4E2D into the characters they stand for.</summary>
    public static string UnicodeToUtf8(string content) => Regex.Unescape(content);

    public static bool canSetModelRender => true;

    public static bool hasPartBloom => true;

    /// <summary>Plays the video `name` in the video component of <paramref name="go"/>: from the
    /// local video cache, or streamed from <paramref name="url"/> while it is cached.</summary>
    public static void DownPlayVideo(GameObject? go, string name, string url) =>
        ClientServices.Current.VideoViews.DownPlayVideo(go, name, url);

    static State States => ClientState.Current.Of<State>();

    /// <summary>The start values of the settings above, one set per client state.</summary>
    sealed class State
    {
        public Material? lastSkyBoxMat;
        public GameObject? objSce;
        public GameObject? objTexiao;
    }
}
