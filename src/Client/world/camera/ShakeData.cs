// One camera shake as the scripts fill it in: a duration, and per axis an amplitude, the frames
// between two steps and a frame counter, the step counters, and a delay before the first step.
namespace Client.World;

public class ShakeData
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

    /// <summary>Ends the shake: every field but the delay back to zero.</summary>
    public void reset()
    {
        isShake = false;
        shakeTimes = 0f;
        shakeX = 0f; shakeXTimes = 0; shakeXLife = 0;
        shakeY = 0f; shakeYTimes = 0; shakeYLife = 0;
        shakeZ = 0f; shakeZTimes = 0; shakeZLife = 0;
        directionX = directionY = directionZ = 0;
    }
}
