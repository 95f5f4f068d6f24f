using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.World;
using Engine;

namespace Client.Bench;

/// <summary>Per-frame work of the own player's walk: one frame of a long path walk with the
/// stepper's late tick (send points reported to a script stand-in), the pointer ray dispatch
/// without a press, and a cutscene camera running a fade and a line move.</summary>
[MemoryDiagnoser]
public class SteppingBench
{
    FrameDriver m_driver = null!;
    CPlayerStep m_step = null!;
    CAvatar m_me = null!;
    CCutscenesCamera m_cut = null!;
    Transform m_mover = null!;
    int m_frames;

    sealed class QuietScripts : IWorldScripts
    {
        public int Calls;
        public void Call(string name, object?[] args) => Calls++;
        public Scripting.ScriptTable? NewTable() => null;
        public int MemoryKB => 0;
        public void CollectAll() { }
    }

    sealed class LateStep : Behaviour
    {
        protected override void LateUpdate() => CPlayerStep.g_instance?.onUpdate();
    }

    [GlobalSetup]
    public void Setup()
    {
        m_driver = new FrameDriver(1f / 30f);
        WorldLayers.Define();
        WorldServices.Scripts = new QuietScripts();
        var ground = new GameObject("ground") { Layer = WorldLayers.Map };
        ground.AddComponent<BoxCollider>().Size = new Vector3(4000, 1, 4000);
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        var go = new GameObject("ava_p_me");
        m_me = go.AddComponent<CAvatar>();
        m_me.avatarUid = 1;
        CAvatarManager.g_instance = null;
        CAvatarManager.getInstance().SetMyself(m_me);
        CPlayerStep.g_instance = null;
        m_step = CPlayerStep.getInstance();
        m_step.SetAvatar(m_me);
        new GameObject("late").AddComponent<LateStep>();
        var camGo = new GameObject("Main Camera");
        camGo.AddComponent<Camera>();
        CRayCastManager.g_instance = camGo.AddComponent<CRayCastManager>();
        CRayCastManager.AddListener("Avatar", (_, _) => { });
        m_cut = camGo.AddComponent<CCutscenesCamera>();
        m_mover = new GameObject("mover").Transform;
        Restart();
        m_driver.Step(10);
    }

    void Restart()
    {
        m_me.Transform.Position = Vector3.Zero;
        var path = new List<Vector3>();
        for (int i = 1; i <= 200; i++) path.Add(new Vector3(i * 10f, 0f, (i % 2) * 10f));
        m_step.APathMove(path, 0f, Vector3.Zero);
        m_cut.StartFadeInOut(null, 2, 1e6f);
        m_mover.Position = Vector3.Zero;
        m_cut.StartLineMove(null, m_mover, new Vector3(1e6f, 0f, 0f), 100f, 0);
        m_frames = 0;
    }

    [Benchmark(Description = "one frame: walk with send points, idle ray dispatch, fade and line move")]
    public void Frame()
    {
        // A fresh path now and then (outside the measured steady state the walk would end).
        if (++m_frames >= 5000) Restart();
        m_driver.Step();
    }
}
