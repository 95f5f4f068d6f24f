// The level bars shown while a voice message is recorded: at random intervals of 0.2 to 0.8 s the
// number of lit bars (the object's children, from the first) changes to a random 1 to 5.
using Engine;

namespace Client.PlatformServices;

public class CVoiceSignAnim : Behaviour
{
    public int LEVEL_MAX = 6;
    public int LEVEL_MIN = 1;
    public float INTERVAL_MAX = 0.8f;
    public float INTERVAL_MIN = 0.2f;

    public int mLevel = 6;
    public float mInterval;

    /// <summary>The draws of levels and intervals.</summary>
    public System.Random Random { get; set; } = new();

    protected override void Update()
    {
        if (mInterval <= 0f)
        {
            mInterval = INTERVAL_MIN + (float)Random.NextDouble() * (INTERVAL_MAX - INTERVAL_MIN);
            mLevel = Random.Next(LEVEL_MIN, LEVEL_MAX);
            var t = Transform;
            for (int i = 0; i < t.ChildCount; i++) t.GetChild(i).GameObject.SetActive(i + 1 <= mLevel);
        }
        mInterval -= Time.DeltaTime;
    }
}
