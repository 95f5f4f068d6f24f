// One camera shake as the scripts order it for the game camera: a duration, a start delay, and per
// axis an amplitude, the frames between two steps and the counters of its stepping. The scripts
// keep the record; the camera's queue holds it by reference.
namespace Client.World;

public class ShakeOrder
{
    public bool isShake;
    public float shakeTimes;
    public float shakeX;
    public int shakeXTimes;
    public int shakeXLife;
    public float shakeY;
    public int shakeYTimes;
    public int shakeYLife;
    public float shakeZ;
    public int shakeZTimes;
    public int shakeZLife;
    public int directionX;
    public int directionY;
    public int directionZ;
    public float delay;

    /// <summary>Stops the shake: every field but <see cref="delay"/> back to zero.</summary>
    public void reset()
    {
        isShake = false;
        shakeTimes = 0f;
        shakeX = 0f; shakeXTimes = 0; shakeXLife = 0;
        shakeY = 0f; shakeYTimes = 0; shakeYLife = 0;
        shakeZ = 0f; shakeZTimes = 0; shakeZLife = 0;
        directionX = 0; directionY = 0; directionZ = 0;
    }

    internal ShakeState Read() => new()
    {
        shakeTimes = shakeTimes,
        x = new ShakeAxis(shakeX, shakeXTimes, shakeXLife, directionX),
        y = new ShakeAxis(shakeY, shakeYTimes, shakeYLife, directionY),
        z = new ShakeAxis(shakeZ, shakeZTimes, shakeZLife, directionZ),
    };

    internal void Write(in ShakeState s)
    {
        shakeTimes = s.shakeTimes;
        shakeXLife = s.x.life; directionX = s.x.direction;
        shakeYLife = s.y.life; directionY = s.y.direction;
        shakeZLife = s.z.life; directionZ = s.z.direction;
    }
}
