// One entry of the running-process list of the Android activity service.

namespace Client.PlatformServices;

public readonly record struct RunningProcess(int Pid, string ProcessName, long TotalPssKb);
