// The scene skeleton of "Main": finds the interface root, the cameras, the light and the five
// interface containers by object name and offers them through the static m_inst. The managers
// that add themselves as components on first use live on the main camera's object.
using Engine;
using Toolkit;
using Client.Core.Logging;
using Client.Core.Services;

namespace Client.Core.Cameras;

public class CCamera : Behaviour
{
    public static CCamera? m_inst { get => ClientState.Current.Get<CCamera>(); set => ClientState.Current.Set(value); }

    public GameObject? uiRoot;
    /// <summary>The widget toolkit's root component on "UI Root".</summary>
    public UIRoot? uiRootComp;
    /// <summary>The cameras of "Main Camera", "Head Camera" and "Camera" (see CameraOf).</summary>
    public Camera? mainCamera, headCamera, uiCamera;
    /// <summary>The objects "Main Camera", "Head Camera" and "Camera".</summary>
    public GameObject? mainCameraObject, headCameraObject, uiCameraObject;
    public GameObject? mLight;
    public GameObject? uiGame, uiMain, uiAlert, uiFloat, uiMask;

    public static CCamera? getInstance() => m_inst;

    protected override void Awake()
    {
        m_inst = this;
        uiRoot = GameObject.Find("UI Root");
        uiRootComp = uiRoot == null ? null : uiRoot.GetComponent<UIRoot>();
        mainCameraObject = GameObject.Find("Main Camera");
        headCameraObject = GameObject.Find("Head Camera");
        uiCameraObject = GameObject.Find("Camera");
        mainCamera = CameraOf(mainCameraObject);
        headCamera = CameraOf(headCameraObject);
        uiCamera = CameraOf(uiCameraObject);
        mLight = GameObject.Find("Directional light");
        uiGame = GameObject.Find("Container_Game");
        uiMain = GameObject.Find("Container_Main");
        uiAlert = GameObject.Find("Container_Alert");
        uiFloat = GameObject.Find("Container_Float");
        uiMask = GameObject.Find("Container_Mask");
        if (uiRoot == null || mainCameraObject == null || headCameraObject == null || uiCameraObject == null || mLight == null)
            DB.LogError("CCamera: the scene skeleton is incomplete (UI Root, Main Camera, Head Camera, Camera, Directional light)");
        SetUpInterfaceInput();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(m_inst, this)) m_inst = null;
    }

    /// <summary>The camera component of an object, or null.</summary>
    public static Camera? CameraOf(GameObject? go) => go == null ? null : go.GetComponent<Camera>();

    /// <summary>Keeps the cameras, the interface root and the light across scene loads.</summary>
    public static void KeepSkeleton()
    {
        var c = m_inst;
        if (c == null) return;
        if (c.mainCameraObject != null) DontDestroyOnLoad(c.mainCameraObject);
        if (c.headCameraObject != null) DontDestroyOnLoad(c.headCameraObject);
        if (c.uiRoot != null) DontDestroyOnLoad(c.uiRoot);
        if (c.mLight != null) DontDestroyOnLoad(c.mLight);
    }

    // The interface camera's toolkit event component: no controller on the desktop editions, no
    // mouse or keyboard on phones.
    void SetUpInterfaceInput()
    {
        var events = uiCameraObject == null ? null : uiCameraObject.GetComponent<UICamera>();
        if (events == null) return;
        switch (Platform.Current)
        {
            case RuntimePlatform.Editor:
            case RuntimePlatform.Windows:
                events.useController = false;
                break;
            case RuntimePlatform.Android:
            case RuntimePlatform.IPhone:
                events.useMouse = false;
                events.useKeyboard = false;
                break;
        }
    }
}
