/*
 * Pins down the two starting states of an EfxOrder, after reset and after construction. They are
 * not the same: the particle factor is 1 after a reset but 0 in a new order.
 */
using System.Numerics;
using Xunit;

namespace Client.Tests.Effects;

public class EfxOrderTests
{
    [Fact]
    public void ResetClearsTheOrderAndItsArgumentButKeepsTheFlightRecordAttached()
    {
        var move = new EffectMoveData
        {
            startPos = Vector3.One, endPos = new Vector3(4, 5, 6), speed = 3, rate = 1, minHeight = 1, maxHeight = 2,
            delay = 0.5f, random = true, direction = EffectMoveData.DirectionUp, path = 1, targetUid = 7, posType = 1, isLookAt = true,
        };
        // These values differ from the ones asserted below, so a field that reset skipped would
        // fail the test.
        var order = new EfxOrder
        {
            name = "efx_a", delay = 1, buf_delay = 0.5f, duration = 3, parent = new Engine.GameObject("p").Transform,
            scale = new Vector3(2, 2, 2), particlesScale = 4, callback = _ => { }, param = "first user", key = "k",
            pos = Vector3.One, Euler = Vector3.One, moveParam = move, layer = null, isForce = true, isSkill = true,
        };

        order.reset();

        Assert.Null(order.name); Assert.Null(order.parent); Assert.Null(order.callback); Assert.Null(order.key);
        Assert.Null(order.param);
        Assert.Equal((0f, 0f, 0f), (order.delay, order.buf_delay, order.duration));
        Assert.Equal(Vector3.One, order.scale);
        Assert.Equal(1f, order.particlesScale);
        Assert.Equal((Vector3.Zero, Vector3.Zero), (order.pos, order.Euler));
        Assert.False(order.isForce || order.isSkill);
        Assert.Equal("Default", order.layer);
        // The flight record stays the same object but goes back to the values of a new one, so
        // whoever holds a reference to it sees it cleared as well.
        Assert.Same(move, order.moveParam);
        Assert.Equivalent(new EffectMoveData(), move);
    }

    [Fact]
    public void ANewOrderHasParticleFactorZeroAndNoFlight()
    {
        var order = new EfxOrder();
        Assert.Equal(0f, order.particlesScale);
        Assert.Equal(Vector3.One, order.scale);
        Assert.Equal("Default", order.layer);
        // A flight record has to be attached by the caller; reset keeps one but construction does
        // not supply it.
        Assert.Null(order.moveParam);
    }
}
