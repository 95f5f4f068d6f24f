// One queued server move of another unit; the registry recycles these through a free list.
using Client.Assets;
using Client.Core.Cameras;
using Client.Core.Configuration;
using Client.Core.Logging;
using Client.Core.Maths;
using Client.Core.Services;
using Client.Core.Utilities;
using Client.Effects;
using Client.UI;
using System.Numerics;

namespace Client.World;

public sealed class dataMove
{
    public uint uid;
    /// <summary>Stop distance handed to the unit's movement.</summary>
    public float dis;
    /// <summary>Centre of the target walk cell, y the floor height.</summary>
    public Vector3 pos;
    /// <summary>Action to play while moving; null or empty: run.</summary>
    public string? actionName;

    public void setData(uint uid, Vector3 pos, float dis, string? actionName)
    {
        this.uid = uid;
        this.pos = pos;
        this.dis = dis;
        this.actionName = actionName;
    }
}
