using System.Numerics;
using BenchmarkDotNet.Attributes;
using Client.World;
using Engine;

namespace Client.Bench;

/// <summary>One frame of the game camera: the controller with the mouse follow camera on a target,
/// a wall on the collision layers in the way, and three shakes in its queue (requeued each frame).</summary>
[MemoryDiagnoser]
public class CameraFrameBench
{
    FrameDriver m_driver = null!;
    readonly ShakeOrder[] m_orders = [new(), new(), new()];

    [GlobalSetup]
    public void Setup()
    {
        m_driver = new FrameDriver(1f / 30f);
        var go = new GameObject("Main Camera");
        go.AddComponent<Camera>();
        var ctrl = go.AddComponent<CamCtrl>();
        var target = new GameObject("target").Transform;
        ctrl.SetTargetTransform(target);
        ctrl.SetRpgCameraParamFree(new SimpleRpgCameraParam());
        ctrl.ChangeFollowType(CameraFollwType.RpgFollow);
        ctrl.FollowFinishNow();
        ctrl.SetRpgCameraCollision(1 << 9, CameraCollisionStyle.RPG);
        var wall = new GameObject("wall") { Layer = 9 };
        wall.Transform.Position = new Vector3(0f, 0f, -3f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 0.1f);
        foreach (var o in m_orders)
        {
            o.isShake = true;
            o.shakeTimes = float.MaxValue;
            o.shakeX = 0.1f;
            o.shakeXTimes = 1;
            o.shakeY = 0.05f;
            o.shakeYTimes = 2;
            ctrl.AddShake(o);
        }
        m_driver.Step(10);
        if (ctrl.rpgCamera!.distance > 3f || ctrl.shakeOrderQueue!.Count != 3)
            throw new InvalidOperationException("the camera is not pulled in and shaking");
    }

    [Benchmark]
    public void Frame() => m_driver.Step();
}
