// The follow camera's settings as the scripts fill them; the game camera controller copies and
// blends them into the camera. lerpSpeed, cameraType, collisionDistanceMin and arg1..arg5 are
// carried for the scripts only.
using System.Numerics;

namespace Client.World;

public class SimpleRpgCameraParam
{
    public Vector2 targetOffset = new(0f, 2f);
    public Vector2 originRotation = new(0f, 18f);
    public float returnSmoothing = 0.2f;
    public float returnSmoothingChanging = 2f;
    public float returnSmoothingIncrement = 0.06f;
    public float returnSmoothingMax = 5f;
    public float minDistance = 10f;
    public float maxDistance = 15f;
    public float bestDistance = 15f;
    public float minAngle = 10f;
    public float maxAngle = 90f;
    public bool allowRotation = true;
    public bool stayBehindTarget;
    public float lerpSpeed = 20f;
    public float follwTypeChangeSpeed = 20f;
    public Vector2 sensitivityPC = new(0.3f, 0.3f);
    public Vector2 sensitivityMobile = new(0.3f, 0.3f);
    public int cameraType;
    public float collisionDistanceMin = 0.5f;
    public object? arg1;
    public object? arg2;
    public object? arg3;
    public object? arg4;
    public object? arg5;
}
