// Callbacks for trying the four Run... operations by hand: each logs its name, the start value
// handed in as the schedule's argument, and the clock now.
using Engine;
using Client.Core.Logging;

namespace Client.Core.Scheduling;

public class TimeManagerTest
{
    public void runAfterTime(object? args) => DB.Log("RunAfterTime 开始时间 " + args + " ，结束时间" + Time.RealtimeSinceStartup);
    public void runAfterFrame(object? args) => DB.Log("RunAfterFrame 开始帧 " + args + " ，结束帧" + Time.FrameCount);
    public void runTimeEvery(object? args) => DB.Log("RunTimeEvery 开始时间 " + args + " ，当前时间" + Time.RealtimeSinceStartup);
    public void runFrameEvery(object? args) => DB.Log("RunFrameEvery 开始帧 " + args + " ，当前帧" + Time.FrameCount);

    public void Test() { }
}
