// The Windows edition's window helper beside the PC channel: every frame the keys pressed in
// this frame go to the scripts as "ANY_KEY_DOWN" events (key code as the value, lowest first),
// unless a text input has the focus; and, for an owner that wants them, a 16:9 window lock and
// an interface rescale for windows wider than 1280 pixels.
using Client.Core.Cameras;
using Client.Core.Logging;
using Client.Core.Services;
using Engine;
using Toolkit;

namespace Client.PlatformServices;

public class WindowsRatio : Behaviour
{
    public const string AnyKeyDownEvent = "ANY_KEY_DOWN";
    static readonly KeyCode[] s_keys = [.. Enum.GetValues<KeyCode>().Distinct().OrderBy(k => (int)k)];

    public int widthScal = 16;
    public int heightScal = 9;
    public float aspect16_9;
    public int screenWidth = 1280;
    public int screenHeight = 720;
    public int lastScaleWidth = 1280;
    public float alphaDelta = 0.001f;

    protected override void Start() => aspect16_9 = (float)widthScal / heightScal;

    protected override void Update() => AnyKeyDown();

    /// <summary>Queues one "ANY_KEY_DOWN" event per key that went down in this frame.</summary>
    public void AnyKeyDown()
    {
        if (UIInput.selection != null) return;
        if (Platform.Current is not (RuntimePlatform.Editor or RuntimePlatform.Windows)) return;
        if (!Input.AnyKeyDown) return;
        var scripts = ClientServices.Current.Scripts;
        foreach (var key in s_keys)
            if (Input.GetKeyDown(key)) scripts.QueueEvent(AnyKeyDownEvent, (int)key);
    }

    /// <summary>Locks the window to 16:9 by shortening its longer side.</summary>
    public void SetResolution()
    {
        int w = Screen.Width, h = Screen.Height;
        if (w == screenWidth && h == screenHeight) return;
        float ratio = (float)w / h;
        if (ratio > aspect16_9) h = w * heightScal / widthScal;
        else if (ratio < aspect16_9) w = h * widthScal / heightScal;
        else return;
        Screen.SetResolution(w, h, false);
        screenWidth = w;
        screenHeight = h;
        DB.Log("SetResolution " + w + " x " + h);
    }

    /// <summary>Scales the interface root's children by 1280 / width for wide windows.</summary>
    public void SetUIScale()
    {
        var skeleton = CCamera.m_inst;
        if (skeleton == null || Screen.Width == lastScaleWidth) return;
        int width = Screen.Width;
        Screen.SetResolution(width, Screen.Height, Screen.FullScreen);
        var root = skeleton.uiRoot;
        if (root != null)
        {
            float scale = width > 1280 ? 1280f / width : 1f;
            var t = root.Transform;
            for (int i = 0; i < t.ChildCount; i++)
            {
                var child = t.GetChild(i);
                child.LocalScale = new System.Numerics.Vector3(scale, scale, scale);
                var panel = child.GetComponent<UIPanel>();
                if (panel != null)
                {
                    alphaDelta = -alphaDelta;
                    panel.alpha += alphaDelta;
                }
            }
        }
        lastScaleWidth = width;
    }
}
