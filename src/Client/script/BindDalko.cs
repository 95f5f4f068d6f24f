// The engine's registration list: the engine types the scripts use, registered before the client's
// list (the client's components derive from them).
using Scripting;

namespace Client.Script;

/// <summary>The engine's registration list: engine types the scripts use, registered before the
/// client's list (the client's components derive from them).</summary>
public static class BindDalko
{
    /// <summary>
    /// Position matters within a group as well as between groups: Component stands before
    /// Behaviour, Texture before Texture2D, Renderer before MeshRenderer, and Collider before
    /// BoxCollider. A string argument fixes the name scripts use whatever the C# type is called:
    /// EngineObject is "Object", Preferences is "PlayerPrefs", MathUtil is "Mathf" and FontAsset is
    /// "Font". Changing such a string breaks scripts that use the old name, while renaming the C#
    /// type behind it does not. The vector and quaternion types come from System.Numerics, so
    /// scripts get the .NET structs under those names. At the default of 16 classes per frame,
    /// these 80 entries take about five frames.
    /// </summary>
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
        ScriptNames.Entry(typeof(Engine.TextMesh)),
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

    /// <summary>
    /// Hands out the one shared array, so treat it as read-only. Its entries have to run before
    /// those of BindCustom: CLuaManager, for example, is registered there and derives from
    /// Behaviour, which is registered here. The array is built when the class is first used; if
    /// building any entry throws, .NET raises a TypeInitializationException and repeats it on later
    /// uses in the same process, so one bad entry makes the whole list unavailable.
    /// </summary>
    public static Action<ScriptRuntime>[] GetBindList() => s_list;
}
