// One axis of a camera shake: its amplitude, the frames between two steps, its frame counter and
// its step counter, which picks the factor of the step table.
namespace Client.World;

internal struct ShakeAxis(float amplitude, int times, int life, int direction)
{
    public float amplitude = amplitude;
    public int times = times;
    public int life = life;
    public int direction = direction;

    /// <summary>The axis's displacement after this frame's step (<paramref name="current"/> when it does not step).</summary>
    public float Step(float current, int[] factors)
    {
        if (times == life)
        {
            // The counter only counts up from what the script set; a negative one still picks a factor.
            int i = direction % factors.Length;
            if (i < 0) i += factors.Length;
            current = amplitude * factors[i];
            direction++;
            life = 0;
        }
        life++;
        return current;
    }
}
