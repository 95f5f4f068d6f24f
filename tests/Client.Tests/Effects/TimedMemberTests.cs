/*
 * Checks that effect members of five kinds obey one delay rule, and that play() starts a member
 * over. Member builds one kind and returns it with two functions, one that tells whether its start
 * action ran and one that wipes that evidence, so a single theory can run the same timeline on all
 * five. The fakes go into ClientServices.Current before any frame is stepped and record what the
 * members send. With frames of 0.25 s and a delay of 0.5 s, a start falls on the third frame.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Client.Tests.Effects;

public class TimedMemberTests
{
    /// <summary>
    /// Keeps the names in the order played; stopping a sound leaves no trace.
    /// </summary>
    sealed class SoundsFake : IEffectSounds
    {
        public readonly List<string> Played = [];
        public void PlaySound(string name) => Played.Add(name);
        public void StopSound(string name) { }
    }

    /// <summary>A member on its own object with a delay of 0.5 s, how to see that its start
    /// action ran, and how to undo what it showed.</summary>
    static (GameObject Go, Func<bool> Fired, Action Rearm) Member(string kind, ScriptGateFake gate, SoundsFake sounds)
    {
        var go = new GameObject(kind);
        // The kinds match the theory's data. Particles take the default branch, so a new kind
        // needs a case of its own or it would be tested as particles.
        switch (kind)
        {
            case "event":
            {
                var c = go.AddComponent<Efx_EventCall>();
                (c.delay, c.m_strEventID) = (0.5f, "EFX");
                return (go, () => gate.Queued.Count > 0, gate.Queued.Clear);
            }
            case "sound":
            {
                var c = go.AddComponent<Efx_SoundPlayer>();
                (c.delay, c.strName) = (0.5f, "wav_hit");
                return (go, () => sounds.Played.Count > 0, sounds.Played.Clear);
            }
            case "scale":
            {
                // The start action writes the from value, which differs from the normal scale of 1
                // and so shows that it ran. The turn below works the same way.
                var c = go.AddComponent<Efx_TramsScale>();
                (c.delay, c.from) = (0.5f, new Vector3(2, 2, 2));
                return (go, () => go.Transform.LocalScale == new Vector3(2, 2, 2), () => go.Transform.LocalScale = Vector3.One);
            }
            case "turn":
            {
                var c = go.AddComponent<Efx_TramsEular>();
                (c.delay, c.from) = (0.5f, new Vector3(0, 30, 0));
                // A small tolerance, since an angle read back may be off by rounding.
                return (go, () => MathF.Abs(go.Transform.EulerAngles.Y - 30f) < 0.01f, () => go.Transform.EulerAngles = Vector3.Zero);
            }
            default:
            {
                var sparks = new GameObject("sparks");
                sparks.Transform.SetParent(go.Transform, false);
                var ps = sparks.AddComponent<ParticleSystem>();
                // Neither awake nor an earlier play may start the system, or it would look as if
                // the member had fired before its delay.
                ps.PlayOnAwake = false;
                ps.Stop();
                go.AddComponent<Efx_ParticlePlayer>().delay = 0.5f;
                return (go, () => ps.IsPlaying, () => ps.Stop());
            }
        }
    }

    [Theory]
    [InlineData("event")]
    [InlineData("sound")]
    [InlineData("scale")]
    [InlineData("turn")]
    [InlineData("particles")]
    public void EachMemberStartsStrictlyPastItsDelayOnceAndNotAgainWhenReactivated(string kind)
    {
        using var env = new EffectsEnv(delta: 0.25f);
        var gate = new ScriptGateFake();
        var sounds = new SoundsFake();
        ClientServices.Current.Scripts = gate;
        ClientServices.Current.EffectSounds = sounds;
        var (go, fired, rearm) = Member(kind, gate, sounds);

        env.Driver.Step(2); // waited exactly 0.5: not yet
        Assert.False(fired());
        env.Driver.Step(1);
        Assert.True(fired());

        // Wipes the evidence of the first start, so anything seen later must be a second one. The
        // ten frames make 2.5 s, five times the delay, which is ample for a member that wrongly
        // waited again.
        rearm();
        go.SetActive(false);
        go.SetActive(true);
        env.Driver.Step(10);
        Assert.False(fired());
    }

    [Fact]
    public void APlayedMemberStartsAgainAfterItsDelay()
    {
        using var env = new EffectsEnv(delta: 0.25f);
        var gate = new ScriptGateFake();
        ClientServices.Current.Scripts = gate;
        var call = new GameObject("e").AddComponent<Efx_EventCall>();
        (call.delay, call.m_strEventID, call.DisableOnFinish) = (0.5f, "EFX", false);
        env.Driver.Step(3);
        Assert.Single(gate.Queued);
        // Unlike a reactivation, play() starts the wait from zero: two frames make exactly 0.5 and
        // queue nothing, the third queues the second event.
        call.play();
        env.Driver.Step(2);
        Assert.Single(gate.Queued);
        env.Driver.Step(1);
        Assert.Equal(2, gate.Queued.Count);
    }

    [Fact]
    public void AShowListEntryWithoutAnObjectIsLoggedOnceAndSkipped()
    {
        using var env = new EffectsEnv(delta: 0.25f);
        var root = new GameObject("r");
        var child = new GameObject("c");
        child.Transform.SetParent(root.Transform, false);
        var setter = root.AddComponent<Efx_SetActive>();
        // A null entry and one without an object come before the good one, so the list has to get
        // past both to reach the child.
        setter.agoSet = [null, new ActiveGO { go = null }, new ActiveGO { go = child, deltaTime = 0.25f }];
        setter.play();
        env.Driver.Step(6);
        Assert.True(child.ActiveSelf);
        // One line in total, for two bad entries over six frames.
        Assert.Equal(1, env.Log.Count("names no object"));
    }
}
