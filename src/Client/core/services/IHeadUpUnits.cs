// What the head-up displays ask of the game world: the own unit, a unit's root and head points by
// its uid, whether its model is shown, and the half side of the square round the own unit in which
// other units are active. Nothing here allocates.
using Engine;

namespace Client.Core.Services;

public interface IHeadUpUnits
{
    /// <summary>The own unit's uid and root transform; false while there is none.</summary>
    bool TryGetOwn(out uint uid, out Transform root);

    /// <summary>The root transform of the unit registered under <paramref name="uid"/>, or null.</summary>
    Transform? Root(uint uid);

    /// <summary>The unit's head point (its root when it has no head bone), or null.</summary>
    Transform? Head(uint uid);

    /// <summary>Whether the unit's own model object is active.</summary>
    bool IsModelActive(uint uid);

    /// <summary>Half the side of the square round the own unit within which others are active.</summary>
    float ActiveDistance { get; }
}
