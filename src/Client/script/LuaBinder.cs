// The client's registration list: one entry per class the scripts see, in the order they are
// registered (base classes before derived ones). Each subsystem appends its classes here;
// classes that are not written yet are added when they land.
using Scripting;
using Client.Assets;
using Client.Core.BadWords;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Maths;
using Client.Core.Profiling;
using Client.Core.Scheduling;
using Client.Core.Utilities;
using Client.Net;
using Client.Startup;
using Client.UI;
using Client.Update;

namespace Client.Script;

public static class BindCustom
{
    static readonly Action<ScriptRuntime>[] s_list =
    [
        ScriptNames.Entry(typeof(CMainwork)),
        ScriptNames.Entry(typeof(CSendPoint)),
        ScriptNames.Entry(typeof(CCamera)),
        ScriptNames.Entry(typeof(CBadWordChecker)),
        ScriptNames.Entry(typeof(CLoginManager)),
        ScriptNames.Entry(typeof(CLuaManager)),
        // game world
        ScriptNames.Entry(typeof(Client.World.CAPathFindGraph)),
        ScriptNames.Entry(typeof(Client.World.CAPathFindPath)),
        ScriptNames.Entry(typeof(Client.World.CAPathGrid)),
        ScriptNames.Entry(typeof(Client.World.CAPathUtil)),
        ScriptNames.Entry(typeof(Client.World.CAnimationMotion)),
        ScriptNames.Entry(typeof(Client.World.AvatarCapsule)),
        ScriptNames.Entry(typeof(Client.World.CAvatar)),
        ScriptNames.Entry(typeof(Client.World.CAvatarBinder)),
        ScriptNames.Entry(typeof(Client.World.CAvatarData)),
        ScriptNames.Entry(typeof(Client.World.CAvatarManager)),
        ScriptNames.Entry(typeof(Client.Effects.CHitColorMotion)),
        ScriptNames.Entry(typeof(Client.World.CMoveMotion)),
        ScriptNames.Entry(typeof(Client.World.UnitAnimation)),
        ScriptNames.Entry(typeof(CAvatarElementData)),
        ScriptNames.Entry(typeof(Client.World.CAvatarElementUpdate)),
        ScriptNames.Entry(typeof(DB)),
        ScriptNames.Entry(typeof(CHttpWebResponseUtility)),
        ScriptNames.Entry(typeof(CNetMonitor)),
        ScriptNames.Entry(typeof(GameProfiler)),
        ScriptNames.Entry(typeof(Client.World.CSceneManager)),
        ScriptNames.Entry(typeof(BigNumber)),
        ScriptNames.Entry(typeof(CMathX)),
        ScriptNames.Entry(typeof(GameData)),
        ScriptNames.Entry(typeof(GlobalPath)),
        ScriptNames.Entry(typeof(TimeManager)),
        ScriptNames.Entry(typeof(Client.World.CamCtrl)),
        ScriptNames.Entry(typeof(CLoadSlider)),
        ScriptNames.Entry(typeof(CLogin)),
        ScriptNames.Entry(typeof(Bezier)),
        ScriptNames.Entry(typeof(CDelayDestroy)),
        ScriptNames.Entry(typeof(StringMD5)),
        ScriptNames.Entry(typeof(Util)),
        ScriptNames.Entry(typeof(UtilAnimation)),
        ScriptNames.Entry(typeof(UtilAnimator)),
        ScriptNames.Entry(typeof(UtilGameObject)),
        ScriptNames.Entry(typeof(UtilInt64)),
        ScriptNames.Entry(typeof(UtilLua)),
        ScriptNames.Entry(typeof(UtilTime)),
        ScriptNames.Entry(typeof(UtilTransform)),
        ScriptNames.Entry(typeof(HotfixError)),
        // asset delivery
        ScriptNames.Entry(typeof(CLoaderManager)),
        ScriptNames.Entry(typeof(CDefaultAssetManager)),
        ScriptNames.Entry(typeof(CLoaderCache)),
        ScriptNames.Entry(typeof(CDependenceManager)),
        // system types, just before the message bodies
        ScriptNames.Entry(typeof(List<int>), "List_int"),
        ScriptNames.Entry(typeof(string), "String"),
        ScriptNames.Entry(typeof(CByteBuffer)),
        ScriptNames.Entry(typeof(CDataPackage)),
        ScriptNames.Entry(typeof(CByteBufferPool)),
        // interface and input
        ScriptNames.Entry(typeof(UIContainer)),
        ScriptNames.Entry(typeof(TEventData)),
        ScriptNames.Entry(typeof(CMonUIManager)),
        ScriptNames.Entry(typeof(Client.UI.CJoySystem)),
        ScriptNames.Entry(typeof(Client.UI.COnClick)),
        ScriptNames.Entry(typeof(Client.World.CPlayerStep)),
        ScriptNames.Entry(typeof(InputMotion)),
        ScriptNames.Entry(typeof(UILabelWords)),
        ScriptNames.Entry(typeof(CDragRotate)),
        ScriptNames.Entry(typeof(SpinWithMouse)),
        ScriptNames.Entry(typeof(CMinimapMath)),
        ScriptNames.Entry(typeof(CAssetLoaderManager)),
        // platform services and media
        ScriptNames.Entry(typeof(Client.PlatformServices.SoundPlayer)),
        ScriptNames.Entry(typeof(Client.PlatformServices.CSoundsManager)),
        ScriptNames.Entry(typeof(Client.PlatformServices.PerformanceTest)),
        ScriptNames.Entry(typeof(Client.PlatformServices.NotificationManager)),
        ScriptNames.Entry(typeof(Client.PlatformServices.CVoiceManager)),
        ScriptNames.Entry(typeof(Client.PlatformServices.CMovieManager)),
        ScriptNames.Entry(typeof(Client.PlatformServices.Q4ExtraGameData)),
        ScriptNames.Entry(typeof(Client.PlatformServices.Q4SDKInterface)),
        ScriptNames.Entry(typeof(Client.PlatformServices.Q4SDKInterfaceAndroid)),
        ScriptNames.Entry(typeof(Client.PlatformServices.Q4SDKInterfaceDefault)),
        ScriptNames.Entry(typeof(Client.PlatformServices.Q4SDKInterfaceIOS)),
        ScriptNames.Entry(typeof(Client.PlatformServices.Q4SDKInterfaceWindows)),
        ScriptNames.Entry(typeof(Client.PlatformServices.Q4Params)),
        ScriptNames.Entry(typeof(Client.PlatformServices.PhoneInfo)),
        ScriptNames.Entry(typeof(Client.PlatformServices.PhoneInfoAndroid)),
        ScriptNames.Entry(typeof(Client.PlatformServices.PhoneInfoDefault)),
        ScriptNames.Entry(typeof(Client.PlatformServices.PhoneInfoIOS)),
        ScriptNames.Entry(typeof(Client.PlatformServices.PhoneInfoWindows)),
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
        ScriptNames.Entry(typeof(Engine.PrimitiveType)),
        ScriptNames.Entry(typeof(Engine.LogType)),
        ScriptNames.Entry(typeof(Engine.WrapMode)),
        ScriptNames.Entry(typeof(Engine.KeyCode)),
        ScriptNames.Entry(typeof(Engine.FilterMode)),
        ScriptNames.Entry(typeof(Engine.TextureWrapMode)),
        ScriptNames.Entry(typeof(Engine.RuntimePlatform)),
        ScriptNames.Entry(typeof(Engine.TouchPhase)),
        ScriptNames.Entry(typeof(Engine.Space)),
        ScriptNames.Entry(typeof(Engine.NetworkReachability)),
        ScriptNames.Entry(typeof(Engine.CameraClearFlags)),
        // core objects, bases first
        ScriptNames.Entry(typeof(Engine.EngineObject), "Object"),
        ScriptNames.Entry(typeof(Engine.Component)),
        ScriptNames.Entry(typeof(Engine.Behaviour)),
        ScriptNames.Entry(typeof(Engine.GameObject)),
        ScriptNames.Entry(typeof(Engine.Transform)),
        ScriptNames.Entry(typeof(Engine.LayerMask)),
        // application services
        ScriptNames.Entry(typeof(Engine.Application)),
        ScriptNames.Entry(typeof(Engine.Screen)),
        ScriptNames.Entry(typeof(Engine.QualitySettings)),
        ScriptNames.Entry(typeof(Engine.RenderSettings)),
        ScriptNames.Entry(typeof(Engine.Time)),
        ScriptNames.Entry(typeof(Engine.Preferences), "PlayerPrefs"),
        ScriptNames.Entry(typeof(Engine.Resources)),
        ScriptNames.Entry(typeof(Engine.Debug)),
        ScriptNames.Entry(typeof(Engine.Input)),
        ScriptNames.Entry(typeof(Engine.Touch)),
        ScriptNames.Entry(typeof(Engine.SceneManager)),
        // math
        ScriptNames.Entry(typeof(System.Numerics.Vector2), "Vector2"),
        ScriptNames.Entry(typeof(System.Numerics.Vector3), "Vector3"),
        ScriptNames.Entry(typeof(System.Numerics.Vector4), "Vector4"),
        ScriptNames.Entry(typeof(System.Numerics.Quaternion), "Quaternion"),
        ScriptNames.Entry(typeof(Engine.Color)),
        ScriptNames.Entry(typeof(Engine.Color32)),
        ScriptNames.Entry(typeof(Engine.Rect)),
        ScriptNames.Entry(typeof(Engine.Bounds)),
        ScriptNames.Entry(typeof(Engine.Plane)),
        ScriptNames.Entry(typeof(Engine.Ray)),
        ScriptNames.Entry(typeof(Engine.MathUtil), "Mathf"),
        ScriptNames.Entry(typeof(Engine.AnimationCurve)),
        // rendering: objects before components, bases before derived types
        ScriptNames.Entry(typeof(Engine.Camera)),
        ScriptNames.Entry(typeof(Engine.Mesh)),
        ScriptNames.Entry(typeof(Engine.Shader)),
        ScriptNames.Entry(typeof(Engine.Material)),
        ScriptNames.Entry(typeof(Engine.Texture)),
        ScriptNames.Entry(typeof(Engine.Texture2D)),
        ScriptNames.Entry(typeof(Engine.RenderTexture)),
        ScriptNames.Entry(typeof(Engine.Renderer)),
        ScriptNames.Entry(typeof(Engine.MeshFilter)),
        ScriptNames.Entry(typeof(Engine.MeshRenderer)),
        ScriptNames.Entry(typeof(Engine.SkinnedMeshRenderer)),
        ScriptNames.Entry(typeof(Engine.ParticleSystem)),
        ScriptNames.Entry(typeof(Engine.TrailRenderer)),
        ScriptNames.Entry(typeof(Engine.LineRenderer)),
        ScriptNames.Entry(typeof(Engine.Light)),
        ScriptNames.Entry(typeof(Engine.Projector)),
        ScriptNames.Entry(typeof(Engine.Graphics)),
        // text and assets
        ScriptNames.Entry(typeof(Engine.TextAsset)),
        ScriptNames.Entry(typeof(Engine.FontAsset), "Font"),
        ScriptNames.Entry(typeof(Engine.SpriteAtlas)),
        ScriptNames.Entry(typeof(Engine.BundleFile)),
        // animation
        ScriptNames.Entry(typeof(Engine.AnimationClip)),
        ScriptNames.Entry(typeof(Engine.AnimationState)),
        ScriptNames.Entry(typeof(Engine.Animation)),
        ScriptNames.Entry(typeof(Engine.RuntimeAnimatorController)),
        ScriptNames.Entry(typeof(Engine.Animator)),
        ScriptNames.Entry(typeof(Engine.AnimatorStateInfo)),
        // physics
        ScriptNames.Entry(typeof(Engine.RaycastHit)),
        ScriptNames.Entry(typeof(Engine.Collider)),
        ScriptNames.Entry(typeof(Engine.BoxCollider)),
        ScriptNames.Entry(typeof(Engine.SphereCollider)),
        ScriptNames.Entry(typeof(Engine.CapsuleCollider)),
        ScriptNames.Entry(typeof(Engine.MeshCollider)),
        ScriptNames.Entry(typeof(Engine.HeightCollider)),
        ScriptNames.Entry(typeof(Engine.CharacterController)),
        ScriptNames.Entry(typeof(Engine.Physics)),
        // audio
        ScriptNames.Entry(typeof(Engine.AudioClip)),
        ScriptNames.Entry(typeof(Engine.AudioSource)),
        ScriptNames.Entry(typeof(Engine.AudioListener)),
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
