using System.Numerics;
using Engine;

namespace Client.Tests.Startup;

/// <summary>The demo level's world camera as the demo scripts set it (the follow camera from the
/// west, looking 1 unit above the own player), for window tests that tap the ground.</summary>
static class DemoCamera
{
    public const float Yaw = 90f, Pitch = 25f, Distance = 10f, LookUp = 1f;
    /// <summary>Where the own player stands when the level starts (x, z).</summary>
    public static readonly Vector2 Start = new(12.5f, 14.5f);

    /// <summary>The level's ground height, as the content builder makes it.</summary>
    public static float Ground(float x, float z)
    {
        x -= 32f; z -= 32f;
        return 0.4f * MathF.Sin(x * 0.15f) * MathF.Cos(z * 0.12f) + 0.2f * MathF.Sin((x + z) * 0.05f);
    }

    /// <summary>The screen pixel (from the bottom left) of the ground at (x, z), seen on a
    /// <paramref name="width"/> x <paramref name="height"/> screen while the own player stands at
    /// <paramref name="player"/>.</summary>
    public static Vector2 TapAt(Vector2 player, Vector2 ground, int width, int height)
    {
        var go = new GameObject("probe camera");
        try
        {
            Screen.Feed(width, height, Screen.Dpi, false);
            var look = new Vector3(player.X, Ground(player.X, player.Y) + LookUp, player.Y);
            go.Transform.EulerAngles = new Vector3(Pitch, Yaw, 0f);
            go.Transform.Position = look - go.Transform.Forward * Distance;
            var cam = go.AddComponent<Engine.Camera>();
            var p = cam.WorldToScreenPoint(new Vector3(ground.X, Ground(ground.X, ground.Y), ground.Y));
            return new Vector2(MathF.Round(p.X), MathF.Round(p.Y));
        }
        finally
        {
            EngineObject.DestroyImmediate(go);
            Screen.Reset();
        }
    }

    /// <summary>"--tap" text for the ground at <paramref name="ground"/> from the start, at a frame.</summary>
    public static string Tap(Vector2 ground, int frame, int width, int height)
    {
        var p = TapAt(Start, ground, width, height);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return p.X.ToString(inv) + "," + p.Y.ToString(inv) + "@" + frame.ToString(inv);
    }
}
