/*
 * Checks what an FXController does with its instance: fixing materials when it wakes, parking and
 * restarting, hiding trails and passing on speed. The material tests build an inactive object by
 * hand, fill its FXControllerData and then activate it, because the controller reads that data as
 * it wakes. The playback tests go through EffectsEnv, whose manager supplies and starts the
 * instance.
 */
using System.Numerics;
using Engine;
using Xunit;

namespace Client.Tests.Effects;

public class FXControllerTests
{
    /// <summary>
    /// The root is made inactive before anything is added, so a controller added later does not
    /// wake until the test has filled the data and calls SetActive(true).
    /// </summary>
    static (GameObject Root, FXControllerData Data) Asset(string name)
    {
        var root = new GameObject(name);
        root.SetActive(false);
        return (root, root.AddComponent<FXControllerData>());
    }

    [Fact]
    public void WakingFixesTheMaterialsByShaderSpecQueueAndTextures()
    {
        using var env = new EffectsEnv();
        var texA = new Texture2D(2, 2) { Name = "tex_a" };
        var texPooled = new Texture2D(2, 2) { Name = "tex_p" };
        var texDefault = new Texture2D(2, 2) { Name = "tu_default" };
        env.Loader.Objects["tex_a"] = texA;
        env.Loader.Objects["tu_default"] = texDefault;
        env.Assets.Temp["tex_p"] = texPooled;
        Material add = new("Unlit/Texture"), alpha = new("Unlit/Texture"), bogus = new("Unlit/Texture"), asset = new("Unlit/Texture");
        var (root, data) = Asset("efx_mat");
        // The lists run in parallel, one index per material. Within an entry, property and texture
        // names are split at the bar and paired by position: for the first material _MainTex gets
        // tex_a, _Mask has no texture named and _Noise asks for tex_missing, which the loader does
        // not know.
        data.mListMaterial = [add, alpha, bogus, null, asset];
        data.mListShader = ["dalko|Mobile/Particles/Additive", "dalko|Particles/Alpha Blended_Clip", "nosuch|Unlit/Texture", "", "asset|Shader.NotShipped"];
        data.mListRenderQueue = [0, 3100, 0, 0, -1];
        data.mListProperty = ["_MainTex|_Mask|_Noise", "_MainTex", "", "", ""];
        data.mListTextureName = ["tex_a||tex_missing", "tex_p", "", "", ""];
        var fx = root.AddComponent<FXController>();
        root.SetActive(true);

        // The requested Mobile/Particles/Additive ends up as a shader of another name, whereas the
        // _Clip shader below keeps the name it was asked for.
        Assert.Equal("Mobile-Particle-Add_NoFog", add.Shader.Name);
        Assert.Equal(BlendMode.Additive, add.Shader.Blend);
        Assert.Equal("Particles/Alpha Blended_Clip", alpha.Shader.Name);
        Assert.Equal(3100, alpha.RenderQueue);
        Assert.Same(texA, add.GetTexture("_MainTex"));
        Assert.Null(add.GetTexture("_Mask"));
        // A texture that cannot be loaded is replaced by the default one, while the unnamed _Mask
        // slot above stays null.
        Assert.Same(texDefault, add.GetTexture("_Noise"));
        Assert.Same(texPooled, alpha.GetTexture("_MainTex"));
        // an unknown source keyword: still drawable, with the default shader, and logged
        Assert.Equal(Shader.DefaultName, bogus.Shader.Name);
        Assert.True(env.Log.HasError("\"nosuch|Unlit/Texture\""));
        // The shader named after the asset keyword is not available, so this material falls back
        // to the default shader too.
        Assert.Equal(Shader.DefaultName, asset.Shader.Name);
        Assert.Null(fx.mListMaterial);
        Assert.Null(fx.mListShader);
        Assert.NotNull(fx.mListRenderQueue);
        // The data component is gone only after a frame, so the check needs this step.
        env.Driver.Step();
        Assert.Null(root.GetComponent<FXControllerData>());
    }

    [Fact]
    public void AsynchronousTexturesStandInWithTheDefaultUntilTheyArrive()
    {
        using var env = new EffectsEnv();
        var late = new Texture2D(2, 2) { Name = "tex_late" };
        env.Loader.Objects["tex_late"] = late;
        env.Loader.Objects["tu_default"] = new Texture2D(1, 1) { Name = "tu_default" };
        env.Loader.Hold = true;
        var kept = new Material("Unlit/Texture");
        var gone = new Material("Unlit/Texture");
        var (root, data) = Asset("efx_tex");
        data.mListMaterial = [kept, gone];
        data.mListShader = ["dalko|Unlit/Texture", "dalko|Unlit/Texture"];
        data.mListProperty = ["_MainTex", "_MainTex"];
        data.mListTextureName = ["tex_late", "tex_late"];
        var fx = root.AddComponent<FXController>();
        // Has to be set while the root is inactive, as the textures are requested during waking.
        fx.isAsynTexture = true;
        root.SetActive(true);
        // The loader is still holding, so the default cannot have come through a held load; it is
        // in place before the real texture arrives.
        Assert.Equal("tu_default", kept.GetTexture("_MainTex")!.Name);
        // One of the two waiting materials is destroyed before delivery. Release must get past its
        // callback without throwing and still serve the other material.
        EngineObject.DestroyImmediate(gone);
        env.Loader.Release();
        Assert.Same(late, kept.GetTexture("_MainTex"));
    }

    [Fact]
    public void AnAssetWithoutDataPlaysWithTheDefaultsAndSaysSo()
    {
        using var env = new EffectsEnv();
        var root = new GameObject("efx_plain");
        // The object is active, so the controller wakes inside AddComponent and the error is
        // logged before the next line.
        var fx = root.AddComponent<FXController>();
        Assert.True(env.Log.HasError("can not find FXControllerData : efx_plain"));
        Assert.True(fx.remove_parent && fx.PlayOnActive && !fx.IsLoop);
        Assert.Equal(2f, fx.duration);
        Assert.Equal("Default", new GameObject("x").AddComponent<FXController>().layer);
    }

    [Fact]
    public void AnInstanceThatStaysActiveIsParkedWhenStoppedAndRestartsItsParticles()
    {
        using var env = new EffectsEnv();
        // With removeParent false, stopping does not deactivate the object but moves it far away,
        // to z = 1000000.
        env.Effect("efx_big", removeParent: false);
        var fx = env.Start("efx_big", fill: o => o.pos = new Vector3(3, 0, 3))!;
        var ps = fx.m_particles![0];
        fx.stop();
        Assert.True(fx.GameObject.ActiveSelf);
        Assert.Equal(new Vector3(0, 0, 1000000), fx.Transform.LocalPosition);
        Assert.False(fx.IsPlay);
        // The particles are stopped by hand so that IsPlaying below can only be true if play
        // restarted them.
        ps.Stop();
        fx.play();
        // The position comes back from the order, which still holds the (3, 0, 3) given at the
        // start.
        Assert.Equal(new Vector3(3, 0, 3), fx.Transform.LocalPosition);
        Assert.True(ps.IsPlaying);
        Assert.True(fx.IsPlay);
    }

    [Fact]
    public void TrailsHideWhileStoppedAndShowTenFramesAfterAStart()
    {
        using var env = new EffectsEnv();
        env.Effect("efx_trail", trail: true);
        var fx = env.Start("efx_trail")!;
        var trail = fx.trails.Single();
        Assert.Equal(0f, trail.Time);
        // After 9 frames the trail is still hidden and after 11 it has its own length of 0.5
        // again; the frame in between is left unchecked.
        env.Driver.Step(9);
        Assert.Equal(0f, trail.Time);
        env.Driver.Step(2);
        Assert.Equal(0.5f, trail.Time);
        fx.stop();
        Assert.Equal(0f, trail.Time);
    }

    [Fact]
    public void SpeedReachesParticlesAndAnimatorsOnceAndAScriptOrderIsUsed()
    {
        using var env = new EffectsEnv();
        env.Effect("efx_a");
        var fx = env.Manager.getEffect("efx_a", null, false)!;
        var mine = new EfxOrder { pos = new Vector3(7, 0, 0) };
        // The order is swapped between getEffect and createAndPlay, so the start must read the new
        // object instead of replacing it.
        fx.efxOrder = mine;
        env.Manager.createAndPlay(fx);
        Assert.Same(mine, fx.efxOrder);
        Assert.Equal(new Vector3(7, 0, 0), fx.Transform.LocalPosition);

        fx.Speed = 2f;
        Assert.Equal(2f, fx.m_particles![0].SimulationSpeed);
        // Changed behind the controller's back: if assigning the same Speed wrote through again,
        // this would return to 2.
        fx.m_particles[0].SimulationSpeed = 1f;
        fx.Speed = 2f; // same value: nothing touched
        Assert.Equal(1f, fx.m_particles[0].SimulationSpeed);
    }
}
