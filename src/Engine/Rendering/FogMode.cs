// How fog thickens with distance (the renderer draws linear fog only).
namespace Engine;

public enum FogMode { Linear = 1, Exponential = 2, ExponentialSquared = 3 }
