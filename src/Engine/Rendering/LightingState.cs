// Scene-wide lighting handed to the device once per camera.
using System.Numerics;

namespace Engine;

/// <summary>Scene-wide lighting handed to the device once per camera.</summary>
public struct LightingState
{
    public Vector3 LightDirection;   // the direction light travels in (world)
    public Color LightColor;         // colour x intensity; black without a light
    public Color Ambient;
    public bool Fog;
    public Color FogColor;
    public float FogStart, FogEnd;
    public FogMode FogMode;
    public float FogDensity;
}
