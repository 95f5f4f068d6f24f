/*
 * Checks RaylibHost.KeyTable in two ways: sample keys against fixed numbers, and the whole table
 * for doubles.
 */
using Raylib_cs;

namespace Engine.Tests.PlatformLayer;

/// <summary>The window's keys reach the input layer (and the scripts' "ANY_KEY_DOWN" values) in
/// the engine's numbering, not raylib's: one table maps them.</summary>
public sealed class KeyTableTests
{
    /// <summary>
    /// The letters expect lowercase ASCII codes: A is 97 here but 65 in raylib, so a number passed
    /// through unmapped would fail.
    /// </summary>
    [Theory]
    [InlineData(KeyboardKey.A, 97)]
    [InlineData(KeyboardKey.Z, 122)]
    [InlineData(KeyboardKey.Zero, 48)]
    [InlineData(KeyboardKey.Escape, 27)]
    [InlineData(KeyboardKey.Enter, 13)]
    [InlineData(KeyboardKey.Space, 32)]
    [InlineData(KeyboardKey.Kp0, 256)]
    [InlineData(KeyboardKey.Up, 273)]
    [InlineData(KeyboardKey.F1, 282)]
    [InlineData(KeyboardKey.F12, 293)]
    [InlineData(KeyboardKey.LeftShift, 304)]
    public void A_raylib_key_maps_to_the_scripts_number(KeyboardKey raylib, int expected)
    {
        // Single also throws when the key is missing or listed twice.
        Assert.Equal(expected, (int)RaylibHost.KeyTable.Single(e => e.Raylib == raylib).Key);
    }

    [Fact]
    public void Every_raylib_key_maps_once_and_to_a_key_of_its_own()
    {
        Assert.Equal(RaylibHost.KeyTable.Length, RaylibHost.KeyTable.Select(e => e.Raylib).Distinct().Count());
        Assert.Equal(RaylibHost.KeyTable.Length, RaylibHost.KeyTable.Select(e => e.Key).Distinct().Count());
        // An enum can hold a number that has no member, so a mistaken cast in the table would only
        // show here.
        Assert.All(RaylibHost.KeyTable, e => Assert.True(Enum.IsDefined(e.Key)));
    }
}
