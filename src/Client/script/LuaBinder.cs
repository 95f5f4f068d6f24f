// The client's registration list: one entry per class the scripts see, in the order they are
// registered (base classes before derived ones). Each subsystem appends its classes here;
// classes that are not written yet are added when they land.
using Scripting;

public static class BindCustom
{
    static readonly Action<ScriptRuntime>[] s_list =
    [
        ScriptRegistry.Type(typeof(CMainwork)),
        ScriptRegistry.Type(typeof(CSendPoint)),
        ScriptRegistry.Type(typeof(CCamera)),
        ScriptRegistry.Type(typeof(CBadWordChecker)),
        ScriptRegistry.Type(typeof(CLoginManager)),
        ScriptRegistry.Type(typeof(CLuaManager)),
        ScriptRegistry.Type(typeof(DB)),
        ScriptRegistry.Type(typeof(CHttpWebResponseUtility)),
        ScriptRegistry.Type(typeof(CNetMonitor)),
        ScriptRegistry.Type(typeof(GameProfiler)),
        ScriptRegistry.Type(typeof(BigNumber)),
        ScriptRegistry.Type(typeof(CMathX)),
        ScriptRegistry.Type(typeof(GameData)),
        ScriptRegistry.Type(typeof(GlobalPath)),
        ScriptRegistry.Type(typeof(TimeManager)),
        ScriptRegistry.Type(typeof(CLoadSlider)),
        ScriptRegistry.Type(typeof(CLogin)),
        ScriptRegistry.Type(typeof(Bezier)),
        ScriptRegistry.Type(typeof(CDelayDestroy)),
        ScriptRegistry.Type(typeof(StringMD5)),
        ScriptRegistry.Type(typeof(Util)),
        ScriptRegistry.Type(typeof(UtilAnimation)),
        ScriptRegistry.Type(typeof(UtilAnimator)),
        ScriptRegistry.Type(typeof(UtilGameObject)),
        ScriptRegistry.Type(typeof(UtilInt64)),
        ScriptRegistry.Type(typeof(UtilLua)),
        ScriptRegistry.Type(typeof(UtilTime)),
        ScriptRegistry.Type(typeof(UtilTransform)),
        ScriptRegistry.Type(typeof(HotfixError)),
        // asset delivery
        ScriptRegistry.Type(typeof(CLoaderManager)),
        ScriptRegistry.Type(typeof(CDefaultAssetManager)),
        ScriptRegistry.Type(typeof(CLoaderCache)),
        ScriptRegistry.Type(typeof(CDependenceManager)),
        // system types, just before the message bodies
        ScriptRegistry.Type(typeof(List<int>), "List_int"),
        ScriptRegistry.Type(typeof(string), "String"),
        ScriptRegistry.Type(typeof(CByteBuffer)),
        ScriptRegistry.Type(typeof(CDataPackage)),
        ScriptRegistry.Type(typeof(CByteBufferPool)),
        // interface and input
        ScriptRegistry.Type(typeof(UIContainer)),
        ScriptRegistry.Type(typeof(TEventData)),
        ScriptRegistry.Type(typeof(CMonUIManager)),
        ScriptRegistry.Type(typeof(Client.UI.CLoopScrollView)),
        ScriptRegistry.Type(typeof(InputMotion)),
        ScriptRegistry.Type(typeof(UILabelWords)),
        ScriptRegistry.Type(typeof(CAssetLoaderManager)),
        // platform services and media
        ScriptRegistry.Type(typeof(Client.PlatformServices.SoundPlayer)),
        ScriptRegistry.Type(typeof(Client.PlatformServices.CSoundsManager)),
        ScriptRegistry.Type(typeof(Client.PlatformServices.PerformanceTest)),
        ScriptRegistry.Type(typeof(Client.PlatformServices.NotificationManager)),
    ];

    public static Action<ScriptRuntime>[] GetBindList() => s_list;
}

/// <summary>The engine's registration list: engine types the scripts use, registered before the
/// client's list (the client's components derive from them).</summary>
public static class BindDalko
{
    static readonly Action<ScriptRuntime>[] s_list =
    [
        // enumerations
        ScriptRegistry.Type(typeof(Engine.PrimitiveType)),
        ScriptRegistry.Type(typeof(Engine.LogType)),
        ScriptRegistry.Type(typeof(Engine.WrapMode)),
        ScriptRegistry.Type(typeof(Engine.KeyCode)),
        ScriptRegistry.Type(typeof(Engine.FilterMode)),
        ScriptRegistry.Type(typeof(Engine.TextureWrapMode)),
        ScriptRegistry.Type(typeof(Engine.RuntimePlatform)),
        ScriptRegistry.Type(typeof(Engine.TouchPhase)),
        ScriptRegistry.Type(typeof(Engine.Space)),
        ScriptRegistry.Type(typeof(Engine.NetworkReachability)),
        ScriptRegistry.Type(typeof(Engine.CameraClearFlags)),
        // core objects, bases first
        ScriptRegistry.Type(typeof(Engine.EngineObject), "Object"),
        ScriptRegistry.Type(typeof(Engine.Component)),
        ScriptRegistry.Type(typeof(Engine.Behaviour)),
        ScriptRegistry.Type(typeof(Engine.GameObject)),
        ScriptRegistry.Type(typeof(Engine.Transform)),
        ScriptRegistry.Type(typeof(Engine.LayerMask)),
        // application services
        ScriptRegistry.Type(typeof(Engine.Application)),
        ScriptRegistry.Type(typeof(Engine.Screen)),
        ScriptRegistry.Type(typeof(Engine.QualitySettings)),
        ScriptRegistry.Type(typeof(Engine.RenderSettings)),
        ScriptRegistry.Type(typeof(Engine.Time)),
        ScriptRegistry.Type(typeof(Engine.Preferences), "PlayerPrefs"),
        ScriptRegistry.Type(typeof(Engine.Resources)),
        ScriptRegistry.Type(typeof(Engine.Debug)),
        ScriptRegistry.Type(typeof(Engine.Input)),
        ScriptRegistry.Type(typeof(Engine.Touch)),
        ScriptRegistry.Type(typeof(Engine.SceneManager)),
        // math
        ScriptRegistry.Type(typeof(System.Numerics.Vector2), "Vector2"),
        ScriptRegistry.Type(typeof(System.Numerics.Vector3), "Vector3"),
        ScriptRegistry.Type(typeof(System.Numerics.Vector4), "Vector4"),
        ScriptRegistry.Type(typeof(System.Numerics.Quaternion), "Quaternion"),
        ScriptRegistry.Type(typeof(Engine.Color)),
        ScriptRegistry.Type(typeof(Engine.Color32)),
        ScriptRegistry.Type(typeof(Engine.Rect)),
        ScriptRegistry.Type(typeof(Engine.Bounds)),
        ScriptRegistry.Type(typeof(Engine.Plane)),
        ScriptRegistry.Type(typeof(Engine.Ray)),
        ScriptRegistry.Type(typeof(Engine.MathUtil), "Mathf"),
        ScriptRegistry.Type(typeof(Engine.AnimationCurve)),
        // rendering: objects before components, bases before derived types
        ScriptRegistry.Type(typeof(Engine.Camera)),
        ScriptRegistry.Type(typeof(Engine.Mesh)),
        ScriptRegistry.Type(typeof(Engine.Shader)),
        ScriptRegistry.Type(typeof(Engine.Material)),
        ScriptRegistry.Type(typeof(Engine.Texture)),
        ScriptRegistry.Type(typeof(Engine.Texture2D)),
        ScriptRegistry.Type(typeof(Engine.RenderTexture)),
        ScriptRegistry.Type(typeof(Engine.Renderer)),
        ScriptRegistry.Type(typeof(Engine.MeshFilter)),
        ScriptRegistry.Type(typeof(Engine.MeshRenderer)),
        ScriptRegistry.Type(typeof(Engine.SkinnedMeshRenderer)),
        ScriptRegistry.Type(typeof(Engine.ParticleSystem)),
        ScriptRegistry.Type(typeof(Engine.TrailRenderer)),
        ScriptRegistry.Type(typeof(Engine.LineRenderer)),
        ScriptRegistry.Type(typeof(Engine.Light)),
        ScriptRegistry.Type(typeof(Engine.Projector)),
        ScriptRegistry.Type(typeof(Engine.Graphics)),
        // text and assets
        ScriptRegistry.Type(typeof(Engine.TextAsset)),
        ScriptRegistry.Type(typeof(Engine.FontAsset), "Font"),
        ScriptRegistry.Type(typeof(Engine.SpriteAtlas)),
        ScriptRegistry.Type(typeof(Engine.BundleFile)),
        // animation
        ScriptRegistry.Type(typeof(Engine.AnimationClip)),
        ScriptRegistry.Type(typeof(Engine.AnimationState)),
        ScriptRegistry.Type(typeof(Engine.Animation)),
        ScriptRegistry.Type(typeof(Engine.RuntimeAnimatorController)),
        ScriptRegistry.Type(typeof(Engine.Animator)),
        ScriptRegistry.Type(typeof(Engine.AnimatorStateInfo)),
        // physics
        ScriptRegistry.Type(typeof(Engine.RaycastHit)),
        ScriptRegistry.Type(typeof(Engine.Collider)),
        ScriptRegistry.Type(typeof(Engine.BoxCollider)),
        ScriptRegistry.Type(typeof(Engine.SphereCollider)),
        ScriptRegistry.Type(typeof(Engine.CapsuleCollider)),
        ScriptRegistry.Type(typeof(Engine.MeshCollider)),
        ScriptRegistry.Type(typeof(Engine.HeightCollider)),
        ScriptRegistry.Type(typeof(Engine.CharacterController)),
        ScriptRegistry.Type(typeof(Engine.Physics)),
        // audio
        ScriptRegistry.Type(typeof(Engine.AudioClip)),
        ScriptRegistry.Type(typeof(Engine.AudioSource)),
        ScriptRegistry.Type(typeof(Engine.AudioListener)),
    ];

    public static Action<ScriptRuntime>[] GetBindList() => s_list;
}

/// <summary>The lists in the order a new runtime takes them: the delegate bridges, the engine
/// list, the toolkit's list, then the client's list.</summary>
public static class LuaBinder
{
    public static ScriptRegistry CreateRegistry() =>
        new(LuaDelegation.GetBridgeList(), BindDalko.GetBindList(), BindToolkit.GetBindList(), BindCustom.GetBindList());
}
