// The client's registration list: one entry per class the scripts see, in the order they are
// registered (base classes before derived ones). Each subsystem appends its classes here, and
// ScriptNames gives each the bare name the scripts know it by.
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
using Client.PlatformServices;

namespace Client.Script;

/// <summary>
/// Each entry of s_list is an action that takes the ScriptRuntime as its argument, so one static
/// array can serve a fresh runtime after CLuaManager.reInitLua. An entry with no second argument
/// leaves the script name to ScriptNames; a string sets it outright, as for List&lt;int&gt;, whose
/// CLR name "List`1" is no Lua identifier and which becomes "List_int". The ScriptRegistry.Bridge
/// entries are for callback types, so that a script function can be passed where C# expects that
/// delegate. Put a new class below its exported base: its place in the array is the only thing here
/// that sets the order.
/// </summary>
public static class BindCustom
{
    // The layer's classes in the order of the binding list (a class whose base is exported
    // comes after it); classes of the list that are not written yet join in their places when
    // they land. The nested event record, then the system types, then the message bodies last.
    // The layer's classes in the order of the binding list (a class whose base is exported
    // comes after it); classes of the list that are not written yet join in their places when
    // they land. The nested event record, then the system types, then the message bodies last.
    static readonly Action<ScriptRuntime>[] s_list =
    [
        // types the scripts use besides the list
        ScriptNames.Entry(typeof(HotfixError)),
        ScriptNames.Entry(typeof(UIContainer)),
        ScriptNames.Entry(typeof(UILabelWords)),
        ScriptNames.Entry(typeof(CDragRotate)),
        ScriptNames.Entry(typeof(SpinWithMouse)),
        ScriptNames.Entry(typeof(CMinimapMath)),
        ScriptNames.Entry(typeof(UIScrollAnimationList)),
        ScriptNames.Entry(typeof(TweenTab)),
        ScriptNames.Entry(typeof(TweenLabelNumer)),
        ScriptNames.Entry(typeof(CTweenFlipCards)),
        ScriptNames.Entry(typeof(TweenDrop)),
        ScriptNames.Entry(typeof(CTweenRound)),
        ScriptNames.Entry(typeof(TweenScaleSprite)),
        // the list
        ScriptNames.Entry(typeof(CMainwork)),
        ScriptNames.Entry(typeof(CSendPoint)),
        ScriptNames.Entry(typeof(CCamera)),
        ScriptNames.Entry(typeof(CBadWordChecker)),
        ScriptNames.Entry(typeof(Client.World.CBattleManager)),
        ScriptNames.Entry(typeof(CLoginManager)),
        ScriptNames.Entry(typeof(CLuaManager)),
        ScriptNames.Entry(typeof(CMonUIManager)),
        ScriptNames.Entry(typeof(Client.UI.CLoopScrollView)),
        ScriptRegistry.Bridge<Client.UI.DelegateHandler>(),
        ScriptNames.Entry(typeof(Client.PlatformServices.CMovieManager)),
        ScriptNames.Entry(typeof(Client.World.CAPathFindGraph)),
        ScriptNames.Entry(typeof(Client.World.CAPathFindPath)),
        ScriptNames.Entry(typeof(Client.World.CAPathGrid)),
        ScriptNames.Entry(typeof(Client.World.CAPathUtil)),
        ScriptNames.Entry(typeof(Client.World.CAnimationMotion)),
        ScriptNames.Entry(typeof(Client.World.AvatarCapsule)),
        ScriptNames.Entry(typeof(Client.World.CAvatar)),
        ScriptNames.Entry(typeof(Client.World.CAvatarBehavior)),
        ScriptNames.Entry(typeof(Client.World.CAvatarBinder)),
        ScriptNames.Entry(typeof(Client.World.CAvatarData)),
        ScriptNames.Entry(typeof(Client.World.CAvatarManager)),
        ScriptNames.Entry(typeof(Client.Effects.CHitColorMotion)),
        ScriptNames.Entry(typeof(Client.World.CMoveMotion)),
        ScriptNames.Entry(typeof(Client.World.UnitAnimation)),
        ScriptNames.Entry(typeof(CAvatarElementData)),
        ScriptNames.Entry(typeof(Client.World.CAvatarElementUpdate)),
        ScriptNames.Entry(typeof(DB)),
        ScriptNames.Entry(typeof(Client.Effects.EfxOrder)),
        ScriptNames.Entry(typeof(Client.Effects.CEfxManager)),
        ScriptNames.Entry(typeof(Client.Effects.FXController)),
        ScriptNames.Entry(typeof(Client.PlatformServices.SoundPlayer)),
        ScriptNames.Entry(typeof(CAssetLoaderManager)),
        ScriptNames.Entry(typeof(Client.Update.CHotfixManager)),
        ScriptNames.Entry(typeof(Client.Update.CHotfixManagerNew)),
        ScriptNames.Entry(typeof(Client.Update.CSubPackageManager)),
        ScriptNames.Entry(typeof(CDefaultAssetManager)),
        ScriptNames.Entry(typeof(CDependenceManager)),
        ScriptNames.Entry(typeof(CLoaderCache)),
        ScriptNames.Entry(typeof(CLoaderManager)),
        ScriptNames.Entry(typeof(CHttpWebResponseUtility)),
        ScriptNames.Entry(typeof(CNetMonitor)),
        ScriptNames.Entry(typeof(GameProfiler)),
        ScriptNames.Entry(typeof(Client.World.CSceneManager)),
        ScriptNames.Entry(typeof(Client.PlatformServices.CSoundsManager)),
        ScriptNames.Entry(typeof(Client.PlatformServices.CVoiceManager)),
        ScriptNames.Entry(typeof(BigNumber)),
        ScriptNames.Entry(typeof(CMathX)),
        ScriptNames.Entry(typeof(GameData)),
        ScriptNames.Entry(typeof(GlobalPath)),
        ScriptNames.Entry(typeof(TimeManager)),
        ScriptNames.Entry(typeof(AvatarInfoUI)),
        ScriptNames.Entry(typeof(Client.Effects.EffectMoveData)),
        ScriptNames.Entry(typeof(Client.World.ShakeOrder)),
        ScriptNames.Entry(typeof(Client.World.CameraFollwType)),
        ScriptNames.Entry(typeof(Client.World.CamCtrl)),
        ScriptNames.Entry(typeof(Client.World.CameraCollisionStyle)),
        ScriptNames.Entry(typeof(Client.World.SimpleRpgCameraParam)),
        ScriptNames.Entry(typeof(Client.Effects.GaosiBlur)),
        ScriptNames.Entry(typeof(Client.Effects.PostProcessingCtrl)),
        ScriptNames.Entry(typeof(Client.Effects.RadialBlurEffect)),
        ScriptNames.Entry(typeof(Client.Effects.WaterWaveEffect)),
        ScriptNames.Entry(typeof(CFollowAvatar)),
        ScriptNames.Entry(typeof(CHeadAnchor)),
        ScriptNames.Entry(typeof(CHeadRect)),
        ScriptNames.Entry(typeof(Client.Effects.CLayerCtrl)),
        ScriptNames.Entry(typeof(CMeshRenderAnimation)),
        ScriptNames.Entry(typeof(CMeshRenderSlider)),
        ScriptNames.Entry(typeof(CMeshRenderSliderProcess)),
        ScriptNames.Entry(typeof(CTextMeshSetValue)),
        ScriptNames.Entry(typeof(Client.UI.CJoySystem)),
        ScriptNames.Entry(typeof(Client.UI.CJoySystemTween)),
        ScriptNames.Entry(typeof(Client.UI.COnClick)),
        ScriptNames.Entry(typeof(Client.World.CPlayerStep)),
        ScriptNames.Entry(typeof(InputMotion)),
        ScriptNames.Entry(typeof(CLoadSlider)),
        ScriptNames.Entry(typeof(CLogin)),
        ScriptNames.Entry(typeof(UILoadProgress)),
        ScriptNames.Entry(typeof(UISkillButtonSystem)),
        ScriptNames.Entry(typeof(Client.World.ShakeData)),
        ScriptNames.Entry(typeof(Client.World.CCutscenesCamera)),
        ScriptNames.Entry(typeof(Client.World.CFashionCamera)),
        ScriptNames.Entry(typeof(Client.Effects.CMeshAlphaCurve)),
        ScriptNames.Entry(typeof(Client.Effects.CMeshFilterUVOffset)),
        ScriptNames.Entry(typeof(Client.Effects.CSceneGrey)),
        ScriptNames.Entry(typeof(Bezier)),
        ScriptNames.Entry(typeof(BloodSlider)),
        ScriptNames.Entry(typeof(CAnimTimer)),
        ScriptNames.Entry(typeof(Client.World.CAvatarModel)),
        ScriptNames.Entry(typeof(CBottomTips)),
        ScriptNames.Entry(typeof(CButtonVoice)),
        ScriptNames.Entry(typeof(Client.Effects.CCameraGrey)),
        ScriptNames.Entry(typeof(CCenterOnAvatar)),
        ScriptNames.Entry(typeof(CDManager)),
        ScriptNames.Entry(typeof(CDelayDestroy)),
        ScriptNames.Entry(typeof(CFollowBlood)),
        ScriptNames.Entry(typeof(CGetLabelWidth)),
        ScriptNames.Entry(typeof(CGray)),
        ScriptNames.Entry(typeof(Client.World.CRoleAnimationCtrl)),
        ScriptNames.Entry(typeof(Client.Effects.ParticleClip)),
        ScriptNames.Entry(typeof(UIRedData)),
        ScriptNames.Entry(typeof(UISortMark)),
        ScriptNames.Entry(typeof(Client.Effects.CEfxOnUISet)),
        ScriptNames.Entry(typeof(Client.PlatformServices.PerformanceTest)),
        ScriptNames.Entry(typeof(StringMD5)),
        ScriptNames.Entry(typeof(Util)),
        ScriptNames.Entry(typeof(UtilAnimation)),
        ScriptNames.Entry(typeof(UtilAnimator)),
        ScriptNames.Entry(typeof(UtilGameObject)),
        ScriptNames.Entry(typeof(UtilInt64)),
        ScriptNames.Entry(typeof(UtilLua)),
        ScriptNames.Entry(typeof(UtilTime)),
        ScriptNames.Entry(typeof(UtilTransform)),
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
        ScriptNames.Entry(typeof(Client.Effects.ShadowProjector)),
        ScriptNames.Entry(typeof(Client.Effects.PartBloom)),
        ScriptNames.Entry(typeof(Client.PlatformServices.PCChannalBase)),
        ScriptNames.Entry(typeof(Client.PlatformServices.PCChannalAPI)),
        ScriptNames.Entry(typeof(Client.Effects.LightShadowMap)),
        ScriptNames.Entry(typeof(Client.PlatformServices.NotificationManager)),
        ScriptNames.Entry(typeof(MeshText)),
        ScriptNames.Entry(typeof(UIWrapContent)),
        ScriptRegistry.Bridge<OnInitializeItem>(),
        ScriptNames.Entry(typeof(TweenCameraGrey)),
        ScriptNames.Entry(typeof(TweenGrey)),
        // the nested event record, under its owner's table
        ScriptNames.Entry(typeof(TEventData), "CMonUIManager.TEventData"),
        ScriptNames.Entry(typeof(Client.World.ClipSata), "CClipEvent.ClipSata"),
        // system types, just before the message bodies
        ScriptNames.Entry(typeof(List<int>), "List_int"),
        ScriptNames.Entry(typeof(string), "String"),
        ScriptNames.Entry(typeof(CByteBuffer)),
        ScriptNames.Entry(typeof(CDataPackage)),
        ScriptNames.Entry(typeof(CByteBufferPool)),
    ];

    /// <summary>
    /// Returns the array itself, not a copy, so a caller that writes to it or sorts it changes the
    /// list for later callers too. During a start, CLuaManager.InitRuntime steps through the
    /// registry a few classes per frame and loads the main script only once the registry is done,
    /// so a longer list delays `main` but does not let it run against a half-filled runtime. The
    /// error hook is attached before the first registration, so an entry that fails there is
    /// reported through it. A restart part way abandons the old runtime and begins again with a new
    /// registry.
    /// </summary>
    public static Action<ScriptRuntime>[] GetBindList() => s_list;
}

