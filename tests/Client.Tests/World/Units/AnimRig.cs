using Client;
using Client.Core.Services;
using Client.Tests.World;
using Client.World;
using Engine;

namespace Client.Tests.World.Units;

/// <summary>A fresh client with the world's fakes, a recording script gate, and unit models whose
/// clips turn one bone ("arm") about z at a rate that tells the clips apart.</summary>
sealed class AnimRig : IDisposable
{
    public WorldTestEnv World { get; }
    public ScriptGateFake Gate { get; } = new();
    public FrameDriver Driver => World.Driver;

    public AnimRig(float delta = 0.1f)
    {
        EngineWorld.Reset();
        ClientComposition.Fresh();
        World = new WorldTestEnv(delta);
        ClientServices.Current.Scripts = Gate;
    }

    /// <summary>Clip i turns "arm" from 0 to <paramref name="degrees"/>[i] (default 90 × (i + 1)) over its length, linearly.</summary>
    public static AnimationClip Clip(string name, float length, WrapMode mode, float degrees)
    {
        var c = new AnimationClip(name) { Length = length, WrapMode = mode };
        c.SetCurve("arm", "localEulerAngles.z", AnimationCurve.Linear(0f, 0f, length, degrees));
        return c;
    }

    /// <summary>A unit object with an animator over the clips and the unit component on it.</summary>
    public CAvatar Unit(uint uid, params AnimationClip[] clips)
    {
        var root = new GameObject("unit" + uid);
        new GameObject("arm").Transform.SetParent(root.Transform, false);
        var ctrl = new AnimatorController { Name = "ctrl" };
        foreach (var c in clips) ctrl.AddState(c.Name, c);
        var an = root.AddComponent<Animator>();
        an.RuntimeAnimatorController = ctrl;
        var unit = root.AddComponent<CAvatar>();
        unit.avatarUid = uid;
        return unit;
    }

    public static float Arm(CAvatar unit) => Norm(unit.Transform.Find("arm")!.LocalEulerAngles.Z);

    static float Norm(float deg) => deg > 180f ? deg - 360f : deg;

    public void Dispose()
    {
        World.Dispose();
        ClientServices.Current = new ClientServices();
    }
}
