// The stick's press area: it places the stick where the player presses (floating mode) or at its
// home position (locked mode), and after each use hides the stick for a frame and puts it back
// at home. The area is drawn at full alpha while the stick is held and at half otherwise.
using System.Collections;
using System.Numerics;
using Engine;
using Toolkit;

namespace Client.UI;

[ComponentType]
public class CJoySystemTween : Behaviour
{
    public static CJoySystemTween? mInstance;

    /// <summary>A press is being handled.</summary>
    public bool mIsActive;
    /// <summary>The stick's world position when the area started: its home.</summary>
    public Vector3 mStartPos;
    /// <summary>The widget on the area's own object.</summary>
    public UIWidget? mMyWidget;
    /// <summary>Floating mode (true) or locked mode.</summary>
    public bool mIsTweenMode = true;
    /// <summary>Frame of the last placement.</summary>
    public int mLastHandleFrame;

    public static CJoySystemTween? getInstance() => mInstance != null && mInstance ? mInstance : null;

    protected override void Awake()
    {
        if (getInstance() == null) mInstance = this;
    }

    protected override void OnDestroy()
    {
        if (mInstance == this) mInstance = null;
    }

    protected override void Start()
    {
        mIsActive = false;
        var joy = CJoySystem.getInstance();
        if (joy != null) mStartPos = joy.Transform.Position;
        mMyWidget = GetComponent<UIWidget>();
        StartRoutine(Replace());
    }

    public void OpenTweenMode() => mIsTweenMode = true;

    public void OpenLockMode() => mIsTweenMode = false;

    /// <summary>The stick's use ended: back home, over two frames.</summary>
    public void OnJoyComplete()
    {
        if (!mIsActive) return;
        mIsActive = false;
        if (GameObject.ActiveInHierarchy) StartRoutine(Replace());
    }

    // the toolkit's press notification on the area
    void OnPress(bool pressed)
    {
        if (!pressed || mIsActive) return;
        mIsActive = true;
        PlaceAt(mIsTweenMode ? InputMotion.DeviceInputPosition(0) : HomeOnScreen());
    }

    IEnumerator Replace()
    {
        var joy = CJoySystem.getInstance();
        if (joy != null) joy.GameObject.SetActive(false);
        yield return null;
        PlaceAt(HomeOnScreen());
    }

    static Camera? InterfaceCamera => InputCameras.Interface;

    Vector3 HomeOnScreen()
    {
        var cam = InterfaceCamera;
        return cam != null ? cam.WorldToScreenPoint(mStartPos) : Vector3.Zero;
    }

    /// <summary>Moves the stick to the screen point (at the interface's depth 0) and shows it.</summary>
    void PlaceAt(Vector3 screen)
    {
        var joy = CJoySystem.getInstance();
        if (joy == null) return;
        var cam = InterfaceCamera;
        if (cam != null) joy.Transform.Position = cam.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, 0f));
        joy.onInputComplete = OnJoyComplete;
        joy.GameObject.SetActive(true);
        joy.OnEnable();
        joy.Clear();
        mLastHandleFrame = Time.FrameCount;
    }

    protected override void Update()
    {
        var joy = CJoySystem.getInstance();
        if (joy == null) return;
        if (mMyWidget != null && mMyWidget)
        {
            float alpha = joy.IsPress ? 1f : 0.5f;
            if (mMyWidget.alpha != alpha) mMyWidget.alpha = alpha;
        }
        int frame = Time.FrameCount;
        if (frame - mLastHandleFrame > 10 && frame % 5 == 0 && mIsActive && !joy.IsPress && joy.Transform.Position != mStartPos)
            OnJoyComplete();
    }
}
