// How fog thickens with distance (linear between the start and end distances, or
// exponential in the density: exp(-density d), exp(-(density d)^2)).
namespace Engine;

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }
