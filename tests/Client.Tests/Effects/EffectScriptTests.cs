/*
 * Drives the effect manager, effect orders, move data and the layer keeper from Lua through the
 * registered bindings. A first script queues two preloads while the loader is held; after the
 * release a second script plays an effect and sets up a CLayerCtrl. The values it returns are
 * checked in C#, and one more frame lets the layer keeper act.
 */
using System.Numerics;
using Engine;
using Scripting;
using Xunit;

namespace Client.Tests.Effects;

/// <summary>The effect classes as the scripts see them.</summary>
[Collection("Engine")]
public class EffectScriptTests
{
    [Fact]
    public void ScriptsPreloadPlayAFlightAndKeepLayers()
    {
        using var env = new EffectsEnv();
        env.Effect("efx_a");
        env.Effect("efx_b");
        ClientComposition.RegisterWithEngine();
        using var rt = new ScriptRuntime();
        var errors = new List<string>();
        // Script errors are collected instead of thrown, and the assertion below prints their text
        // when there are any.
        rt.OnError += (m, _) => errors.Add(m);
        LuaBinder.CreateRegistry().RegisterAll(rt);
        env.Loader.Hold = true;
        // answers is a global because the second script reads it; mgr is local and has to be
        // fetched again there.
        rt.DoString("""
            answers = {}
            local mgr = CEfxManager.getInstance()
            mgr:preLoadEfxASync("efx_a", 2, function(n) answers[#answers + 1] = "a" .. n end, false)
            mgr:preLoadEfxASync("efx_b", 3, function(n) answers[#answers + 1] = "b" .. n end, false)
            """);
        env.Loader.Release();
        var r = rt.DoString("""
            local mgr = CEfxManager.getInstance()
            local fx = mgr:getEffect("efx_a", nil, false)
            local order = fx.efxOrder
            order.layer = "Effect"
            order.pos = Vector3(1, 2, 3)
            local move = EffectMoveData()
            move.endPos = Vector3(0, 0, 5)
            move.speed = 0
            order.moveParam = move
            mgr:createAndPlay(fx)
            local keeper = GameObject("keeper"):AddComponent("CLayerCtrl")
            keeper.layerShow = LayerMask.NameToLayer("Effect")
            keeper.layerHide = LayerMask.NameToLayer("avatarUI")
            keeper.once = true
            return table.concat(answers, ","), mgr.curShowCount, fx.IsPlay, fx.key, order.moveParam.endPos.Z
            """);
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // Lua integers arrive as long and other numbers as double, hence 1L and 5.0. A key that
        // was never set reads as an empty string.
        Assert.Equal(new object?[] { "a2,b3", 1L, true, "", 5.0 }, r);
        // Two instances of efx_a were preloaded and one is playing, which leaves one; all three of
        // efx_b are still pooled.
        Assert.Equal((1, 3), (env.Pooled("efx_a"), env.Pooled("efx_b")));
        var keeper = GameObject.Find("keeper")!.GetComponent<CLayerCtrl>()!;
        Assert.Equal((LayerMask.NameToLayer("Effect"), true), (keeper.layerShow, keeper.once));
        env.Driver.Step();
        Assert.Equal(LayerMask.NameToLayer("Effect"), keeper.GameObject.Layer);
        // With once set, the keeper applies its layer in one frame and then disables itself.
        Assert.False(keeper.Enabled);
    }
}
