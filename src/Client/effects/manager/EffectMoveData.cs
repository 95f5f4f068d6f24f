// The flight of a moving effect: where it starts and ends, how fast it goes, whether it curves,
// which side it starts toward and which unit it follows. Attached to a play order as moveParam.
using System.Numerics;

namespace Client.Effects;

public class EffectMoveData
{
    public const int DirectionLeft = 2, DirectionRight = 4, DirectionUp = 8, DirectionDown = 16;
    public const int PathLine = 0, PathCurve = 1;

    public Vector3 startPos;
    public Vector3 endPos;
    /// <summary>World units per second.</summary>
    public float speed;
    public float rate;
    public float minHeight;
    public float maxHeight;
    /// <summary>Seconds before a curved flight begins.</summary>
    public float delay;
    public bool random;
    /// <summary>Side the flight starts toward: 2 left, 4 right, 8 up, 16 down; anything else none.</summary>
    public int direction;
    /// <summary>0 straight line, 1 curve; other values no flight.</summary>
    public int path;
    /// <summary>Unit whose position the flight follows; 0 follows nobody.</summary>
    public uint targetUid;
    /// <summary>0: aim at the unit's hook point; anything else: the floor under the unit.</summary>
    public int posType;
    public bool isLookAt;

    /// <summary>Every field back to the value of a new record.</summary>
    public void reset()
    {
        startPos = Vector3.Zero;
        endPos = Vector3.Zero;
        speed = 0f;
        rate = 0f;
        minHeight = 0f;
        maxHeight = 0f;
        delay = 0f;
        random = false;
        direction = 0;
        path = 0;
        targetUid = 0;
        posType = 0;
        isLookAt = false;
    }
}
