// The bound on one unpacking: the output may not pass a total size, and once past a floor it
// may not pass a multiple of the archive bytes read so far. A hostile archive (a zip bomb, a
// forged length) is stopped with UnpackLimitException before it fills the disk or the heap.
using Client.Core.Configuration;
namespace Client.Update;

public sealed class UnpackBudget
{
    readonly CountingReadStream _input;
    readonly long _maxBytes;
    readonly long _maxRatio;
    readonly long _ratioFloor;

    public UnpackBudget(CountingReadStream input, long maxBytes, long maxRatio, long ratioFloor)
    {
        _input = input;
        _maxBytes = maxBytes;
        _maxRatio = maxRatio;
        _ratioFloor = ratioFloor;
    }

    /// <summary>The budget of an unpacking to disk, from the deployment settings.</summary>
    public static UnpackBudget ForDisk(CountingReadStream input) => new(input,
        DeploymentSettings.UnpackMaxBytes, DeploymentSettings.UnpackMaxRatio, DeploymentSettings.UnpackRatioFloorBytes);

    /// <summary>The budget of an unpacking into memory, from the deployment settings.</summary>
    public static UnpackBudget ForMemory(CountingReadStream input) => new(input,
        Math.Min(DeploymentSettings.UnpackMaxMemoryBytes, DeploymentSettings.UnpackMaxBytes),
        DeploymentSettings.UnpackMaxRatio, DeploymentSettings.UnpackRatioFloorBytes);

    public long MaxBytes => _maxBytes;

    /// <summary>Bytes written so far.</summary>
    public long Written { get; private set; }

    /// <summary>Refuses, before anything is written, an output announced larger than the total bound.</summary>
    public void CheckAnnounced(long length)
    {
        if (length > _maxBytes - Written)
            throw new UnpackLimitException($"the announced size {length} exceeds the unpack limit of {_maxBytes} bytes");
    }

    /// <summary>Counts <paramref name="count"/> more bytes of output; throws when a bound is passed.</summary>
    public void Add(int count)
    {
        Written += count;
        if (Written > _maxBytes)
            throw new UnpackLimitException($"the output exceeds the unpack limit of {_maxBytes} bytes");
        if (Written > _ratioFloor && Written / Math.Max(1, _input.BytesRead) > _maxRatio)
            throw new UnpackLimitException($"the output expands more than {_maxRatio} times the archive");
    }
}
